/*
 * Runs a live session on a settings file, makes saving fail and then possible again, and checks
 * that SaveNotice follows the ProgressNotSaved flag both ways.
 */
using Poplar.Game.Meta;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Meta;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_play_screen_shows_a_line_while_progress_cannot_be_saved_and_drops_it_once_saved()
    {
        string settings = Path.Combine(_dir, "settings.json");
        File.WriteAllText(settings, "{\"version\": 1, \"values\": {\"Lauched\": {\"int\": 1}}}");
        using var session = GameSession.Start(1, null, 1, settings);
        var notice = session.Runtime.Find(SaveNotice.ObjectName)!.GetComponent<SaveNotice>()!;
        session.Host.Step(60);
        Assert.False(notice.Showing);

        // CreateDirectory throws where a file of that name exists, so a backup left by an earlier
        // save has to go first.
        if (File.Exists(settings + ".bak")) File.Delete(settings + ".bak");
        Directory.CreateDirectory(settings + ".bak"); // the backup's name is taken: every save fails

        // A changed value gives the settings something to save, and the steps after it leave time
        // for the attempt and the notice.
        session.Runtime.Settings.SetInt("Gems", 12);
        session.Host.Step(60);
        Assert.True(session.Runtime.Settings.ProgressNotSaved);
        Assert.True(notice.Showing);
        Assert.Equal(SaveNotice.Text, notice.label!.Text);

        // No value is changed this time: stepping alone must retry the save that failed.
        Directory.Delete(settings + ".bak");
        session.Host.Step(60);
        Assert.False(session.Runtime.Settings.ProgressNotSaved);
        Assert.False(notice.Showing);
    }
}
