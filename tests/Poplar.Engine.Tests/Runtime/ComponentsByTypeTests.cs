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
}
