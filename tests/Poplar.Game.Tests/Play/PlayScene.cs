using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.PlayController;

/// <summary>
/// A small stand-in for the game scene: the label registry with "Scores" and "Target", the state
/// holder, the play controller on a camera, an idle board builder (its start-up never runs) and the
/// bubble root "-Ball". Bubbles are added by hand where a test needs a board.
/// </summary>
public sealed class PlayScene : IDisposable
{
    public HeadlessHost Host { get; }
    public GamePlay State { get; }
    public mainscript Controller { get; }
    public creatorBall Builder { get; }
    public SceneObject BallRoot { get; }
    public TextManager Texts { get; }

    public PlayScene(ulong seed = 7, Action<PlayScene>? beforeControllers = null)
    {
        Host = new HeadlessHost(seed);
        LetLauncherRefill();
        var rt = Host.Runtime;

        Texts = rt.CreateObject("TextManager").AddComponent<TextManager>();
        AddLabel("Scores");
        AddLabel("Target");

        // An idle builder: its object stays switched off, so the level start-up never runs.
        var creator = rt.CreateObject("Creator");
        creator.SetActive(false);
        Builder = creator.AddComponent<creatorBall>();

        BallRoot = rt.CreateObject("-Ball");
        beforeControllers?.Invoke(this);

        State = rt.CreateObject("GamePlay").AddComponent<GamePlay>();
        var camera = rt.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        Controller = camera.AddComponent<mainscript>();
        Controller.creatorBall = Builder;
        Controller.Balls = BallRoot.Transform;
    }

    /// <summary>A game of the current runtime whose launcher can still receive bubbles, as a running level's can.</summary>
    public static void LetLauncherRefill()
    {
        Grid.stillHaveBalls = true;
    }

    public TextObject AddLabel(string name, bool booster = false, Transform? parent = null)
    {
        var o = Host.Runtime.CreateObject("Label " + name, parent);
        o.AddComponent<Label>();
        var t = o.AddComponent<TextObject>();
        t.nameText = name;
        t.useForBooster = booster;
        return t;
    }

    public string? LabelText(string name) => Texts.FindTextManager(name)?.GetText?.Text;

    /// <summary>A board bubble: tagged with its kind, on the "Ball" layer, its component switched off.</summary>
    public ball AddBubble(string tag, Vector3 position, BallColor? mainColor = null, bool addToBoard = true, bool onBoardRoot = true)
    {
        var o = Host.Runtime.CreateObject("ball_" + (++_bubbles), onBoardRoot ? BallRoot.Transform : null);
        o.Tag = tag;
        o.Layer = Layers.Ball;
        o.Transform.Position = position;
        var b = o.AddComponent<ball>();
        b.Enabled = false;
        var look = o.AddComponent<ColorBallScript>();
        look.mainColor = mainColor ?? (Enum.TryParse<BallColor>(tag, out var c) ? c : BallColor.blue);
        o.AddComponent<CircleCollider2D>().Radius = 0.25f;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(0.45f, 0.45f);
        if (addToBoard) Builder.CreatedBalls.Add(b);
        return b;
    }

    private int _bubbles;

    public sealed record Windows(SceneObject Complete, SceneObject PreGameOver, SceneObject Offer, SceneObject VideoOffer);

    /// <summary>"Canvas" with the hidden windows "MenuComplete" and "MenuPreGameOver" (its fourth child the offer panel).</summary>
    public Windows AddWindows()
    {
        var rt = Host.Runtime;
        var canvas = rt.CreateObject("Canvas");
        var complete = rt.CreateObject("MenuComplete", canvas.Transform);
        complete.SetActive(false);
        var pre = rt.CreateObject("MenuPreGameOver", canvas.Transform);
        pre.SetActive(false);
        for (int i = 0; i < 3; i++) rt.CreateObject("Part" + i, pre.Transform);
        var offer = rt.CreateObject("Offer", pre.Transform);
        offer.AddComponent<RectTransform>().AnchoredPosition = new Vector2(40, 0);
        SceneObject? video = null;
        for (int i = 0; i < 4; i++)
        {
            var child = rt.CreateObject("OfferPart" + i, offer.Transform);
            child.AddComponent<RectTransform>().AnchoredPosition = new Vector2(-100, -100);
            video = child;
        }
        return new Windows(complete, pre, offer, video!);
    }

    public void Dispose() => Host.Dispose();
}
