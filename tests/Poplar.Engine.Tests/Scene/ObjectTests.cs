/*
 * Checks the life of scene objects: when destruction takes effect and in what order its steps run,
 * how names, paths and tags find objects, and how parents and sibling order behave. Each test
 * builds a scene in its own HeadlessHost, acts on it, and calls Step wherever a frame has to pass.
 * Probe components supply hooks that run code inside a frame and write their steps to a journal
 * shared by the runtime, which the tests read back by frame number. The first Step is frame 1, so
 * work set up before a second Step is looked for in frame 2.
 */
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;
using Poplar.Engine.Tests.TestSupport;

namespace Poplar.Engine.Tests.Scene;

public class ObjectTests
{
    private static HeadlessHost Host() => new(frameTime: 0.02f);

    /// <summary>
    /// True only when every way of asking agrees: conversion to bool, == null, != null and IsAlive.
    /// The pattern "o is null" looks at the bare reference and bypasses the overloaded operators,
    /// so a destroyed object that is still referenced gets through the last part by IsAlive being
    /// false.
    /// </summary>
    private static bool ReadsAsNone(EngineObject? o)
    {
        bool asBool = o ? true : false;
        return o == null && !(o != null) && !asBool && (o is null || !o.IsAlive);
    }

    /// <summary>
    /// The destruction is asked for inside the update of frame 2 and looked at three times: right
    /// after the call, in the late step of the same frame, and after the frame has ended. The first
    /// two must still see live objects, the last must see none.
    /// </summary>
    [Fact]
    public void A_destroyed_object_reads_as_none_from_a_list_that_still_holds_it_but_only_after_the_frame_ends()
    {
        using var host = Host();
        var rt = host.Runtime;
        var target = rt.CreateObject("Target");
        var child = rt.CreateObject("Child", target.Transform);
        var childProbe = child.AddComponent<Probe>();
        var held = new List<SceneObject> { target, child };
        var seenDuringFrame = new List<bool>();

        var killer = rt.CreateObject("Killer").AddComponent<Probe>();
        killer.OnUpdate = p =>
        {
            // Leaves frame 1 undisturbed, so the check after the first Step sees both objects
            // alive.
            if (p.Runtime.Clock.FrameCount != 2) return;
            p.DestroyNow(target);
            // Asking for destruction only marks the object; it stays alive and equal to itself
            // until the frame ends.
            seenDuringFrame.Add(target.IsAlive && target == held[0] && target.IsDestroyPending);
        };
        // Later in the same frame the child must still be alive too, and the lookup by name must
        // still give the target.
        killer.OnLate = p => { if (p.Runtime.Clock.FrameCount == 2) seenDuringFrame.Add(held.All(o => !ReadsAsNone(o)) && rt.Find("Target") == target); };

        host.Step();
        Assert.All(held, o => Assert.False(ReadsAsNone(o)));

        host.Step();

        // Two entries also prove that both hooks ran in frame 2; a hook that did not run would
        // leave the list short.
        Assert.Equal([true, true], seenDuringFrame);
        Assert.All(held, o => Assert.True(ReadsAsNone(o)));
        Assert.NotNull(held[0]); // the reference is still there; it only compares as none
        // A component goes with its object, and here with the parent of its object, so it has to
        // read as none as well.
        Assert.True(ReadsAsNone(childProbe));
        Assert.Null(rt.Find("Target"));
        Assert.Null(rt.Find("Child"));
        Assert.Null(rt.Find("Target/Child"));
        Assert.DoesNotContain(target, rt.Objects.Roots);
        Assert.Equal(1, rt.Objects.Count); // the killer
        // Read through the killer's journal although the child's probe wrote the line, which works
        // because probes of one runtime share a journal.
        Assert.Equal([2L], killer.Journal.FramesOf("Child.OnDestroy"));
    }

