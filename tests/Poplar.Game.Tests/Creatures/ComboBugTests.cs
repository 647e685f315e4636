/*
 * Checks that combo steps bring bugs into the holders, and how such a bug walks, arrives and
 * changes its target. AttachBuilder adds a board builder with the real bug template to a
 * CreatureStage, and must run before a combo step or CreateBug. BugsInHolders then finds the bugs
 * through the holders they hang under, and the tests advance the host to watch them.
 */
using System.Numerics;
using Poplar.Engine.Physics;
using Poplar.Game.Board;
using Poplar.Game.Creatures;
using Poplar.Game.Play;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Creatures;

/// <summary>Combo steps bring bugs made from the game's own bug template through the board builder.</summary>
public sealed class ComboBugTests
{
    private static creatorBall AttachBuilder(CreatureStage stage)
    {
        GameBoot.Prepare(stage.Runtime);
        var creator = stage.Runtime.CreateObject("Creator");
        creator.SetActive(false); // the builder's start-up is not wanted here, only its bug services
        var builder = creator.AddComponent<creatorBall>();
        builder.bug = stage.Runtime.Resources.LoadTemplate(GameBoot.BugTemplate);
        // The builder is published both on the controller and in its static Instance, and both
        // must name the same object.
        stage.Controller.creatorBall = builder;
        creatorBall.Instance = builder;
        return builder;
    }

    /// <summary>
    /// Looks only at the first child of each occupied holder, so a bug outside the holders is not
    /// in this list.
    /// </summary>
    private static List<Bug> BugsInHolders(CreatureStage stage) =>
        stage.Spiders.Transform.Children.Where(h => h.ChildCount > 0)
            .Select(h => h.GetChild(0).SceneObject.GetComponent<Bug>()!).ToList();

    [Fact]
    public void Each_combo_step_brings_a_bug_from_the_last_shot_until_every_holder_is_taken()
    {
        using var stage = new CreatureStage(holders: 3);
        AttachBuilder(stage);
        mainscript.lastBall = new Vector3(0.5f, 1f, 0f);

        // Assigning ComboCount is itself what brings the bug. The host does not step here, so the
        // bugs have not yet left the last shot's position when it is compared.
        for (int combo = 1; combo <= 3; combo++) stage.Controller.ComboCount = combo;
        var bugs = BugsInHolders(stage);
        Assert.Equal(3, bugs.Count);
        Assert.All(bugs, b => Assert.Equal(new Vector3(0.5f, 1f, 0f), b.Transform.Position));

        stage.Controller.ComboCount = 4;
        stage.Controller.ComboCount = 5;
        stage.Host.Step();
        // Counts bugs in the whole runtime, so that an extra one without a holder would be noticed
        // too.
        Assert.Equal(3, stage.Runtime.Objects.FindAll<Bug>().Count);
    }

    [Fact]
    public void A_bug_of_the_game_walks_to_its_holder_with_its_shape_off_and_switches_it_on_on_arrival()
    {
        using var stage = new CreatureStage(holders: 1);
        var builder = AttachBuilder(stage);
        var holder = stage.Spiders.Transform.GetChild(0).Position;
        builder.CreateBug(holder + new Vector3(0.6f, 0.5f, 0f));
        var bug = BugsInHolders(stage).Single();
        var shape = bug.GetComponent<CircleCollider2D>()!;
        Assert.False(shape.Enabled);
        stage.Host.Step();
        Assert.InRange(bug.patrolSpeed, 0.1f, 0.2f);

        Assert.True(stage.Host.RunUntil(() => shape.Enabled, timeout: 8f));
        var p = bug.Transform.Position;
        // The squared distance starts at 0.6² + 0.5² = 0.61, so the bound of 0.5 needs real
        // progress toward the holder.
        Assert.True((new Vector2(holder.X, holder.Y) - new Vector2(p.X, p.Y)).LengthSquared() < 0.5f);
        Assert.True(bug.Transform.LocalScale.X > 0); // it walked toward -x
    }

    [Fact]
    public void A_bug_takes_a_new_target_every_seven_seconds_even_on_its_way()
    {
        using var stage = new CreatureStage(holders: 1);
        var builder = AttachBuilder(stage);
        var holder = stage.Spiders.Transform.GetChild(0).Position;
        // An offset of (-3, 4) puts the bug 5 units from its holder.
        builder.CreateBug(holder + new Vector3(-3f, 4f, 0f)); // far away: still walking at 7 s
        var bug = BugsInHolders(stage).Single();
        var first = bug.target;

        // The two runs end at 6.9 s and 7.1 s, one on each side of the seven-second change. The
        // shape being off in between shows that the bug has not arrived.
        stage.Host.RunFor(6.9f);
        Assert.Equal(first, bug.target);
        Assert.False(bug.GetComponent<CircleCollider2D>()!.Enabled);
        stage.Host.RunFor(0.2f);
        Assert.NotEqual(first, bug.target);
        Assert.InRange(bug.target.X, -2.68f, 2.68f);
        Assert.InRange(bug.target.Y, -4.88f, 4.88f);
    }
}
