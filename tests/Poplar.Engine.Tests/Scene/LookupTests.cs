/*
 * Checks that tag lookups and the lists of children and roots stay right after objects are
 * retagged, moved, switched off or destroyed. For tags, each case builds a fresh World, applies
 * one entry of Changes to it, and compares FindWithTag and FindAllWithTag with what WalkTagged
 * finds by visiting the hierarchy. A new way to disturb the scene therefore needs only a new entry
 * in Changes. The other tests check that a returned list belongs to its caller, and that an object
 * leaving its parent or the roots keeps the order of those that stay.
 */
using Poplar.Engine.Hosting;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Scene;

/// <summary>
/// Lookups that an index answers without a walk must give what a walk over the hierarchy gives,
/// whatever happened to the objects since they were made.
/// </summary>
public class LookupTests
{
    // A small world: two roots with children, a few of them tagged "Bubble", one "Lone", and two
    // roots tagged "Loose" with nothing of that tag below a root (found by looking at the roots alone).
    public sealed class World
    {
        public readonly HeadlessHost Host = new(frameTime: 0.02f);
        /// <summary>
        /// Keeps its references after an object is destroyed, which lets a case retag or move one
        /// that is already gone. Objects that a case creates itself are not entered here.
        /// </summary>
        public readonly Dictionary<string, SceneObject> O = new();

        /// <summary>
        /// With nothing changed, the walk gives A, B1, R2 for "Bubble", C for "Lone" and L1, L2 for
        /// "Loose".
        /// </summary>
        public World()
        {
            var rt = Host.Runtime;
            Make("R1", null);
            Make("A", "R1", "Bubble");
            Make("B", "R1");
            Make("B1", "B", "Bubble");
            Make("R2", null, "Bubble");
            Make("C", "R2", "Lone");
            Make("D", "R2");
            Make("L1", null, "Loose");
            Make("L2", null, "Loose");

            // The parent is looked up in O, so it has to be made before its children or the lookup
            // throws. Without a tag argument the object keeps the tag it was created with, which
            // is what the "Untagged" lookups count on.
            void Make(string name, string? parent, string? tag = null)
            {
                var o = rt.CreateObject(name, parent is null ? null : O[parent].Transform);
                if (tag is not null) o.Tag = tag;
                O[name] = o;
            }
        }

        public GameRuntime Runtime => Host.Runtime;
    }

    // What the lookups promise, worked out by walking the hierarchy here.
    private static List<SceneObject> WalkTagged(GameRuntime rt, string tag)
    {
        // Collects depth first, a parent before its children and siblings in their order, and
        // starts from the roots in theirs. The position in this list is part of what the lookups
        // are compared on.
        var found = new List<SceneObject>();
        foreach (var root in rt.Objects.Roots) Visit(root);
        return found;

        void Visit(SceneObject o)
        {
            // An inactive object ends the visit of its whole branch, since nothing below it can be
            // active in the hierarchy. Switching off R2 thus removes C from "Lone" as well as R2
            // from "Bubble".
            if (!o.ActiveInHierarchy) return;
            if (o.Tag == tag) found.Add(o);
            foreach (var c in o.Transform.Children) Visit(c.SceneObject);
        }
    }

