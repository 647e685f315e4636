/*
 * Holds `ChildList` to the behaviour of a plain list. The main test applies the same random
 * changes to a `ChildList` and to a `List<Transform>` serving as model, and compares the two after
 * each step. The others cover bad indexes, changes during a walk, and parents getting their first
 * child through the real hierarchy.
 */
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;
using Poplar.Engine.Timing;

namespace Poplar.Engine.Tests.Scene;

/// <summary>The list of a transform's children keeps the order a plain list would, whichever end it changes at.</summary>
public class ChildListTests
{
    public enum Pattern { Mixed, FromTheFront, FromTheBack, GrowAndDrain, RoomMadeAhead }

    [Theory]
    [InlineData(Pattern.Mixed, 1UL)]
    [InlineData(Pattern.Mixed, 2UL)]
    [InlineData(Pattern.Mixed, 3UL)]
    [InlineData(Pattern.FromTheFront, 4UL)]
    [InlineData(Pattern.FromTheBack, 5UL)]
    [InlineData(Pattern.GrowAndDrain, 6UL)]
    [InlineData(Pattern.RoomMadeAhead, 7UL)]
    [InlineData(Pattern.RoomMadeAhead, 8UL)]
    public void Adding_inserting_and_removing_match_a_plain_list(Pattern pattern, ulong seed)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var pool = Enumerable.Range(0, 40).Select(i => host.Runtime.CreateObject($"t{i}").Transform).ToArray();
        // The seed fixes the whole run, so a failing case can be repeated exactly.
        var random = new SeededRandom(seed);
        var list = new ChildList();
        var model = new List<Transform>();

        for (int step = 0; step < 600; step++)
        {
            // Drawn without regard to what is already listed, so the same transform can be in the
            // list more than once.
            var t = pool[random.Range(0, pool.Length)];
            int roll = random.Range(0, 10);
            // Room made for more children (or fewer than there are) changes nothing a walk can see.
            if (pattern == Pattern.RoomMadeAhead && roll >= 8) list.EnsureCapacity(random.Range(0, model.Count + 40));
            // `GrowAndDrain` adds for 100 steps and removes for the next 100; the other patterns
            // do either about half the time. The check below overrides this at both ends: an empty
            // list always gets an addition, and one holding 30 always a removal.
            bool grow = pattern switch
            {
                Pattern.GrowAndDrain => step % 200 < 100,
                _ => roll < 5 || model.Count == 0,
            };
            if (model.Count == 0 || (grow && model.Count < 30))
            {
                if (roll < 2 && model.Count > 0)
                {
                    // The upper bound is exclusive, so the extra 1 lets an insert land right
                    // behind the last child too.
                    int at = random.Range(0, model.Count + 1);
                    list.Insert(at, t);
                    model.Insert(at, t);
                }
                else
                {
                    list.Add(t);
                    model.Add(t);
                }
            }
            else
            {
                int at = pattern switch
                {
                    Pattern.FromTheFront => 0,
                    Pattern.FromTheBack => model.Count - 1,
                    _ => random.Range(0, model.Count),
                };
                var leaving = model[at];
                Assert.Equal(model.IndexOf(leaving), list.IndexOf(leaving));
                // With duplicates this may be a different place from the one `IndexOf` gives,
                // which is the first. So the test asks only that the right transform stands there,
                // and removes at that same place in both lists.
                int found = list.IndexFromEitherEnd(leaving);
                Assert.Same(leaving, model[found]);
                list.RemoveAt(found);
                model.RemoveAt(found);
            }

            Assert.Equal(model.Count, list.Count);
            // Compares by walking the list; the loop after it goes through the indexer, so both
            // ways of reading are checked.
            Assert.Equal(model, list);
            for (int i = 0; i < model.Count; i++) Assert.Same(model[i], list[i]);
        }
    }

    [Fact]
    public void Out_of_range_places_and_missing_children_are_reported()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var a = host.Runtime.CreateObject("a").Transform;
        var b = host.Runtime.CreateObject("b").Transform;
        var list = new ChildList();
        list.Add(a);
        list.Add(b);
        // Leaves b alone at place 0. Index 1 was valid a moment ago and must now be refused.
        list.RemoveAt(0);

        Assert.Throws<ArgumentOutOfRangeException>(() => list[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveAt(1));
        // With one child left, 1 would still be a valid place to insert, namely the end; 2 is the
        // first one beyond it.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Insert(2, a));
        Assert.Equal(-1, list.IndexOf(a));
        Assert.Equal(-1, list.IndexFromEitherEnd(a));
        Assert.Same(b, list[0]);
    }

    [Fact]
    public void Walking_the_children_while_they_change_fails_as_with_a_list()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var parent = rt.CreateObject("p");
        for (int i = 0; i < 3; i++) rt.CreateObject($"c{i}", parent.Transform);
        var outsider = rt.CreateObject("o");

        // The first move succeeds and the walk fails when it goes on to the next child. That is
        // why four children are counted afterwards: the three made here and the outsider.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var c in parent.Transform.Children) outsider.Transform.SetParent(parent.Transform);
        });
        Assert.Equal(4, parent.Transform.ChildCount);
    }
    [Fact]
    public void A_first_child_belongs_to_its_parent_only()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var leaves = Enumerable.Range(0, 3).Select(i => rt.CreateObject($"leaf{i}")).ToArray();
        var kid = rt.CreateObject("kid", leaves[1].Transform);

        // Only the middle leaf may show the new child. If childless transforms shared one list,
        // the first child of one would appear under the others too.
        Assert.Equal([0, 1, 0], leaves.Select(l => l.Transform.ChildCount));
        Assert.Same(kid.Transform, leaves[1].Transform.GetChild(0));

        kid.Transform.SetParent(leaves[2].Transform);
        // The middle leaf has just lost its only child, so this one is a first child again and
        // must not show up anywhere else.
        rt.CreateObject("other", leaves[1].Transform);
        Assert.Equal([0, 1, 1], leaves.Select(l => l.Transform.ChildCount));
        Assert.Equal(["other"], leaves[1].Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Empty(leaves[0].Transform.Children);
        Assert.Empty(kid.Transform.Children);
    }
}
