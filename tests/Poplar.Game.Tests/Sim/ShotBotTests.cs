using System.Numerics;
using System.Text.Json;
using Poplar.Game.Aim;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Sim;

/// <summary>
/// The bot's look-ahead: it asks the aim line where a shot would land without running a frame, and a
/// run it plays replays to the same bytes from the shots it lists.
/// </summary>
public sealed class ShotBotTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("poplar-bot-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Two rows of blue and green pairs: eleven top-row targets, two colours, twenty moves.</summary>
    private const string TwoColourLevel =
        "MODE 0\nSIZE 11/70\nLIMIT 0/20\nCOLOR LIMIT 2\nSTARS 100/200/300\nTARGET 11\n" +
        "1 1 2 2 1 1 2 2 1 1 2\n" +
        "2 2 1 1 2 2 1 1 2 2 1\n";

    private string LevelFile(string text)
    {
        string path = Path.Combine(_dir, "level.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private static JsonElement Json(CommandResult r)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Error}");
        return JsonDocument.Parse(r.Output).RootElement;
    }

    public static TheoryData<int, int> GamesInARow => new()
    {
        // A game played first, then the game whose run is compared.
        { 6, 1 },
        { 1, 6 },
        { 12, 8 },
    };

    [Theory]
    [MemberData(nameof(GamesInARow))]
    public void A_bot_game_after_another_on_the_same_thread_plays_as_the_first_game_of_a_thread(int before, int level)
    {
        static string Bot(int level) =>
            Json(CommandLine.Sim(["--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "2", "--bot"])).ToString();

        // A thread of its own starts with nothing kept from an earlier game.
        string? alone = null;
        var thread = new Thread(() => alone = Bot(level));
        thread.Start();
        thread.Join();
        Bot(before);
        Assert.Equal(alone, Bot(level));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bot_wins_a_small_level_and_its_shots_replay_to_the_same_bytes(int seed)
    {
        string file = LevelFile(TwoColourLevel);
        string s = seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var run = CommandLine.Sim(["--level-file", file, "--seed", s, "--bot"]);
        var report = Json(run);
        Assert.Equal("Win", report.GetProperty("state").GetString());
        Assert.Equal(11, report.GetProperty("targets").GetInt32());

        // Every fired shot took the cell the bot foresaw and the aim line showed.
        foreach (var shot in report.GetProperty("shots").EnumerateArray())
        {
            if (shot.GetProperty("input").GetString() == "swap") continue;
            Assert.Equal(shot.GetProperty("predicted").ToString(), shot.GetProperty("landed").ToString());
        }

        string shots = string.Join(' ', report.GetProperty("shots").EnumerateArray().Select(x => x.GetProperty("input").GetString()));
        var replay = CommandLine.Sim(["--level-file", file, "--seed", s, "--shots", shots]);
        Assert.Equal(run.Output, replay.Output);
    }

    /// <summary>What the look-ahead must leave as it was.</summary>
    private static string State(GameSession session)
    {
        var line = DrawLine.Instance!;
        var builder = session.Builder!;
        var dots = line.pointers.Concat(line.pointers2)
            .Select(d => d == null ? "-" : $"{d.Transform.Position}{d.ActiveSelf}{d.GetComponent<LinePoint>()!.startPoint}{d.GetComponent<LinePoint>()!.nextPoint}");
        return string.Join("|",
            session.Runtime.Clock.TimeAsDouble.ToString("R"),
            builder.targetBall?.Name ?? "none",
            builder.ballGPS?.Transform.Position.ToString() ?? "",
            line.MousePoint!.Position.ToString(),
            string.Join(",", DrawLine.waypoints),
            line.positionScanBall.ToString(),
            ShootFx.instance!.isReadyShoot.ToString(),
            string.Join(",", dots));
    }

    private static readonly double[] Angles = [90, 60, 125];

    /// <summary>
    /// Plays level 1 (seed 11): a first shot at 100°, then the shots of <see cref="Angles"/>, looking
    /// ahead before each one when <paramref name="lookAhead"/> is set. The game keeps one level in its
    /// statics, so the two runs compared are played one after the other.
    /// </summary>
    private static (string Report, double Time, int Random) Play(bool lookAhead)
    {
        using var session = GameSession.Start(1, null, 11, null);
        // The first shot switches on the board's cells; the aim line predicts from then on.
        session.Play(ShotToken.AtAngle(100), 30f);
        foreach (double angle in Angles)
        {
            if (lookAhead)
            {
                string before = State(session);
                var sweep = new ShotBot(session).Sweep();
                Assert.True(sweep.Distinct().Count() >= 3, "the sweep should find several cells");
                var foreseen = session.PredictWithoutPlaying(ShotToken.AtAngle(angle));
                Assert.NotNull(foreseen);
                Assert.Equal(before, State(session));
                var shot = session.Play(ShotToken.AtAngle(angle), 30f);
                // The look-ahead is the aim line's own prediction: holding the pointer there showed the same cell.
                Assert.Equal(foreseen, shot.Predicted);
            }
            else session.Play(ShotToken.AtAngle(angle), 30f);
        }
        return (SimReport.Write(session, 11, null), session.Runtime.Clock.TimeAsDouble, session.Runtime.Random.Range(0, int.MaxValue));
    }

    [Fact]
    public void Looking_ahead_runs_no_frame_draws_no_random_number_and_leaves_the_aim_line_as_it_was()
    {
        var probed = Play(lookAhead: true);
        var plain = Play(lookAhead: false);
        Assert.Equal(plain.Report, probed.Report);
        Assert.Equal(plain.Time, probed.Time);
        Assert.Equal(plain.Random, probed.Random);
    }

    [Fact]
    public void A_prediction_put_back_restores_an_earlier_predicted_cell()
    {
        using var session = GameSession.Start(1, null, 4, null);
        session.Play(ShotToken.AtAngle(100), 30f);
        var builder = session.Builder!;
        // A cell standing as the prediction, as while the pointer is held.
        var held = session.Preview(session.AimPointOf(ShotToken.AtAngle(80)));
        Assert.NotNull(held);
        var target = builder.targetBall;
        var ghost = builder.ballGPS!.Transform.Position;
        var elsewhere = session.PredictWithoutPlaying(ShotToken.AtAngle(140));
        Assert.NotNull(elsewhere);
        Assert.NotEqual(held, elsewhere);
        Assert.Same(target, builder.targetBall);
        Assert.Equal(ghost, builder.ballGPS!.Transform.Position);
        Assert.Equal(held, session.PredictedCell());
        session.Host.PointerUp();
    }
}