    /// <summary>
    /// Each entry is a label for the failure message and an action run on a World of its own, so
    /// entries cannot affect each other. Actions that use Destroy also call Step, because that
    /// destruction only takes effect when the frame ends; DestroyImmediate needs no step.
    /// </summary>
    public static TheoryData<string, Action<World>> Changes => new()
    {
        { "as made", _ => { } },
        { "the lone one retagged away", w => w.O["C"].Tag = "Other" },
        { "an untagged one tagged lone", w => w.O["D"].Tag = "Lone" },
        { "the lone one moved off and another tagged", w => { w.O["C"].Tag = "Untagged"; w.O["B"].Tag = "Lone"; } },
        { "the lone one switched off", w => w.O["C"].SetActive(false) },
        { "the lone one's parent switched off", w => w.O["R2"].SetActive(false) },
        { "the lone one moved under a switched-off parent", w => { w.O["B"].SetActive(false); w.O["C"].Transform.SetParent(w.O["B"].Transform); } },
        { "the lone one destroyed at once", w => w.Runtime.DestroyImmediate(w.O["C"]) },
        { "the lone one's parent destroyed at the end of the frame", w => { w.Runtime.Destroy(w.O["R2"]); w.Host.Step(); } },
        { "a bubble retagged lone", w => w.O["A"].Tag = "Lone" },
        { "every bubble but one retagged", w => { w.O["A"].Tag = "x"; w.O["R2"].Tag = "x"; } },
        { "a bubble destroyed, then its tag given to a new object", w => { w.Runtime.DestroyImmediate(w.O["B1"]); w.Runtime.CreateObject("E").Tag = "Bubble"; } },
        { "the first bubble moved after the others", w => w.O["A"].Transform.SetParent(w.O["D"].Transform) },
        { "roots reordered", w => w.O["R2"].Transform.SetAsFirstSibling() },
        { "a destroyed object retagged", w => { var c = w.O["C"]; w.Runtime.DestroyImmediate(c); c.Tag = "Bubble"; } },
        { "a second one tagged lone, then the first retagged away", w => { w.O["D"].Tag = "Lone"; w.O["C"].Tag = "Other"; } },
        { "a second one tagged lone, then the second retagged away", w => { w.O["D"].Tag = "Lone"; w.O["D"].Tag = "Other"; } },
        { "the lone one retagged away and back", w => { w.O["C"].Tag = "Other"; w.O["C"].Tag = "Lone"; } },
        { "the lone one destroyed, then another tagged lone", w => { w.Runtime.DestroyImmediate(w.O["C"]); w.O["A"].Tag = "Lone"; } },
        { "a loose one put under a root", w => w.O["L1"].Transform.SetParent(w.O["R1"].Transform) },
        { "a loose one put under a root and taken out again", w => { w.O["L1"].Transform.SetParent(w.O["R1"].Transform); w.O["L1"].Transform.SetParent(null); } },
        { "a loose one made with a parent", w => w.Runtime.CreateObject("L3", w.O["B"].Transform).Tag = "Loose" },
        { "the bubbles with parents made roots", w => { w.O["A"].Transform.SetParent(null); w.O["B1"].Transform.SetParent(null); } },
        { "a child retagged loose", w => w.O["A"].Tag = "Loose" },
        { "a child retagged loose, then away", w => { w.O["A"].Tag = "Loose"; w.O["A"].Tag = "Other"; } },
        { "a child retagged loose, then destroyed", w => { w.O["A"].Tag = "Loose"; w.Runtime.DestroyImmediate(w.O["A"]); } },
        { "a loose one put under another, whose parent is destroyed", w => { w.O["L2"].Transform.SetParent(w.O["B"].Transform); w.Runtime.Destroy(w.O["B"]); w.Host.Step(); } },
        { "a loose one switched off", w => w.O["L1"].SetActive(false) },
        { "the loose ones reordered", w => w.O["L2"].Transform.SetAsFirstSibling() },
        { "a child retagged loose, then made a root", w => { w.O["A"].Tag = "Loose"; w.O["A"].Transform.SetParent(null); } },
        { "a loose root retagged, put under a root and retagged loose", w => { w.O["L1"].Tag = "Bubble"; w.O["L1"].Transform.SetParent(w.O["R1"].Transform); w.O["L1"].Tag = "Loose"; } },
        { "a loose child made a root, retagged away and put back", w => { w.O["A"].Tag = "Loose"; w.O["A"].Transform.SetParent(null); w.O["A"].Tag = "x"; w.O["A"].Transform.SetParent(w.O["R1"].Transform); } },
        { "a child given no tag, moved, then tagged loose", w => { w.O["A"].Tag = null!; w.O["A"].Transform.SetParent(null); w.O["A"].Transform.SetParent(w.O["D"].Transform); w.O["A"].Tag = "Loose"; } },
        // The untagged entry is kept apart from the others: a tag spelt out in a string of its own
        // must reach the same count as the one every new object starts with.
        { "the lone one untagged by a string of its own, then objects made", w => { w.O["C"].Tag = new string("Untagged".AsSpan()); w.Runtime.CreateObject("E"); w.Runtime.CreateObject("F", w.O["R1"].Transform).Tag = "Lone"; } },
        { "new objects made between tags given in turn", w => { w.Runtime.CreateObject("E").Tag = "Bubble"; w.Runtime.CreateObject("F", w.O["B"].Transform); w.O["D"].Tag = "Bubble"; w.O["D"].Tag = new string("Untagged".AsSpan()); } },
        { "a destroyed child taken out of its destroyed parent", w => { w.O["B1"].Tag = "Loose"; w.Runtime.DestroyImmediate(w.O["B"]); w.O["B1"].Transform.SetParent(null); w.O["A"].Tag = "Loose"; } },
    };

