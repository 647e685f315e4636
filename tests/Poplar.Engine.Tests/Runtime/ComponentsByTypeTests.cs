/*
 * Checks two ways of finding components by type against one another and against known answers.
 * `AllOfExactType` reads a quick list kept per exact type, which leaves out destroyed components
 * but keeps inactive ones, while `FindAll` walks the hierarchy and `GetComponent` looks at a
 * single object. Each test builds a small scene on its own `HeadlessHost`, destroys some of it,
 * and compares the names or the instances that are left. Destruction comes in two forms: `Destroy`
 * is followed by a `Step` before the lists are read, `DestroyImmediate` is not.
 */
using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Runtime;

public class ComponentsByTypeTests
{
    private sealed class Marker : Component { }

    private sealed class Other : Component { }

    /// <summary>
    /// Sorts the names, so comparisons made through it say nothing about the order of a list.
    /// Duplicates are kept, so a component listed twice would still fail the test.
    /// </summary>
    private static string Names(IEnumerable<Component> cs) => string.Join(",", cs.Select(c => c.Name).Order(StringComparer.Ordinal));

    [Fact]
    public void Every_component_of_the_type_not_yet_destroyed_is_listed_active_or_not()
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var a = rt.CreateObject("a");
        var b = rt.CreateObject("b", a.Transform);
        var c = rt.CreateObject("c");
        var d = rt.CreateObject("d", c.Transform);
        a.AddComponent<Marker>();
        var onB = b.AddComponent<Marker>();
        c.AddComponent<Marker>();
        d.AddComponent<Marker>();
        b.AddComponent<Other>();
        // Makes d inactive as well, since d sits under c. Both must still appear in the quick list
        // below.
        c.SetActive(false);
        host.Step();

        Assert.Equal("a,b,c,d", Names(rt.Objects.AllOfExactType<Marker>()));
        Assert.Equal("b", Names(rt.Objects.AllOfExactType<Other>()));
        // The hierarchy walk sees the active ones only: all of them are in the quick list.
        Assert.Subset(rt.Objects.AllOfExactType<Marker>().ToHashSet(), rt.Objects.FindAll<Marker>().Cast<Component>().ToHashSet());

        // Destroys one component only, so the `Other` on the same object b has to stay listed
        // after the step.
        rt.Destroy(onB);
        host.Step();
        Assert.Equal("a,c,d", Names(rt.Objects.AllOfExactType<Marker>()));
        Assert.Equal("b", Names(rt.Objects.AllOfExactType<Other>()));

        // Destroying an object takes its children's components too.
        rt.Destroy(c);
        host.Step();
        Assert.Equal("a", Names(rt.Objects.AllOfExactType<Marker>()));

