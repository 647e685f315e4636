using System.Globalization;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Timing;
using Poplar.Game.Level;

namespace Poplar.Game.Play.Bot;

/// <summary>What a headless command printed and how it ended.</summary>
/// <param name="ExitCode">0 for a finished run, 1 when the game itself failed during the run, 2 for bad input,
/// 3 when the run finished but its progress could not be saved.</param>
/// <param name="Output">Standard output (the JSON report).</param>
/// <param name="Error">Standard error: one line naming the problem, or empty.</param>
public sealed record CommandResult(int ExitCode, string Output, string Error)
{
    /// <summary>The exit code of a run whose progress could not be written to its settings file.</summary>
    public const int ProgressNotSaved = 3;

    public static CommandResult BadInput(string command, string problem) => new(2, "", $"poplar {command}: {problem}\n");
}

/// <summary>
/// The "sim" command in process: plays one level headless from scripted actions or by the bot and
/// returns the JSON report. The executable prints what this returns; tests call it directly.
/// </summary>
public static class SimRunner
{
    public const string Command = "sim";

    public static CommandResult Run(SimOptions options)
    {
        if (!TryLoadLevel(options, out int level, out string? text, out var problem))
            return CommandResult.BadInput(Command, problem!);

        GameSession session;
        try
        {
            session = GameSession.Start(level, text, options.Seed, options.SettingsFile, options.SettleTimeout);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CommandResult.BadInput(Command, $"cannot use the settings file {options.SettingsFile}: {e.Message}");
        }
        using (session)
        {
            var builder = session.Builder;
            if (builder != null && builder.LoadProblem is { } load)
                return CommandResult.BadInput(Command, load.Message);

            if (options.Stock.Count > 0) session.SetStock(options.Stock);
            Play(session, options);
            var settings = session.Runtime.Settings;
            bool saved = settings.Save();
            string json = SimReport.Write(session, options.Seed, options.LevelFile);
            // What the store said (a file it would not use, entries it dropped, a failed save), one line each.
            // A failed save ends the run with its own line instead of its report.
            string notes = string.Concat(settings.Reports.Where(r => saved || r != settings.SaveFailure).Select(r => $"poplar {Command}: {r}\n"));
            var rt = session.Runtime;
            if (rt.ErrorCount > 0)
            {
                var first = rt.FirstError;
                string what = first is null ? "" : $"{first.GetType().Name}: {SafeText.Escape(first.Message, 200)}";
                return new CommandResult(1, json, notes + $"poplar {Command}: the game raised {rt.ErrorCount} error(s) during the run; the first: {what}\n");
            }
            if (!saved)
                return new CommandResult(CommandResult.ProgressNotSaved, json,
                    notes + $"poplar {Command}: progress was not saved to {SafeText.Escape(settings.FilePath, 200)}: {settings.SaveFailureReason}\n");
            return new CommandResult(0, json, notes);
        }
    }

    /// <summary>Plays the scripted actions (or the bot's) and lets a decided level finish its end sequence.</summary>
    public static void Play(GameSession session, SimOptions options)
    {
        if (options.Bot)
        {
            var bot = new ShotBot(session);
            for (int i = 0; i < options.MaxBotShots && !session.Decided; i++)
            {
                var shot = bot.Choose();
                if (shot is null) break;
                session.Play(shot.Value, options.SettleTimeout);
            }
        }
        else
        {
            foreach (var shot in options.Shots)
            {
                if (session.Decided) break;
                session.Play(shot, options.SettleTimeout);
            }
        }
        if (session.Decided) session.WaitEnded();
    }

    /// <summary>
    /// Finds the level to play: a shipped level by number, or a level file read and checked before the
    /// game starts so a malformed file is reported with its name and line.
    /// </summary>
    public static bool TryLoadLevel(SimOptions options, out int level, out string? text, out string? problem)
    {
        text = null;
        problem = null;
        level = options.Level ?? 1;
        if (options.LevelFile is null)
        {
            if (!EmbeddedLevelSource.Exists(level))
            {
                problem = $"level {level.ToString(CultureInfo.InvariantCulture)} is not a shipped level (levels 1 to {EmbeddedLevelSource.ShippedCount.ToString(CultureInfo.InvariantCulture)} are)";
                return false;
            }
            return true;
        }
        try
        {
            text = new FileLevelSource(options.LevelFile).LoadText(level);
            // Read once on its own to report a malformed file by its name; the game parses it again.
            LevelFileReader.Check(text, options.LevelFile);
            return true;
        }
        catch (LevelLoadException e)
        {
            problem = e.Message;
            return false;
        }
    }
}