    /// <summary>
    /// The equal names show that == does not look at them. Once both objects are destroyed they
    /// compare equal, since each then counts as none, so == can tell objects apart only while at
    /// least one of them is alive.
    /// </summary>
    [Fact]
    public void Two_live_objects_compare_by_identity_and_a_destroyed_one_equals_another_destroyed_one()
    {
        using var host = Host();
        var a = host.Runtime.CreateObject("Same");
        var b = host.Runtime.CreateObject("Same");
        Assert.True(a != b);
        var alsoA = a;
        Assert.True(a == alsoA);
        host.Runtime.DestroyImmediate(a);
        Assert.True(a != b);
        Assert.False(a == b);
        host.Runtime.DestroyImmediate(b);
        Assert.True(a == b);
    }

    /// <summary>
    /// Destroying a tree takes two passes: every object is disabled from the root down, then
    /// destroyed from the leaf up. A parent's OnDestroy can therefore count on its children having
    /// had theirs, and no OnDestroy runs while part of the tree is still enabled.
    /// </summary>
    [Fact]
    public void Children_are_destroyed_before_their_parent_and_all_hidden_first()
    {
        using var host = Host();
        var rt = host.Runtime;
        var root = rt.CreateObject("Root");
        root.AddComponent<Probe>();
        var mid = rt.CreateObject("Mid", root.Transform);
        mid.AddComponent<Probe>();
        rt.CreateObject("Leaf", mid.Transform).AddComponent<Probe>();
        host.Step();
        var j = Journal.Of(rt);
        // Drops the lines from creation and from frame 1, so what is read below comes from the
        // destruction.
        j.Clear();

        rt.Destroy(root);
        host.Step();

        // The filter keeps the lines of callbacks whose names begin with "On" and drops others
        // such as Update.
        Assert.Equal(["Root.OnDisable", "Mid.OnDisable", "Leaf.OnDisable", "Leaf.OnDestroy", "Mid.OnDestroy", "Root.OnDestroy"],
            j.InFrame(2).Where(l => l.Contains(".On")));
    }

    /// <summary>
    /// The expected frame is the first n for which n times the frame time reaches the delay. With
    /// 0.3 and 0.5, frame 1 stands at 0.3 and frame 2 at 0.6, so it is 2. Cases such as 30 frames
    /// of 1/60 land exactly on the delay, where rounding in float must not push the end one frame
    /// on.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.1f, 0.5f, 5)]
    [InlineData(0.3f, 0.5f, 2)]
    [InlineData(0.02f, 0.01f, 1)]
    [InlineData(0.02f, 0.5f, 25)]
    [InlineData(0.01f, 1.5f, 150)]
    public void A_delayed_destroy_takes_effect_at_the_end_of_the_first_frame_at_or_after_the_delay(float frameTime, float delay, int frames)
    {
        using var host = new HeadlessHost(frameTime: frameTime);
        host.Clock.MaxStepsPerFrame = 100;
        var o = host.Runtime.CreateObject("Doomed");
        var probe = o.AddComponent<Probe>();
        host.Runtime.Destroy(o, delay);

        // Runs up to the frame before the expected one. For the case with one frame this is
        // Step(0), and the checks below look at the state straight after the call to Destroy.
        host.Step(frames - 1);
        Assert.True(o.IsAlive);
        // The flag stays false while the delay is running, so it cannot be used to ask whether a
        // delayed destruction has been scheduled.
        Assert.False(o.IsDestroyPending);
        host.Step();
        Assert.False(o.IsAlive);
        Assert.Equal([(long)frames], probe.Journal.FramesOf("Doomed.OnDestroy"));
    }

    [Fact]
    public void Destroying_twice_runs_the_destroyed_step_once()
    {
        using var host = Host();
        var o = host.Runtime.CreateObject("A");
        var probe = o.AddComponent<Probe>();
        host.Runtime.Destroy(o);
        host.Runtime.Destroy(o);
        // The object goes at the end of frame 1, yet this request falls due only in frame 3, at
        // 0.06 seconds. The five steps below run past that point, so a late request must come to
        // nothing on an object already gone.
        host.Runtime.Destroy(o, 0.05f);
        host.Step(5);
        Assert.Equal(1, probe.Journal.Count("A.OnDestroy"));
        Assert.Equal(1, probe.Journal.Count("A.OnDisable"));
    }

