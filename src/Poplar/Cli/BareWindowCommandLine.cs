/*
 * Defines the "bare-window" subcommand. Create makes a new instance on each call, and its option
 * fields serve both to register the options and to look up their parsed values in the action. The
 * action stops early when there is no usable display; otherwise the exit code is whatever
 * BareWindow.Run returns.
 */
using System.CommandLine;
using Poplar.Engine.Raylib;

namespace Poplar.Cli;

/// <summary>"bare-window": a raylib window and nothing of the game, the yardstick of "bench --window".</summary>
public sealed class BareWindowCommandLine
{
    private readonly Option<(int W, int H)?> Window = WindowCommandLine.WindowSize();
    private readonly Option<int?> Frames = OptionKinds.Positive("--frames", "Run N frames and exit.", "a positive number");
    private readonly Option<int?> Seconds = OptionKinds.Positive("--seconds", "Run N seconds after the first frame and exit.", "a positive number");
    private readonly Option<bool> NoVSync = OptionKinds.Flag("--no-vsync", "Draw as fast as possible.");

    public static Command Create(Terminal terminal) => new BareWindowCommandLine().Build(terminal);

    private Command Build(Terminal terminal)
    {
        var command = new Command(Program.BareWindowCommand, "A window drawing a few quads and nothing of the game, for \"bench --window\" to measure the game against.")
        {
            Window, Frames, Seconds, NoVSync,
        };
        command.SetAction(parse =>
        {
            var (w, h) = parse.GetValue(Window) ?? (540, 960);
            if (Display.Problem() is { } noDisplay)
            {
                terminal.Error.WriteLine($"poplar {Program.BareWindowCommand}: {noDisplay}");
                return RaylibHost.ExitNoDisplay;
            }
            // Frames and seconds of 0 mean "not given": their parser accepts only 1 and up, so a
            // typed 0 never gets here. The last argument is inverted, so vsync is on unless
            // --no-vsync appears.
            var options = new BareWindowOptions(w, h, parse.GetValue(Frames) ?? 0, parse.GetValue(Seconds) ?? 0, !parse.GetValue(NoVSync));
            return BareWindow.Run(options, StartupPhases.SinceProcessStart, terminal.Error);
        });
        return command;
    }
}
