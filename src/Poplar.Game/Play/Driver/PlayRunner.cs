using System.Globalization;
using Poplar.Engine.Hosting;
using Poplar.Game.Level;
using Poplar.Game.Play.Bot;
using Poplar.Game.Scenes;

namespace Poplar.Game.Play.Driver;

/// <summary>The options of a session run: the store, the seed, the local time at the start, the script.</summary>
public sealed record PlayOptions
{
    /// <summary>The local time a run starts at unless --now says otherwise.</summary>
    public static readonly DateTime DefaultNow = new(2027, 1, 3, 10, 0, 0);

    /// <summary>A settings file to read and write; none means a store in memory, starting empty.</summary>
    public string? SettingsFile { get; init; }
    public ulong Seed { get; init; } = 1;
    public DateTime Now { get; init; } = DefaultNow;
    public IReadOnlyList<ScriptStep> Steps { get; init; } = [];
    /// <summary>Start straight into this level instead of the title.</summary>
    public int? Level { get; init; }
    public float SettleTimeout { get; init; } = 30f;
    /// <summary>An advert configuration file instead of the shipped one.</summary>
    public string? ConfigFile { get; init; }
    /// <summary>The cross-promotion feed's address, instead of the configuration's.</summary>
    public string? Feed { get; init; }

    public const string Usage =
        "usage: poplar play [--settings FILE] [--seed N] [--now 2027-01-03T10:00:00] [--level N]\n" +
        "                   [--config FILE] [--feed URL]\n" +
        "                   (--script \"STEP; STEP; ...\" | --script-file FILE)\n" +
        "       STEP is tap NAME, wait SECONDS, clock +1d|+90m|+2h|+30s|TIME, shot T, bot or quit";

    /// <summary>Parses the arguments after the command name; on a bad argument returns null and one line in <paramref name="error"/>.</summary>
    public static PlayOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new PlayOptions();
        error = null;
        string? script = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a is not ("--settings" or "--seed" or "--now" or "--script" or "--script-file" or "--level" or "--settle-timeout" or "--config" or "--feed"))
            {
                error = a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'";
                return null;
            }
            if (i + 1 >= args.Count) { error = $"{a} needs a value"; return null; }
            string v = args[++i];
            switch (a)
            {
                case "--settings":
                    if (string.IsNullOrWhiteSpace(v)) { error = "--settings expects a file name"; return null; }
                    o = o with { SettingsFile = v };
                    break;
                case "--seed":
                    if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) { error = $"--seed expects a whole number from 0 (got '{v}')"; return null; }
                    o = o with { Seed = seed };
                    break;
                case "--now":
                    if (!ScriptStep.TryParseTime(v, out var now)) { error = $"--now expects a local time like 2027-01-03T10:00:00 (got '{v}')"; return null; }
                    o = o with { Now = now };
                    break;
                case "--level":
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || !EmbeddedLevelSource.Exists(level))
                    { error = $"--level expects a shipped level, 1 to {EmbeddedLevelSource.ShippedCount} (got '{v}')"; return null; }
                    o = o with { Level = level };
                    break;
                case "--settle-timeout":
                    if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double t) || !(t > 0) || t > 3600)
                    { error = $"--settle-timeout expects a number of seconds above 0 and at most 3600 (got '{v}')"; return null; }
                    o = o with { SettleTimeout = (float)t };
                    break;
                case "--config":
                    if (string.IsNullOrWhiteSpace(v)) { error = "--config expects a file name"; return null; }
                    o = o with { ConfigFile = v };
                    break;
                case "--feed":
                    error = Ads.AdvertSetup.CheckFeed(v);
                    if (error is not null) return null;
                    o = o with { Feed = v };
                    break;
                case "--script":
                    if (script is not null) { error = "give one script, with --script or --script-file"; return null; }
                    script = v;
                    break;
                case "--script-file":
                    if (script is not null) { error = "give one script, with --script or --script-file"; return null; }
                    try { script = File.ReadAllText(v); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                    { error = $"cannot read the script file {v}: {e.Message}"; return null; }
                    break;
            }
        }
        if (script is null) { error = "give a script with --script \"STEP; STEP\" or --script-file FILE"; return null; }
        if (!ScriptStep.TryParseScript(script, out var steps, out error)) return null;
        // A script recorded in the window names the seed it was played with.
        if (!args.Contains("--seed") && ScriptStep.SeedOf(script) is ulong recorded) o = o with { Seed = recorded };
        return o with { Steps = steps };
    }
}

/// <summary>
/// The "play" command in process: a whole session headless, from the title (or a level) through the
/// game's own screens, driven by a script; returns the JSON report. The executable prints what this
/// returns; tests call it directly.
/// </summary>
public static class PlayRunner
{
    public const string Command = "play";

    public static CommandResult Run(IReadOnlyList<string> args)
    {
        var options = PlayOptions.Parse(args, out var error);
        if (options is null) return CommandResult.BadInput(Command, error!);
        return Run(options);
    }

    public static CommandResult Run(PlayOptions options)
    {
        // A run depends only on its options, as in a fresh process: the game has a runtime of its own.
        HeadlessHost host;
        try
        {
            host = new HeadlessHost(seed: options.Seed, settingsFile: options.SettingsFile, strictErrors: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CommandResult.BadInput(Command, $"cannot use the settings file {options.SettingsFile}: {e.Message}");
        }
        using (host)
        {
            using var current = host.Runtime.Enter();
            var driver = new PlayDriver(host, options.Now, options.SettleTimeout);
            string configNote = "";
            Ads.AdvertSetup.Configure(host.Runtime, options.ConfigFile, options.Feed, line => configNote += $"poplar {Command}: {line}\n");
            if (options.Level is int level) GameBoot.StartLevel(host.Runtime, level);
            else GameBoot.StartTitle(host.Runtime);
            var failure = driver.Run(options.Steps);
            var settings = host.Runtime.Settings;
            bool saved = settings.Save();
            string json = PlayReport.Write(driver, host);
            // What the store said (a file it would not use, entries it dropped, a failed save), one line each.
            // A failed save ends the run with its own line instead of its report.
            string notes = configNote + string.Concat(settings.Reports.Where(r => saved || r != settings.SaveFailure).Select(r => $"poplar {Command}: {r}\n"));
            if (failure is not null) return new CommandResult(2, json, notes + $"poplar {Command}: {failure}\n");
            var rt = host.Runtime;
            if (rt.ErrorCount > 0)
            {
                var first = rt.FirstError;
                string what = first is null ? "" : $"{first.GetType().Name}: {Poplar.Engine.Diagnostics.SafeText.Escape(first.Message, 200)}";
                return new CommandResult(1, json, notes + $"poplar {Command}: the game raised {rt.ErrorCount} error(s) during the run; the first: {what}\n");
            }
            if (!saved)
                return new CommandResult(CommandResult.ProgressNotSaved, json, notes + $"poplar {Command}: progress was not saved to {Poplar.Engine.Diagnostics.SafeText.Escape(settings.FilePath, 200)}: {settings.SaveFailureReason}\n");
            return new CommandResult(0, json, notes);
        }
    }
}
