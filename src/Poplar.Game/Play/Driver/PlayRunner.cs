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
}

/// <summary>
/// The "play" command in process: a whole session headless, from the title (or a level) through the
/// game's own screens, driven by a script; returns the JSON report. The executable prints what this
/// returns; tests call it directly.
/// </summary>
public static class PlayRunner
{
    public const string Command = "play";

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
