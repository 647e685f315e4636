/*
 * Defines the "sample-feed" command: Build ties the folder argument and the optional address to an
 * action that hands both to SampleFeed.Run and prints what comes back, falling back to the default
 * address when none is given.
 */
using System.CommandLine;
using Poplar.Engine.Diagnostics;
using Poplar.Game.Ads;

namespace Poplar.Cli;

/// <summary>"sample-feed": writes a cross-promotion feed of two made-up apps, with their pictures, into a folder.</summary>
public sealed class SampleFeedCommandLine
{
    private readonly Argument<string> Dir = new("DIR") { Description = "The folder the feed and its pictures are written into." };
    private readonly Option<string?> Base = OptionKinds.Valued<string?>("--base",
        $"The address the folder is served at (default {SampleFeed.DefaultBase}).", "URL", (text, r) =>
        {
            // The slash is added before the check, so the address handed on ends in one whichever
            // way it was typed: "host/feed" and "host/feed/" give the same result.
            string url = text.EndsWith('/') ? text : text + "/";
            if (FeedClient.IsWebAddress(url)) return url;
            r.AddError($"--base expects an http or https address (got {SafeText.Quote(text)})");
            return null;
        });

    public static Command Create(Terminal terminal) => new SampleFeedCommandLine().Build(terminal);

    private Command Build(Terminal terminal)
    {
        var command = new Command(SampleFeed.Command, "Write a sample cross-promotion feed (feed.json and its pictures) into a folder.") { Dir, Base };
        command.SetAction(parse => PoplarCommandLine.Print(terminal,
            SampleFeed.Run(parse.GetValue(Dir)!, parse.GetValue(Base) ?? SampleFeed.DefaultBase)));
        return command;
    }
}
