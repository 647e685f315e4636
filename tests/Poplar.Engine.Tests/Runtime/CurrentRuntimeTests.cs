/*
 * Checks that game code sees its own runtime in GameRuntime.Current, and that the caller's runtime
 * is back afterwards. The tests create two HeadlessHosts; the one built last becomes current, so
 * work is then driven through the first, which is not. Witness and the scene callback record what
 * was current while they ran, and the asserts between calls check that the caller's runtime was
 * restored.
 */
using Poplar.Engine.Hosting;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Runtime;

/// <summary>
/// Game code finds its game's state through the runtime current on its thread, so every call into
/// game code must come with its own runtime current, whichever runtime the caller holds.
/// </summary>
public class CurrentRuntimeTests
{
    /// <summary>Writes down which runtime was current in each of its steps.</summary>
    private sealed class Witness : Component
    {
        /// <summary>
        /// Filled in call order, so one list shows both the sequence of the steps and the runtime
        /// each of them saw.
        /// </summary>
        public readonly List<(string Step, GameRuntime? Current)> Seen = new();

        protected internal override void Awake() => Seen.Add(("Awake", GameRuntime.Current));
        protected internal override void OnEnable() => Seen.Add(("OnEnable", GameRuntime.Current));
        protected internal override void Start() => Seen.Add(("Start", GameRuntime.Current));
        protected internal override void Update() => Seen.Add(("Update", GameRuntime.Current));
        protected internal override void OnDisable() => Seen.Add(("OnDisable", GameRuntime.Current));
        protected internal override void OnDestroy() => Seen.Add(("OnDestroy", GameRuntime.Current));
    }

    [Fact]
    public void Every_step_of_a_component_sees_its_own_runtime_while_another_is_current()
    {
        using var mine = new HeadlessHost(1);
        using var other = new HeadlessHost(2);
        Assert.Same(other.Runtime, GameRuntime.Current);

        var o = mine.Runtime.CreateObject("witness");
        var w = o.AddComponent<Witness>();
        Assert.Same(other.Runtime, GameRuntime.Current);
        mine.Step();
        Assert.Same(other.Runtime, GameRuntime.Current);
        // Deactivating first separates OnDisable from OnDestroy. The expected list holds a single
        // OnDisable, so destroying the inactive object must not add another.
        o.SetActive(false);
        mine.Runtime.DestroyImmediate(o);

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy"], w.Seen.Select(s => s.Step));
        Assert.All(w.Seen, s => Assert.Same(mine.Runtime, s.Current));
        Assert.Same(other.Runtime, GameRuntime.Current);
    }

    [Fact]
    public void A_scene_is_built_with_its_runtime_current()
    {
        using var mine = new HeadlessHost(1);
        using var other = new HeadlessHost(2);
        // Stays null if the callback has not run by the time LoadScene returns, which fails the
        // check too.
        GameRuntime? seen = null;
        mine.Runtime.Scenes.Register("s", _ => seen = GameRuntime.Current);

        mine.Runtime.Scenes.LoadScene("s");

        Assert.Same(mine.Runtime, seen);
        Assert.Same(other.Runtime, GameRuntime.Current);
    }

    [Fact]
    public void Entering_nests_and_a_finished_runtime_gives_up_only_its_own_place()
    {
        using var outer = new HeadlessHost(1);
        // Has no using, because it is disposed by hand while outer is current.
        var inner = new HeadlessHost(2);
        Assert.Same(inner.Runtime, GameRuntime.Current);

        using (outer.Runtime.Enter())
        {
            Assert.Same(outer.Runtime, GameRuntime.Current);
            // Not current: finishing it leaves the current one alone.
            inner.Dispose();
            Assert.Same(outer.Runtime, GameRuntime.Current);
        }
        // Leaving the scope puts back the runtime it found, even though that host was disposed
        // meanwhile.
        Assert.Same(inner.Runtime, GameRuntime.Current);

        // Giving up the place leaves null; it does not fall back to outer, which is still alive.
        inner.Runtime.StopBeingCurrent();
        Assert.Null(GameRuntime.Current);
    }
}
