/*
 * Checks which objects survive a scene switch and in which frame a background load takes effect.
 * Two small scenes are registered with builder callbacks; the tests load them and read the outcome
 * from the object tree, from the active scene name and from the journal entries of the Probe
 * components.
 */
using Poplar.Engine.Hosting;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Engine.Tests.TestSupport;

namespace Poplar.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>
    /// Only registers the builders; nothing is created until a scene is loaded. The caller disposes
    /// the host.
    /// </summary>
    private static HeadlessHost HostWithScenes()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.Scenes.Register("Menu", rt =>
        {
            rt.CreateObject("MenuRoot").AddComponent<Probe>();
            rt.CreateObject("Panel");
        });
        host.Runtime.Scenes.Register("Game", rt => rt.CreateObject("GameRoot").AddComponent<Probe>());
        return host;
    }

    [Fact]
    public void Loading_a_scene_destroys_everything_not_persistent_and_builds_the_new_one()
    {
        using var host = HostWithScenes();
        var rt = host.Runtime;
        host.LoadScene("Menu");
        var keeper = rt.CreateObject("Music");
        var keptChild = rt.CreateObject("Track", keeper.Transform);
        rt.DontDestroyOnLoad(keptChild); // marks the whole root
        var menuRoot = rt.Find("MenuRoot")!;
        var loaded = new List<string>();
        // Subscribed after Menu was loaded, so the list must hold Game alone.
        rt.Scenes.SceneLoaded += loaded.Add;
        host.Step();

        host.LoadScene("Game");

        Assert.False(menuRoot.IsAlive);
        Assert.Null(rt.Find("Panel"));
        Assert.True(keeper.IsAlive);
        Assert.True(keptChild.IsAlive);
        Assert.NotNull(rt.Find("GameRoot"));
        Assert.Equal("Game", rt.Scenes.ActiveSceneName);
        Assert.Equal(["Game"], loaded);
        Assert.Equal(1, Journal.Of(rt).Count("MenuRoot.OnDestroy"));
        // Track is missing because it is a child, and Music comes first because it outlived the
        // switch that created GameRoot.
        Assert.Equal(["Music", "GameRoot"], rt.Objects.Roots.Select(o => o.Name));
    }

    [Fact]
    public void An_unknown_scene_is_refused()
    {
        using var host = HostWithScenes();
        Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadSceneAsync("Nowhere"));
        Assert.Throws<ArgumentException>(() => host.Runtime.Scenes.LoadScene("Nowhere"));
    }

    [Theory]
    [InlineData(false)] // asked between frames
    [InlineData(true)]  // asked from a frame step
    public void A_background_load_switches_at_the_end_of_the_next_frame_so_a_loading_panel_is_drawn(bool fromUpdate)
    {
        using var host = HostWithScenes();
        var rt = host.Runtime;
        host.LoadScene("Menu");
        host.Step();
        var drawn = new List<string>();
        // Notes frame, scene and panel at each draw, for example "2:Menu:panel", so the order of
        // drawing and switching can be checked afterwards.
        rt.Render = () => drawn.Add($"{rt.Clock.FrameCount}:{rt.Scenes.ActiveSceneName}:{(rt.Find("Loading") != null ? "panel" : "-")}");

        SceneObject? panel = null;
        void Request()
        {
            panel = rt.CreateObject("Loading");
            // Without this the switch would destroy the panel along with the old scene.
            rt.DontDestroyOnLoad(panel);
            rt.Scenes.LoadSceneAsync("Game");
        }
        if (fromUpdate)
        {
            var menuProbe = rt.Find("MenuRoot")!.GetComponent<Probe>()!;
            // The frame test makes the probe ask just once; otherwise each further update in Menu
            // would add a panel and a load.
            menuProbe.OnUpdate = p => { if (p.Runtime.Clock.FrameCount == 2) Request(); };
            host.Step(); // frame 2 asks
        }
        else Request(); // asked after frame 1
        long asked = rt.Clock.FrameCount;
        Assert.True(rt.Scenes.IsLoading);

        host.Step(); // next frame: still the old scene, panel drawn, switch at its end
        Assert.Equal("Game", rt.Scenes.ActiveSceneName);
        Assert.False(rt.Scenes.IsLoading);
        Assert.True(panel!.IsAlive);
        host.Step();

        // Asked after frame 1, the panel is drawn over Menu in frame 2 and over Game in frame 3,
        // where GameRoot also starts. Asked during frame 2, it all comes one frame later.
        var frameAfter = asked + 1;
        Assert.Contains($"{frameAfter}:Menu:panel", drawn);
        Assert.Equal($"{frameAfter + 1}:Game:panel", drawn[^1]);
        Assert.Equal([frameAfter + 1], Journal.Of(rt).FramesOf("GameRoot.Start"));
    }
}