    /// <summary>
    /// The second and third objects are asked for only while the end of frame 2 is already
    /// destroying the first. The work must go on until no request is left, or they would survive
    /// into frame 3.
    /// </summary>
    [Fact]
    public void An_object_destroyed_from_another_ones_destroyed_step_goes_in_the_same_frame()
    {
        using var host = Host();
        var rt = host.Runtime;
        var first = rt.CreateObject("First").AddComponent<Probe>();
        var second = rt.CreateObject("Second").AddComponent<Probe>();
        var third = rt.CreateObject("Third").AddComponent<Probe>();
        first.OnDestroyed = p => p.DestroyNow(second.SceneObject);
        second.OnDestroyed = p => p.DestroyNow(third.SceneObject);
        host.Step();

        rt.Destroy(first.SceneObject);
        host.Step();

        Assert.False(second.SceneObject.IsAlive);
        Assert.False(third.SceneObject.IsAlive);
        // The order follows the chain of requests, each object's step coming after the one that
        // asked for it.
        Assert.Equal(["First.OnDestroy", "Second.OnDestroy", "Third.OnDestroy"], first.Journal.InFrame(2).Where(l => l.EndsWith("OnDestroy")));
        Assert.Equal(0, rt.Objects.Count);
    }

    [Fact]
    public void Adding_a_component_to_a_destroyed_object_is_refused()
    {
        using var host = Host();
        var o = host.Runtime.CreateObject("A");
        host.Runtime.DestroyImmediate(o);
        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Probe>());
    }

    /// <summary>
    /// Switches the three twins off one after another, so the lookup has to move on to the next in
    /// creation order each time. The third stays switched on itself and is hidden only through its
    /// parent.
    /// </summary>
    [Fact]
    public void Find_by_name_sees_only_active_objects_in_creation_order()
    {
        using var host = Host();
        var rt = host.Runtime;
        var first = rt.CreateObject("Twin");
        var second = rt.CreateObject("Twin");
        Assert.Same(first, rt.Find("Twin"));

        first.SetActive(false);
        Assert.Same(second, rt.Find("Twin"));

        var parent = rt.CreateObject("Parent");
        var third = rt.CreateObject("Twin", parent.Transform);
        second.SetActive(false);
        Assert.Same(third, rt.Find("Twin"));
        parent.SetActive(false);
        Assert.Null(rt.Find("Twin"));
        // Find returns nothing at this point, while FindAllNamed still counts all three, as it
        // does not leave out inactive objects.
        Assert.Equal(3, rt.Objects.FindAllNamed("Twin").Count);

        // Made active again first, so that the new name is the only reason why "Twin" finds
        // nothing; the other two are still hidden.
        first.SetActive(true);
        first.Name = "Renamed";
        Assert.Null(rt.Find("Twin"));
        Assert.Same(first, rt.Find("Renamed"));
    }

    // Each way of sharing the old and the new name, with the names' lists asked for before the rename
    // or not: an object alone under its name is filed as itself until its list is asked for.
    public static TheoryData<bool, bool, bool> Renames()
    {
        // All eight combinations of the three flags.
        var cases = new TheoryData<bool, bool, bool>();
        foreach (bool oldShared in new[] { false, true })
            foreach (bool newTaken in new[] { false, true })
                foreach (bool listedFirst in new[] { false, true })
                    cases.Add(oldShared, newTaken, listedFirst);
        return cases;
    }

    /// <summary>
    /// Renames an object there and back and then destroys it, checking both names after each move.
    /// A rename puts the object last under its new name, even when it was created before the one
    /// already there: "New" must list holder before moved, and after the return "Old" lists stayer
    /// before moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Renames))]
    public void A_renamed_object_is_filed_under_its_new_name_after_those_already_there_and_no_longer_under_the_old(bool oldShared, bool newTaken, bool listedFirst)
    {
        using var host = Host();
        var rt = host.Runtime;
        var moved = rt.CreateObject("Old");
        var stayer = oldShared ? rt.CreateObject("Old") : null;
        var holder = newTaken ? rt.CreateObject("New") : null;
        // Leaves out the objects that this case did not create, so one expression gives the
        // expected list for shared and unshared names alike.
        SceneObject[] Only(params SceneObject?[] objects) => objects.Where(o => o is not null).Select(o => o!).ToArray();
        // Asking for the list is itself part of the case, since it changes how the name is filed
        // before the rename happens.
        var oldList = listedFirst ? rt.Objects.FindAllNamed("Old") : null;
        if (listedFirst) Assert.Equal(Only(moved, stayer), oldList!.ToArray());

        moved.Name = "New";
        Assert.Same(stayer, rt.Find("Old"));
        // An object that already held the name is found first; otherwise the renamed one is. A
        // null expected value in these checks means that Find must return nothing.
        Assert.Same(holder ?? moved, rt.Find("New"));
        Assert.Equal(Only(stayer), rt.Objects.FindAllNamed("Old").ToArray());
        Assert.Equal(Only(holder, moved), rt.Objects.FindAllNamed("New").ToArray());

        // And back: the list it took along is not still shared with the new name.
        moved.Name = "Old";
        Assert.Same(stayer ?? moved, rt.Find("Old"));
        Assert.Same(holder, rt.Find("New"));
        Assert.Equal(Only(stayer, moved), rt.Objects.FindAllNamed("Old").ToArray());
        Assert.Equal(Only(holder), rt.Objects.FindAllNamed("New").ToArray());
        var child = rt.CreateObject("Child", moved.Transform);
        // When "Old" is shared, the stayer comes first under that name and has no children, so the
        // path search must go on to the next root of the same name instead of giving up.
        Assert.Same(child, rt.Find("Old/Child"));

        // Gone, it is filed under neither name; a list handed out while the name was shared follows it.
        rt.DestroyImmediate(moved);
        Assert.Same(stayer, rt.Find("Old"));
        // The child went with its parent, and the stayer, which still answers to "Old" in the
        // shared cases, has no child of that name.
        Assert.Null(rt.Find("Old/Child"));
        Assert.Equal(Only(stayer), rt.Objects.FindAllNamed("Old").ToArray());
        Assert.Equal(Only(holder), rt.Objects.FindAllNamed("New").ToArray());
        if (oldShared && listedFirst) Assert.Equal(Only(stayer), oldList!.ToArray());
    }

    /// <summary>
    /// All cases search the same scene, in which two objects are called "Panel" and only the path
    /// before the name tells them apart. Each step has to match a whole name one level below the
    /// step before.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Panel/Button", "button")]
    [InlineData("Canvas/Panel", "panel")]
    [InlineData("Panel/Button", null)]      // a path starts at a root object
    [InlineData("Canvas/Button", null)]     // no skipping levels
    [InlineData("Canvas/Hidden/Label", null)] // an inactive step hides the rest
    [InlineData("Other/Panel", "other-panel")]
    [InlineData("Canvas//Panel/Button", "button")] // empty steps are skipped
    [InlineData("Canvas/Panel/", "panel")]
    [InlineData("Canvas/", "canvas")]
    [InlineData("Canvas/Panel/Button/More", null)]
    [InlineData("Canvas/Pane", null)]        // a step names a whole name, not the start of one
    [InlineData("Canvas/Panel/Buttons", null)]
    public void Find_by_path_walks_from_a_root(string path, string? expected)
    {
        using var host = Host();
        var rt = host.Runtime;
        var canvas = rt.CreateObject("Canvas");
        var panel = rt.CreateObject("Panel", canvas.Transform);
        var button = rt.CreateObject("Button", panel.Transform);
        var hidden = rt.CreateObject("Hidden", canvas.Transform);
        // Label is switched on itself; the path to it fails only because Hidden, the step before
        // it, is inactive.
        rt.CreateObject("Label", hidden.Transform);
        hidden.SetActive(false);
        var other = rt.CreateObject("Other");
        var otherPanel = rt.CreateObject("Panel", other.Transform);
        // Attribute arguments must be constants, so the cases name the expected object by a key
        // that is resolved here.
        var named = new Dictionary<string, SceneObject> { ["button"] = button, ["panel"] = panel, ["other-panel"] = otherPanel, ["canvas"] = canvas };

        var found = rt.Find(path);

        if (expected is null) Assert.Null(found);
        else Assert.Same(named[expected], found);
    }

    /// <summary>
    /// Searches from a given transform and ignores whether objects are active, unlike the lookup by
    /// path on the runtime. Destruction still counts: B must be gone at once, even though its
    /// parent was inactive when it was destroyed.
    /// </summary>
    [Fact]
    public void Transform_find_reaches_inactive_children_but_not_destroyed_ones()
    {
        using var host = Host();
        var rt = host.Runtime;
        var root = rt.CreateObject("Root");
        var a = rt.CreateObject("A", root.Transform);
        var b = rt.CreateObject("B", a.Transform);
        a.SetActive(false);
        Assert.Same(b.Transform, root.Transform.Find("A/B"));
        rt.DestroyImmediate(b);
        Assert.Null(root.Transform.Find("A/B"));
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_in_hierarchy_order()
    {
        using var host = Host();
        var rt = host.Runtime;
        var r1 = rt.CreateObject("R1");
        var c1 = rt.CreateObject("C1", r1.Transform);
        var r2 = rt.CreateObject("R2");
        var c2 = rt.CreateObject("C2", r2.Transform);
        // Tagged in the order c1, c2, r2, while the expected result is c1, r2, c2: the place in
        // the hierarchy decides, not the order in which tags were given.
        c1.Tag = "Bubble";
        c2.Tag = "Bubble";
        r2.Tag = "Bubble";
        Assert.Same(c1, rt.Objects.FindWithTag("Bubble"));
        Assert.Equal([c1, r2, c2], rt.Objects.FindAllWithTag("Bubble"));

        // Hides c1 along with its parent, so the first match becomes r2.
        r1.SetActive(false);
        Assert.Same(r2, rt.Objects.FindWithTag("Bubble"));
        Assert.Equal([r2, c2], rt.Objects.FindAllWithTag("Bubble"));
        Assert.Null(rt.Objects.FindWithTag("Nothing"));
    }

    [Fact]
    public void Sibling_indices_order_children_and_roots()
    {
        using var host = Host();
        var rt = host.Runtime;
        var p = rt.CreateObject("P");
        var a = rt.CreateObject("A", p.Transform);
        var b = rt.CreateObject("B", p.Transform);
        var c = rt.CreateObject("C", p.Transform);
        string Order() => string.Concat(p.Transform.Children.Select(t => t.SceneObject.Name));

        Assert.Equal("ABC", Order());
        Assert.Equal(2, c.Transform.GetSiblingIndex());
        c.Transform.SetAsFirstSibling();
        Assert.Equal("CAB", Order());
        c.Transform.SetAsLastSibling();
        Assert.Equal("ABC", Order());
        // The index counts positions in the finished order: A leaves ABC, and put in at 1 among
        // the remaining BC it gives BAC.
        a.Transform.SetSiblingIndex(1);
        Assert.Equal("BAC", Order());
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        // An index beyond the end means the last place and does not throw.
        b.Transform.SetSiblingIndex(99);
        Assert.Equal("ACB", Order());

        var q = rt.CreateObject("Q");
        // Roots are ordered by the same calls as children, and P's own index has to move from 0 to
        // 1 in return.
        q.Transform.SetSiblingIndex(0);
        Assert.Equal(["Q", "P"], rt.Objects.Roots.Select(o => o.Name));
        Assert.Equal(1, p.Transform.GetSiblingIndex());

        // An object losing its parent joins the roots at the end, and the children it leaves close
        // up.
        b.Transform.SetParent(null);
        Assert.Equal(["Q", "P", "B"], rt.Objects.Roots.Select(o => o.Name));
        Assert.Equal("AC", Order());
    }

    /// <summary>
    /// Refused both for a descendant and for the object itself, since a loop would leave walks over
    /// the hierarchy without an end. The last check shows that the refused calls left the existing
    /// parent in place.
    /// </summary>
    [Fact]
    public void An_object_cannot_become_its_own_ancestor()
    {
        using var host = Host();
        var a = host.Runtime.CreateObject("A");
        var b = host.Runtime.CreateObject("B", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
        Assert.Same(a.Transform, b.Transform.Parent);
    }

    /// <summary>
    /// One frame is run in each state: shown in 1, hidden in 2, shown again in 3. Changing the
    /// parent switches ActiveInHierarchy at once, before any step, and leaves ActiveSelf alone.
    /// </summary>
    [Fact]
    public void Moving_an_object_under_an_inactive_parent_hides_it_and_back_shows_it()
    {
        using var host = Host();
        var rt = host.Runtime;
        var hiddenParent = rt.CreateObject("Hidden");
        hiddenParent.SetActive(false);
        var o = rt.CreateObject("O");
        var probe = o.AddComponent<Probe>();
        host.Step();

        o.Transform.SetParent(hiddenParent.Transform);
        Assert.False(o.ActiveInHierarchy);
        Assert.True(o.ActiveSelf);
        host.Step();
        o.Transform.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        host.Step();

        // Cuts the two characters in front of the object's name, the frame number and a space,
        // which holds as long as the test stays below ten frames.
        Assert.Equal(["O.OnEnable", "O.OnDisable", "O.OnEnable"], probe.Journal.Lines.Where(l => l.Contains(".On")).Select(l => l[2..]));
        Assert.Equal([1L, 3L], probe.Journal.FramesOf("O.Update"));
    }

    public enum Under { ActiveRoot, SwitchedOffRoot, ChildOfSwitchedOff, ParentWithChildren, DestroyedParent }

    // Builds a parent as the case asks for, then gives it a child tagged "Kid", either made under it at
    // once or made a root and given the parent afterwards; returns the child and a summary of what
    // the scene then tells about it.
    private static string MakeChild(Under under, bool straight)
    {
        using var host = Host();
        var rt = host.Runtime;
        var top = rt.CreateObject("top");
        // Offset and scale differ from the defaults so that the parent really shows in the child's
        // world position. Directly under top, a local (1, 0, 0) becomes (1 + 2 · 1, 2, 0) = (3, 2,
        // 0).
        top.Transform.LocalPosition = new System.Numerics.Vector3(1f, 2f, 0f);
        top.Transform.LocalScale = new System.Numerics.Vector3(2f, 2f, 1f);
        var parent = under == Under.ChildOfSwitchedOff ? rt.CreateObject("parent", top.Transform) : top;
        if (under is Under.SwitchedOffRoot or Under.ChildOfSwitchedOff) top.SetActive(false);
        // The second child has the name "Kid" but not the tag. The lookup by name then finds that
        // older one and counts two, while the lookup by tag must still give the new child.
        if (under == Under.ParentWithChildren) { rt.CreateObject("older", parent.Transform); rt.CreateObject("Kid", parent.Transform); }
        if (under == Under.DestroyedParent) rt.DestroyImmediate(parent);
        _ = parent.Transform.Position; // read, so a later move has to tell the new child too
        int countBefore = rt.Objects.Count;

        SceneObject kid;
        if (straight) kid = rt.CreateObject("Kid", parent.Transform);
        else
        {
            kid = rt.CreateObject("Kid");
            // Keeps the local values as they are, to match a child made in place; holding the
            // world position instead would recompute them against the parent.
            kid.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        kid.Tag = "Kid";
        kid.Transform.LocalPosition = new System.Numerics.Vector3(1f, 0f, 0f);
        var world = kid.Transform.Position;
        // Taken after the child's own move, so that only the parent's move below can change it.
        uint version = kid.Transform.Version;
        parent.Transform.LocalPosition += new System.Numerics.Vector3(0f, 1f, 0f);
        bool toldOfMove = kid.Transform.Version != version;

        // Everything goes into one string, so a single comparison covers all of it and a failure
        // shows which part differs.
        return string.Join(" | ",
            $"roots {string.Join(",", rt.Objects.Roots.Select(o => o.Name))}",
            $"children {string.Join(",", parent.Transform.Children.Select(t => t.SceneObject.Name))}",
            $"parent {kid.Transform.Parent?.SceneObject.Name}",
            $"active {kid.ActiveInHierarchy} self {kid.ActiveSelf}",
            $"count +{rt.Objects.Count - countBefore}",
            $"found {rt.Find("Kid") == kid} all {rt.Objects.FindAllNamed("Kid").Count}",
            $"tagged {rt.Objects.FindWithTag("Kid") == kid} {rt.Objects.FindAllWithTag("Kid").Count}",
            $"world {world} now {kid.Transform.Position} told {toldOfMove}");
    }

    [Theory]
    [InlineData(Under.ActiveRoot)]
    [InlineData(Under.SwitchedOffRoot)]
    [InlineData(Under.ChildOfSwitchedOff)]
    [InlineData(Under.ParentWithChildren)]
    [InlineData(Under.DestroyedParent)]
    public void An_object_made_under_a_parent_is_the_same_as_one_made_a_root_and_then_given_the_parent(Under under)
    {
        var straight = MakeChild(under, straight: true);
        Assert.Equal(MakeChild(under, straight: false), straight);
        // And what the summary holds is what it should be, not only the same both ways.
        Assert.Contains($"active {under is Under.ActiveRoot or Under.ParentWithChildren} self True", straight);
        // Holds for the destroyed parent too: the child still names it as its parent, and by the
        // check above is inactive.
        Assert.Contains("parent " + (under == Under.ChildOfSwitchedOff ? "parent" : "top"), straight);
        // The first section lists the roots, where the child must not appear; the name does occur
        // in later sections, so the whole string cannot be searched.
        Assert.DoesNotContain("Kid", straight.Split(" | ")[0]);
    }

    /// <summary>
    /// Covers no room at all, less than is needed, more than is needed, and room that is outgrown
    /// while adding. One component is there before the call, so making room must also keep what the
    /// object already holds.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 3)]
    [InlineData(6, 3)]
    [InlineData(6, 8)]
    public void Room_made_for_components_changes_neither_their_order_nor_their_steps(int room, int added)
    {
        using var host = Host();
        var o = host.Runtime.CreateObject("O");
        var first = o.AddComponent<Probe>();
        o.EnsureComponentCapacity(room);
        // ToList makes the lazy query run now; otherwise the components would be added only after
        // the step.
        var rest = Enumerable.Range(0, added).Select(_ => o.AddComponent<Probe>()).ToList();
        host.Step();

        Assert.Equal([first, .. rest], o.Components);
        // Each wakes as it is added, and all of them start at the first frame, in the order they came.
        int n = added + 1;
        // With three added, n is 4: four pairs of Awake and OnEnable, then four Starts, twelve
        // lines in all. That is the 3 * n taken below, which cuts off whatever the first frame
        // writes after the last Start.
        var expected = Enumerable.Repeat(new[] { "O.Awake", "O.OnEnable" }, n).SelectMany(x => x).Concat(Enumerable.Repeat("O.Start", n));
        Assert.Equal(expected, first.Journal.Lines.Select(l => l.Split(' ')[1]).Take(3 * n));
    }
}

