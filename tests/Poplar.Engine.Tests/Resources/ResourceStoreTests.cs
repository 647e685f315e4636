/*
 * Checks how a ResourceStore answers for a path: with an embedded file of an added assembly, with
 * text set over it, or with a template that builds objects. The text tests each work on a new
 * store, so an override set in one cannot reach another. The template test uses the store of a
 * running host instead, because building and placing copies needs a runtime.
 */
using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Resources;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Resources;

public class ResourceStoreTests
{
    private const string Packaged = "Fixtures/Greeting"; // embedded by the test project under this name
    /// <summary>
    /// Has a character outside ASCII, so a wrong decoding of the file shows up as unequal text.
    /// </summary>
    private const string PackagedText = "first line\nzweite Zeile ✓\n";

    private static ResourceStore WithTestAssembly()
    {
        var store = new ResourceStore();
        store.AddAssembly(typeof(ResourceStoreTests).Assembly);
        return store;
    }

    [Fact]
    public void Text_is_read_by_its_logical_path_from_an_added_assembly()
    {
        var store = WithTestAssembly();
        Assert.Equal(PackagedText, store.LoadText(Packaged));
        Assert.True(store.Exists(Packaged));
        using var s = store.OpenStream(Packaged);
        Assert.NotNull(s);
        Assert.Equal(PackagedText, new StreamReader(s).ReadToEnd());
    }

    /// <summary>
    /// LoadText and OpenStream answer null and Exists answers false; none of them throws, even for
    /// the empty path.
    /// </summary>
    [Theory]
    [InlineData("Fixtures/Missing")]
    [InlineData("fixtures/greeting")] // paths are exact
    [InlineData("")]
    public void A_missing_resource_reads_as_none(string path)
    {
        var store = WithTestAssembly();
        Assert.Null(store.LoadText(path));
        Assert.Null(store.OpenStream(path));
        Assert.False(store.Exists(path));
    }

    [Fact]
    public void Nothing_is_found_before_an_assembly_is_added()
    {
        Assert.Null(new ResourceStore().LoadText(Packaged));
    }

    [Fact]
    public void An_override_replaces_a_packaged_text_until_removed_and_can_add_new_paths()
    {
        var store = WithTestAssembly();
        store.SetText(Packaged, "from the command line");
        store.SetText("Levels/9999", "custom level");
        Assert.Equal("from the command line", store.LoadText(Packaged));
        Assert.Equal("custom level", store.LoadText("Levels/9999"));
        Assert.True(store.Exists("Levels/9999"));

        // Removing the override must uncover the packaged text again, so SetText may only hide it.
        store.RemoveText(Packaged);
        Assert.Equal(PackagedText, store.LoadText(Packaged));
    }

    private sealed class Counter : Component
    {
        public int Value;
    }

    [Fact]
    public void A_template_by_path_spawns_fresh_independent_copies()
    {
        using var host = new HeadlessHost();
        var rt = host.Runtime;
        // Counts runs of the builder. Two copies must give 2: Instantiate runs it once per copy,
        // and loading the template adds no run.
        int builds = 0;
        rt.Resources.RegisterTemplate("Prefabs/Star", r =>
        {
            builds++;
            var o = r.CreateObject("Star");
            o.AddComponent<Counter>();
            r.CreateObject("Glow", o.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            return o;
        });
        var template = rt.Resources.LoadTemplate("Prefabs/Star");
        Assert.NotNull(template);
        Assert.Null(rt.Resources.LoadTemplate("Prefabs/Nothing"));

        var parent = rt.CreateObject("Board");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // The position is in world space, so the parent's scale must not change it. Glow's offset
        // (0, 1, 0) turns to (-1, 0, 0), doubles to (-2, 0, 0), and added to (3, 4, 0) gives (1,
        // 4, 0).
        var first = rt.Instantiate(template, new Vector3(3, 4, 0), MathX.FromZ(90), parent.Transform);
        // Alters the first copy only; the second must still have a zero counter and a child named
        // Glow.
        first.GetComponent<Counter>()!.Value = 99;
        first.Transform.Find("Glow")!.SceneObject.Name = "Changed";
        var second = rt.Instantiate(template);

        Assert.Equal(2, builds);
        Assert.NotSame(first, second);
        Assert.Equal(0, second.GetComponent<Counter>()!.Value);
        Assert.NotNull(second.Transform.Find("Glow"));
        Assert.Same(template, first.SourceTemplate);
        Assert.Same(template, second.SourceTemplate);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 0), first.Transform.Position) < 1e-5f);
        Assert.Equal(90f, first.Transform.EulerAngles.Z, 3);
        // The child keeps its local offset under the new parent: turned 90 degrees, scaled by 2.
        Assert.True(Vector3.Distance(new Vector3(1, 4, 0), first.Transform.Find("Changed")!.Position) < 1e-5f);
    }
}
