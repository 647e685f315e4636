using System.Numerics;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Play.Bot;

namespace Poplar.Game.Tests.Aim;

/// <summary>
/// The look-ahead (<see cref="DrawLine.PredictCell"/>, and <see cref="DrawLine.PredictCells"/> over a
/// mapped board) finds the landing cell without placing a dot; it must foresee exactly the cell the
/// aim line then shows, on straight shots, off either wall, on turning boards, and right after the
/// aim crosses from one wall to the other.
/// </summary>
public sealed class LookAheadTests
{
    /// <summary>Shipped levels and seeds: two hanging boards and two turning ones.</summary>
    public static TheoryData<int, ulong> Boards => new()
    {
        { 1, 11 },
        { 8, 3 },
        { 6, 2 },
        { 12, 5 },
    };

    /// <summary>Aims that swing from side to side: straight up, steep, and low enough to bounce off each wall.</summary>
    private static readonly double[] Angles = [30, 150, 60, 120, 90, 15, 165, 100, 80, 45, 135, 10, 170, 20, 160];

    private static GameSession Started(int level, ulong seed)
    {
        var session = GameSession.Start(level, null, seed, null);
        // The first shot switches on the board's cells; the aim line predicts from then on.
        session.Play(ShotToken.AtAngle(100), 30f);
        return session;
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Each_frame_of_a_held_aim_shows_the_cell_the_look_ahead_foresaw_just_before(int level, ulong seed)
    {
        using var session = Started(level, seed);
        var line = DrawLine.Instance!;
        int cells = 0, bounced = 0;
        foreach (double angle in Angles)
        {
            var shot = ShotToken.AtAngle(angle);
            session.Host.PointerDown(session.AimPointOf(shot));
            for (int frame = 0; frame < GameSession.HoldFrames; frame++)
            {
                var foreseen = session.PredictWithoutPlaying(shot);
                // The frame's own prediction starts from no cell, so a frame that predicts none shows none.
                session.Builder!.targetBall = null;
                session.Frame();
                Assert.True(line.draw, $"the aim line did not predict at {angle}°");
                Assert.Equal(session.PredictedCell(), foreseen);
                if (foreseen is null) continue;
                cells++;
                if (DrawLine.waypoints[1] != DrawLine.waypoints[2]) bounced++;
            }
        }
        Assert.True(cells >= Angles.Length, $"only {cells} frames showed a cell");
        Assert.True(bounced > 0, "no shot off a wall showed a cell");
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_mapped_sweep_gives_the_single_look_ahead_cell_at_every_angle(int level, ulong seed)
    {
        using var session = Started(level, seed);
        var sweep = new ShotBot(session).Sweep();
        Assert.True(sweep.Distinct().Count() >= 3, "the sweep should find several cells");
        for (int i = 0; i < sweep.Length; i++)
        {
            double angle = ShotBot.LowestAngle + i * ShotBot.AngleStep;
            Assert.True(session.PredictWithoutPlaying(ShotToken.AtAngle(angle)) == sweep[i], $"the sweep differs at {angle}°");
        }
    }

    [Fact]
    public void Maps_kept_from_one_game_answer_for_the_next_as_fresh_ones()
    {
        // The look-ahead keeps its maps from game to game on one thread: each board, swept after the
        // others on this thread, must still give the single look-ahead's cell at every angle.
        foreach (var (level, seed) in new (int, ulong)[] { (1, 11), (8, 3), (1, 11) })
        {
            using var session = Started(level, seed);
            var sweep = new ShotBot(session).Sweep();
            for (int i = 0; i < sweep.Length; i += 7)
            {
                double angle = ShotBot.LowestAngle + i * ShotBot.AngleStep;
                Assert.True(session.PredictWithoutPlaying(ShotToken.AtAngle(angle)) == sweep[i], $"level {level}: the sweep differs at {angle}°");
            }
        }
    }

    /// <summary>
    /// The sweep keeps its aim points from one look to the next while nothing they come from moved.
    /// When the lowest aim angle or the launcher changes, the next sweep must aim anew: every angle
    /// gives the single look-ahead's cell, and the sweep no longer matches the one before.
    /// </summary>
    [Theory]
    [InlineData("lowest aim")]
    [InlineData("launcher")]
    public void A_sweep_after_the_aim_inputs_changed_aims_anew(string change)
    {
        using var session = Started(1, 11);
        var bot = new ShotBot(session);
        var before = bot.Sweep();
        Assert.Equal(before, bot.Sweep());
        var line = DrawLine.Instance!;
        switch (change)
        {
            case "lowest aim":
                line.MousePoint!.SceneObject.GetComponent<AimPoint>()!.minimumAngle = 40f;
                break;
            case "launcher":
                var cannon = session.Builder!.cannon!.Transform;
                cannon.Position += new Vector3(0.6f, 0f, 0f);
                break;
        }
        var after = bot.Sweep();
        Assert.NotEqual(before, after);
        for (int i = 0; i < after.Length; i++)
        {
            double angle = ShotBot.LowestAngle + i * ShotBot.AngleStep;
            Assert.True(session.PredictWithoutPlaying(ShotToken.AtAngle(angle)) == after[i], $"after the {change} changed, the sweep differs at {angle}°");
        }
    }

    /// <summary>
    /// The look-ahead first casts only a little past where the aim it looked at last ended its first
    /// part. Right after a neighbouring aim (that short cast then usually settles it) and right after
    /// one far away (it then needs the whole cast), it foresees the cell the frame's own full cast shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void Look_ahead_after_a_neighbouring_or_a_far_aim_foresees_what_the_frame_shows(int level, ulong seed)
    {
        using var session = Started(level, seed);
        int cells = 0;
        for (double angle = 12; angle <= 168; angle += 6)
        {
            var shot = ShotToken.AtAngle(angle);
            foreach (double before in new[] { angle - ShotBot.AngleStep, 180 - angle })
            {
                session.PredictWithoutPlaying(ShotToken.AtAngle(before));
                var foreseen = session.PredictWithoutPlaying(shot);
                session.Host.PointerDown(session.AimPointOf(shot));
                session.Builder!.targetBall = null;
                session.Frame();
                Assert.True(session.PredictedCell() == foreseen, $"the look-ahead after {before}° differs at {angle}°");
                if (foreseen is not null) cells++;
            }
        }
        Assert.True(cells >= 20, $"only {cells} aims showed a cell");
    }

    /// <summary>What the first part crosses on its way to the wall.</summary>
    public enum Crossed { Nothing, Cell, GameOverBorder, ShapeAtLauncher, ShapeBesideLauncher }

    public static TheoryData<float, float, Crossed> Swings => new()
    {
        // From the right wall to the left one, and back, with and without a shape passed through first.
        { 1f, -1f, Crossed.Nothing },
        { -1f, 1f, Crossed.Nothing },
        { 1f, -1f, Crossed.Cell },
        { -1f, 1f, Crossed.Cell },
        { 1f, -1f, Crossed.GameOverBorder },
        { -1f, 1f, Crossed.GameOverBorder },
        // A shape holding the launcher's point is met first, at distance 0; one just beside it is not met.
        { 1f, -1f, Crossed.ShapeAtLauncher },
        { -1f, 1f, Crossed.ShapeAtLauncher },
        { 1f, -1f, Crossed.ShapeBesideLauncher },
        { -1f, 1f, Crossed.ShapeBesideLauncher },
    };

    /// <summary>
    /// Off a wall the bent part heads by the side of the last frame's first part, unless the cast passed
    /// through another shape first (it then heads by the side of the cast's far end). So with nothing
    /// crossed, the first frame after the aim crosses to the other wall bends the wrong way and the next
    /// one bends back; with a cell, a pass-through border or a shape holding the launcher's point
    /// crossed, both bend the right way.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swings))]
    public void Look_ahead_follows_the_bounce_side_when_the_aim_crosses_over(float fromSide, float toSide, Crossed crossed)
    {
        using var rig = new AimRig();
        rig.Wall("RightBorder", 3f);
        rig.Wall("LeftBorder", -3f);
        // Aimed at (±1, -3) from (0, -4), the line meets a wall at (±3, -1) and, bent the right way,
        // climbs back at about 45°; a bubble on each climb, touched by the third dot of the bent part,
        // and a free cell at that dot.
        var expected = new Dictionary<float, Grid>();
        foreach (float side in new[] { 1f, -1f })
        {
            var hit = new Vector2(3f * side, -1f);
            var back = Vector2.Normalize(new Vector2(-side, 1f));
            rig.Bubble(hit + 0.6f * back, searchRadius: 0.03f, solid: false);
            expected[side] = rig.Cell(hit + 2 / 3.5f * back);
            // The first part crosses x = ±0.5 at y = -3.5.
            if (crossed == Crossed.Cell) rig.Cell(new Vector2(0.5f * side, -3.5f));
            if (crossed == Crossed.GameOverBorder) rig.Wall(DrawLine.GameOverBorderName, 0.5f * side);
        }
        if (crossed is Crossed.ShapeAtLauncher or Crossed.ShapeBesideLauncher)
        {
            var shape = rig.Runtime.CreateObject("launcher shape");
            shape.Transform.Position = AimRig.LauncherAt + new Vector3(0f, crossed == Crossed.ShapeAtLauncher ? -0.2f : -0.31f, 0f);
            var circle = shape.AddComponent<Poplar.Engine.Physics.CircleCollider2D>();
            circle.Radius = 0.3f;
            circle.IsTrigger = true;
        }
        var line = rig.Line;
        var from = new Vector2(fromSide, -3f);
        var to = new Vector2(toSide, -3f);
        rig.AimAt(from, frames: 2);
        Assert.Same(expected[fromSide].SceneObject, rig.Builder.targetBall);

        bool metFirst = crossed is not (Crossed.Nothing or Crossed.ShapeBesideLauncher);
        Grid?[] shownFor = metFirst ? [expected[toSide], expected[toSide]] : [null, expected[toSide]];
        foreach (var shown in shownFor)
        {
            var foreseen = line.PredictCell(to);
            var mapped = new Grid?[1];
            line.PredictCells([to], mapped);
            rig.AimAt(to);
            Assert.Same(shown?.SceneObject, rig.Builder.targetBall);
            Assert.Same(shown, foreseen);
            Assert.Same(shown, mapped[0]);
        }
    }

    /// <summary>What the look-ahead answers while the aim line itself would not predict.</summary>
    public enum Held { ShotSettling, ControlsLocked }

    [Theory]
    [InlineData(Held.ShotSettling)]
    [InlineData(Held.ControlsLocked)]
    public void Look_ahead_foresees_no_cell_while_the_aim_line_keeps_its_prediction(Held held)
    {
        using var rig = new AimRig();
        rig.Bubble(new Vector2(0f, -4f + 2.4f), searchRadius: 0.1f, solid: false);
        var cell = rig.Cell(new Vector2(0f, -4f + 8 / 3.5f));
        var aim = new Vector2(0f, -1f);
        rig.AimAt(aim);
        Assert.Same(cell.SceneObject, rig.Builder.targetBall);
        Assert.Same(cell, rig.Line.PredictCell(aim));

        if (held == Held.ShotSettling) rig.Builder.prevScanMesh = true;
        else Poplar.Game.Play.mainscript.StopControl = true;
        Assert.Null(rig.Line.PredictCell(aim));
        var mapped = new Grid?[1];
        rig.Line.PredictCells([aim], mapped);
        Assert.Null(mapped[0]);
    }

    [Theory]
    [InlineData(ModeGame.Vertical)]
    [InlineData(ModeGame.Rounded)]
    public void Top_border_is_found_by_the_mapped_look_ahead_except_on_turning_boards(ModeGame mode)
    {
        using var rig = new AimRig();
        LevelData.mode = mode;
        rig.Bar("TopBorder", -0.1f);
        var cell = rig.Cell(new Vector2(0f, -4f + 13 / 3.5f));
        var aim = new Vector2(0f, -1f);
        // A first frame makes the dots; the look-ahead is then checked against the next frame.
        rig.AimAt(aim);
        rig.Builder.targetBall = null;
        var mapped = new Grid?[1];
        rig.Line.PredictCells([aim], mapped);
        rig.AimAt(aim);
        var shown = rig.Builder.targetBall;
        Assert.Same(mode == ModeGame.Rounded ? null : cell.SceneObject, shown);
        Assert.Same(shown, mapped[0]?.SceneObject);
    }
}