        var e = rt.CreateObject("e");
        e.AddComponent<Marker>();
        // No step follows. Destroying a takes its child b along, and with it the last `Other`,
        // while the marker just added to e is already listed.
        rt.DestroyImmediate(a);
        Assert.Equal("e", Names(rt.Objects.AllOfExactType<Marker>()));
        Assert.Empty(rt.Objects.AllOfExactType<Other>());
    }
    [Theory]
    // Objects given components of the two types in runs and interleaved; the numbered ones destroyed.
    [InlineData("MMMOOO", "0,4")]
    [InlineData("MOMOMO", "1,2,5")]
    [InlineData("MMOMMO", "5,4,3,2,1,0")]
    [InlineData("OMMMMO", "")]
    public void The_lists_by_type_follow_components_added_in_runs_or_interleaved_and_destroyed_in_any_order(string kinds, string destroyed)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var made = new List<Component>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // The object is named after its index in `made`, so the names in a failure message
            // point straight at the letters of `kinds`.
            var o = rt.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            made.Add(kinds[i] == 'M' ? o.AddComponent(new Marker()) : o.AddComponent(new Other()));
        }
        // Splitting an empty string gives one empty piece, which `int.Parse` would reject, so the
        // case without destroys is handled apart.
        var gone = destroyed.Length == 0 ? [] : destroyed.Split(',').Select(int.Parse).ToArray();
        // Follows the order given in the test data, so entries leave the lists from the front, the
        // middle or the back.
        foreach (int i in gone) rt.DestroyImmediate(made[i]);
        // One more of each after the destroys files after those left.
        made.Add(rt.CreateObject("M+").AddComponent(new Marker()));
        made.Add(rt.CreateObject("O+").AddComponent(new Other()));

        // Works out the answer from `made` alone. For "MMMOOO" with 0 and 4 destroyed, the markers
        // are 1, 2 and M+ and the others are 3, 5 and O+. The two late additions have indexes past
        // the end of `kinds`, so `gone` never holds them.
        string Expected(Type type) => Names(made.Where((c, i) => c.GetType() == type && !gone.Contains(i)));
        Assert.Equal(Expected(typeof(Marker)), Names(rt.Objects.AllOfExactType<Marker>()));
        Assert.Equal(Expected(typeof(Other)), Names(rt.Objects.AllOfExactType<Other>()));
        // The two lists together hold just the survivors: in the first case 8 made less 2
        // destroyed, so 6.
        Assert.Equal(made.Count - gone.Length, rt.Objects.AllOfExactType<Marker>().Count + rt.Objects.AllOfExactType<Other>().Count);
    }

    /// <summary>
    /// Not a `Component`, which is why results found through it need a cast before they can be
    /// compared with the others.
    /// </summary>
    private interface IMarked { }

    private abstract class Shape : Component { }

    private sealed class Round : Shape, IMarked { }

    private sealed class Square : Shape { }

    /// <summary>
    /// Stands in test data for a generic argument, which has to be written out at compile time; the
    /// switches below turn it into the call. It is public because public test methods take it as a
    /// parameter.
    /// </summary>
    public enum Asked { Round, Square, Shape, Marked, Component }

    // r(Round) / s(Square, Round) / t(inactive: Square) / u(Round) under t / v(Square); every object
    // named after itself, components listed by the name of their object.
    [Theory]
    [InlineData(Asked.Round, false, "r,s,v")]
    [InlineData(Asked.Round, true, "r,s,u,v")]
    [InlineData(Asked.Square, false, "s,v")]
    [InlineData(Asked.Square, true, "s,t,v")]
    [InlineData(Asked.Shape, false, "r,s,s,v,v")]
    [InlineData(Asked.Shape, true, "r,s,s,t,u,v,v")]
    [InlineData(Asked.Marked, false, "r,s,v")]
    [InlineData(Asked.Marked, true, "r,s,u,v")]
    [InlineData(Asked.Component, false, "r,s,s,v,v")]
    public void Finding_all_of_a_type_walks_the_hierarchy_in_order_for_sealed_and_open_types(Asked asked, bool includeInactive, string expected)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var rt = host.Runtime;
        var r = rt.CreateObject("r");
        r.AddComponent<Round>();
        var s = rt.CreateObject("s", r.Transform);
        s.AddComponent<Square>();
        s.AddComponent<Round>();
        var t = rt.CreateObject("t", s.Transform);
        t.AddComponent<Square>();
        var u = rt.CreateObject("u", t.Transform);
        u.AddComponent<Round>();
        // Hides t and its child u but leaves their parent s active. With `includeInactive` false
        // the walk must skip both.
        t.SetActive(false);
        var v = rt.CreateObject("v");
        v.AddComponent<Round>();
        v.AddComponent<Square>();
        // Neither this object nor the extra `Square` on v may turn up. A leftover would add a "w",
        // or list v twice for `Square` and three times for `Shape`.
        var gone = rt.CreateObject("w");
        gone.AddComponent<Round>();
        rt.DestroyImmediate(gone);
        var dropped = v.AddComponent<Square>();
        rt.DestroyImmediate(dropped);

        IEnumerable<Component> found = asked switch
        {
            Asked.Round => rt.Objects.FindAll<Round>(includeInactive),
            Asked.Square => rt.Objects.FindAll<Square>(includeInactive),
            Asked.Shape => rt.Objects.FindAll<Shape>(includeInactive),
            Asked.Marked => rt.Objects.FindAll<IMarked>(includeInactive).Cast<Component>(),
            _ => rt.Objects.FindAll<Component>(includeInactive),
        };

        // Compared unsorted, so the order of the walk counts: a parent before its children, and
        // the root r with all below it before the root v. Asking for `Component` gives the same as
        // asking for `Shape`, so transforms are not among the results.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name)));
    }
    // One object with Square, Round, Square (the first Square destroyed at once): the first live
    // component of the asked type, whether the type is sealed, open or an interface.
    [Theory]
    [InlineData(Asked.Round, 1)]
    [InlineData(Asked.Square, 2)]
    [InlineData(Asked.Shape, 1)]
    [InlineData(Asked.Marked, 1)]
    [InlineData(Asked.Component, 1)]
    public void Getting_a_component_gives_the_first_live_one_of_the_type(Asked asked, int expectedIndex)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        var o = host.Runtime.CreateObject("o");
        var first = o.AddComponent<Square>();
        // Index 0 is the square destroyed next, 1 the round, 2 the second square. Asking for
        // `Square` must therefore give 2, and the wider types give 1.
        var made = new Component[] { first, o.AddComponent<Round>(), o.AddComponent<Square>() };
        host.Runtime.DestroyImmediate(first);
        var bare = host.Runtime.CreateObject("bare");

        object? got = asked switch
        {
            Asked.Round => o.GetComponent<Round>(),
            Asked.Square => o.GetComponent<Square>(),
            Asked.Shape => o.GetComponent<Shape>(),
            Asked.Marked => o.GetComponent<IMarked>(),
            _ => o.GetComponent<Component>(),
        };
        // An object with nothing added gives null even when asked for `Component`, so its
        // transform does not count as one.
        object? none = asked switch
        {
            Asked.Round => bare.GetComponent<Round>(),
            Asked.Square => bare.GetComponent<Square>(),
            Asked.Shape => bare.GetComponent<Shape>(),
            Asked.Marked => bare.GetComponent<IMarked>(),
            _ => bare.GetComponent<Component>(),
        };

        Assert.Same(made[expectedIndex], got);
        Assert.Null(none);
        Assert.True(o.TryGetComponent<Square>(out var square));
        Assert.Same(made[2], square);
        Assert.False(bare.TryGetComponent<Round>(out _));

        // While an object is destroyed, a component's destroyed step no longer finds those destroyed before it.
        var seen = new List<string>();
        // Added last, so the round and the square are destroyed before the probe's own destroyed
        // step runs and looks for them.
        var probe = o.AddComponent<Poplar.Engine.Tests.TestSupport.Probe>();
        probe.OnDestroyed = p => seen.Add($"{p.GetComponent<Round>() is null} {p.GetComponent<Square>() is null} {p.GetComponent<Shape>() is null} {p.GetComponent<IMarked>() is null}");
        host.Runtime.DestroyImmediate(o);
        // One line only: the destroyed step ran once. The `is null` tests look at the reference
        // itself, so a destroyed component handed back would show as False.
        Assert.Equal(["True True True True"], seen);
    }
}