    /// <summary>
    /// Every change is checked against all the tags below, not only the ones it touches, so an
    /// object left behind under its old tag shows up as well as one missing under its new tag.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Finding_by_tag_gives_what_a_walk_over_the_hierarchy_gives(string change, Action<World> apply)
    {
        var w = new World();
        using var _ = w.Host;
        apply(w);

        // Starts with an object in it to show that the overload taking a list replaces the
        // contents instead of adding to them. From the second tag on, it comes in holding whatever
        // the previous lookup left.
        var filled = new List<SceneObject> { w.O["R1"] };
        // "Other" and "x" are given only by some of the changes and "Nothing" by none, so lookups
        // with no result are covered too.
        foreach (var tag in new[] { "Bubble", "Lone", "Loose", "Other", "Untagged", "x", "Nothing" })
        {
            var walked = WalkTagged(w.Runtime, tag);
            // Compared by reference because the engine's == treats a destroyed object as equal to
            // null, which would let a destroyed result pass where none is expected.
            Assert.True(ReferenceEquals(walked.FirstOrDefault(), w.Runtime.Objects.FindWithTag(tag)), $"{change}: first with tag {tag}");
            Assert.Equal(walked, w.Runtime.Objects.FindAllWithTag(tag));
            Assert.Equal(walked, w.Runtime.Objects.FindAllWithTag(tag, filled));
        }
    }

    [Fact]
    public void The_list_of_tagged_objects_is_the_callers_own()
    {
        var w = new World();
        using var _ = w.Host;
        var lone = w.Runtime.Objects.FindAllWithTag("Lone");
        // If the lookup handed out a list it keeps for itself, this would empty it and the next
        // lookup would no longer find C.
        lone.Clear();
        Assert.Equal([w.O["C"]], w.Runtime.Objects.FindAllWithTag("Lone"));
    }

    public static TheoryData<string, string, string> Moves => new()
    {
        // which child leaves P (of A, B, C, D), how, and the order left behind
        { "A", "reparent", "BCD" },
        { "B", "reparent", "ACD" },
        { "D", "reparent", "ABC" },
        { "A", "destroy", "BCD" },
        { "C", "destroy", "ABD" },
        { "D", "destroy", "ABC" },
    };

    /// <summary>
    /// Takes a first, middle or last child away from P, by moving or by destroying it, and checks
    /// both the order of the rest and the index each one reports. When B leaves ABCD, C has to go
    /// from index 2 to 1 and D from 3 to 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_child_that_leaves_takes_only_itself_out_of_its_parents_children(string leaving, string how, string left)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var p = rt.CreateObject("P");
        var other = rt.CreateObject("Q");
        // The children are made while the string is enumerated, which fixes their order under P as
        // A, B, C, D.
        var kids = "ABCD".ToDictionary(n => n.ToString(), n => rt.CreateObject(n.ToString(), p.Transform));
        var child = kids[leaving];

        if (how == "reparent") child.Transform.SetParent(other.Transform);
        else rt.DestroyImmediate(child);

        Assert.Equal(left, string.Concat(p.Transform.Children.Select(t => t.SceneObject.Name)));
        // The reported index must match the real position, so a sibling that kept its number from
        // before the removal fails here.
        for (int i = 0; i < p.Transform.ChildCount; i++) Assert.Equal(i, p.Transform.GetChild(i).GetSiblingIndex());
        // A moved child must have arrived under Q as its only child, while a destroyed one must
        // not turn up there.
        Assert.Equal(how == "reparent" ? new[] { child.Transform } : Array.Empty<Transform>(), other.Transform.Children);
    }

    /// <summary>
    /// Roots leave the list in two ways here: one by getting a parent, then R2 by being destroyed
    /// together with its new child. With 0 moved, R0 goes under R2 and both vanish, leaving R1, R3,
    /// R4. The value 2 cannot be used, as R2 would become its own parent.
    /// </summary>
    [Theory]
    [InlineData(0, "R1,R3,R4")]
    [InlineData(1, "R0,R3,R4")]
    [InlineData(4, "R0,R1,R3")]
    public void A_root_put_under_a_parent_leaves_the_roots_in_order(int moved, string rootsLeft)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var roots = Enumerable.Range(0, 5).Select(i => rt.CreateObject($"R{i}")).ToArray();

        roots[moved].Transform.SetParent(roots[2].Transform);
        rt.DestroyImmediate(roots[2]);

        Assert.Equal(rootsLeft, string.Join(",", rt.Objects.Roots.Select(o => o.Name)));
        // The moved object was a child of R2 by then, so it must have gone with it and not be
        // found by name either.
        Assert.Null(rt.Find($"R{moved}"));
    }
}
