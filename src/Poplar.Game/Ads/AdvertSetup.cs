using System.Diagnostics;
using Poplar.Engine.Runtime;

namespace Poplar.Game.Ads;

/// <summary>The advert options a run is started with: another configuration file, another feed address.</summary>
public static class AdvertSetup
{
    /// <summary>The one line of a --feed that is not a web address; null when it is one.</summary>
    public static string? CheckFeed(string address) =>
        FeedClient.IsWebAddress(address) ? null : $"--feed expects an http or https address (got '{Poplar.Engine.Diagnostics.SafeText.Escape(address, 200)}')";

    /// <summary>
    /// Gives the game its advert configuration before it starts: the file given (or the shipped one),
    /// with the feed's address replaced when one is given. A file that cannot be used is named in one
    /// line to <paramref name="report"/> and the shipped configuration is used.
    /// </summary>
    public static void Configure(GameRuntime runtime, string? configFile, string? feed, Action<string> report) =>
        GameContext.For(runtime).AdConfig = Load(configFile, feed, report);

    /// <summary>The configuration of <see cref="Configure"/>, read once (a host that builds its game again keeps it).</summary>
    public static LevelEditorBase Load(string? configFile, string? feed, Action<string> report)
    {
        var config = LevelEditorBase.Shipped();
        if (configFile is not null)
        {
            config = LevelEditorBase.Load(configFile, out var problem);
            if (problem is not null) report(problem);
        }
        if (feed is not null) config.feed = feed;
        return config;
    }

    /// <summary>Opens a web address with the desktop's opener, the address as its one argument (never through a shell).</summary>
    public static void OpenWithDesktop(string address, Action<string> report)
    {
        if (!FeedClient.IsWebAddress(address)) return;
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = false, RedirectStandardError = false };
        start.ArgumentList.Add(address);
        try { using var _ = Process.Start(start); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            report("could not open the link with xdg-open: " + e.Message);
        }
    }
}
