using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;
using Poplar.Game.Scenes;
using Poplar.Game.Tests.Board;

namespace Poplar.Game.Tests.Aim;

/// <summary>
/// The real game scene, headless, on a small level written here, waiting until the launcher holds
/// a bubble ready to fire. Counts launches through the launch event.
/// </summary>
internal sealed class AimScene : IDisposable
{
    /// <summary>Two rows of bubbles at the top, three colours.</summary>
    public static readonly string SmallLevel = BoardFixture.Level(0, "1 2 3 1 2 3 1 2 3 1 2", "2 3 1 2 3 1 2 3 1 2");

    public HeadlessHost Host { get; }
    public int Launches { get; private set; }

    public AimScene(string? level = null, int levelNumber = 901)
    {
        Host = new HeadlessHost(5);
        GameBoot.Prepare(Host.Runtime);
        Host.Runtime.Resources.SetText(creatorBall.LevelPath(levelNumber), level ?? SmallLevel);
        GameBoot.StartLevel(Host.Runtime, levelNumber);
        Host.Step();
        ball.onBallLaunched += () => Launches++;
        Assert.True(Host.RunUntil(() => Ready != null, 5f), "the launcher never got a bubble ready to fire");
        // The next bubble too, so a swap has something to swap with.
        Assert.True(Host.RunUntil(() => NextBubble != null && Ready != null, 5f), "no next bubble");
        Host.RunFor(0.5f);
    }

    public Grid LauncherCell => mainscript.Instance!.boxCatapult!.GetComponent<Grid>()!;
    public Grid NextCell => mainscript.Instance!.boxSecond!.GetComponent<Grid>()!;

    /// <summary>The launcher bubble when it is ready to fire, else none.</summary>
    public ball? Ready
    {
        get
        {
            var b = LauncherCell.busy;
            var c = b != null ? b.GetComponent<ball>() : null;
            return c != null && c.newBall && !c.setTarget && !c.launched ? c : null;
        }
    }

    public SceneObject? LauncherBubble => LauncherCell.busy;
    public SceneObject? NextBubble => NextCell.busy;

    public SceneObject Canvas => Host.Runtime.Find("Canvas")!;

    /// <summary>The centre of an interface element in world units, for the host's pointer.</summary>
    public Vector3 WorldOf(SceneObject element)
    {
        var rect = element.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        return Poplar.Engine.Drawing.Camera.Main(Host.Runtime)!.ScreenToWorldPoint(centre) with { Z = 0f };
    }

    /// <summary>An interface button of the given size at a point of the playfield (world units).</summary>
    public SceneObject InterfaceButton(Vector3 worldCentre, float size = 150f)
    {
        var o = Host.Runtime.CreateObject("TestButton", Canvas.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.SetAnchor(Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var screen = Host.WorldToScreen(worldCentre);
        var canvas = Canvas.GetComponent<Canvas>()!;
        rect.AnchoredPosition = canvas.ScreenToCanvas(screen);
        rect.SizeDelta = new Vector2(size, size);
        o.AddComponent<Image>();
        o.AddComponent<Poplar.Engine.Interface.Button>();
        return o;
    }

    /// <summary>Runs long enough for a fired bubble to leave the launcher (its shot waits 0.13 s).</summary>
    public void Settle() => Host.RunFor(0.3f);

    public void Dispose()
    {
        Host.Dispose();
    }
}
