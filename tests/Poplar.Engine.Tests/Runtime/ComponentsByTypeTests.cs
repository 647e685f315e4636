using Poplar.Engine.Hosting;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Runtime;

public class ComponentsByTypeTests
{
    private sealed class Marker : Component { }

    private sealed class Other : Component { }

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
        c.SetActive(false);
        host.Step();

        Assert.Equal("a,b,c,d", Names(rt.Objects.AllOfExactType<Marker>()));
        Assert.Equal("b", Names(rt.Objects.AllOfExactType<Other>()));
        // The hierarchy walk sees the active ones only: all of them are in the quick list.
        Assert.Subset(rt.Objects.AllOfExactType<Marker>().ToHashSet(), rt.Objects.FindAll<Marker>().Cast<Component>().ToHashSet());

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
        rt.DestroyImmediate(a);
        Assert.Equal("e", Names(rt.Objects.AllOfExactType<Marker>()));
        Assert.Empty(rt.Objects.AllOfExactType<Other>());
    }
    private interface IMarked { }

    private abstract class Shape : Component { }

    private sealed class Round : Shape, IMarked { }

    private sealed class Square : Shape { }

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
        t.SetActive(false);
        var v = rt.CreateObject("v");
        v.AddComponent<Round>();
        v.AddComponent<Square>();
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

        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name)));
    }
}
