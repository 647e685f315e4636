using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Ads;
using Poplar.Game.Meta;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Ads;

/// <summary>The banner strip along the bottom: while it shows, the play screen's and the map's items stand clear of it.</summary>
public sealed class BannerSpaceTests
{
    public static TheoryData<string> Scenes => new() { GameScene.Name, MapScene.Name };

    private static HeadlessHost Open(string scene, bool banner)
    {
        var host = new HeadlessHost();
        var rt = host.Runtime;
        using var current = rt.Enter();
        GameContext.For(rt).AdConfig = new LevelEditorBase { banner = banner };
        if (scene == GameScene.Name) GameBoot.StartLevel(rt, 3);
        else
        {
            GameBoot.Prepare(rt);
            rt.Scenes.LoadScene(MapScene.Name);
        }
        host.RunFor(0.5f);
        return host;
    }

    /// <summary>The visible pictures and texts of the scene's interface, outside the banner itself and the full-screen ones.</summary>
    private static IEnumerable<(string Path, RectF Rect)> Items(HeadlessHost host)
    {
        float screenHeight = host.Runtime.Screen.Height;
        foreach (var g in host.Runtime.Objects.FindAll<Graphic>())
        {
            if (!g.IsAlive || !g.SceneObject.ActiveInHierarchy || g.Color.A == 0) continue;
            if (Root(g.SceneObject).Name != "Canvas") continue;
            var rect = g.GetComponent<RectTransform>()!.ScreenRect;
            if (rect.Height >= screenHeight / 2) continue;
            yield return (Path(g.SceneObject), rect);
        }
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Transform.Parent is { } p) o = p.SceneObject;
        return o;
    }

    private static string Path(SceneObject o) => o.Transform.Parent is { } p ? Path(p.SceneObject) + "/" + o.Name : o.Name;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void While_the_banner_shows_nothing_on_the_screen_lies_under_it(string scene)
    {
        using var host = Open(scene, banner: true);
        var strip = host.Runtime.Find(AdvertLooks.BannerName + "/Strip")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(strip.Height > 0);
        var covered = Items(host).Where(i => i.Rect.YMax > strip.Y + 0.5f).Select(i => i.Path).ToList();
        Assert.Empty(covered);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Without_the_banner_nothing_moves_and_a_banner_taken_away_gives_the_places_back(string scene)
    {
        using var plain = Open(scene, banner: false);
        var authored = Items(plain).ToDictionary(i => i.Path, i => i.Rect);
        Assert.NotEmpty(plain.Runtime.Objects.FindAll<SpaceHasBanner>());

        using var withBanner = Open(scene, banner: true);
        using (withBanner.Runtime.Enter())
        {
            Assert.Contains(Items(withBanner), i => authored.TryGetValue(i.Path, out var r) && r != i.Rect);
            GameContext.For(withBanner.Runtime).AdvertService!.SetBanner(false);
        }
        withBanner.Step();
        foreach (var (path, rect) in Items(withBanner))
            if (authored.TryGetValue(path, out var r)) Assert.Equal((path, r), (path, rect));
    }
}
