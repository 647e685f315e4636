using System.Numerics;
using Poplar.Engine.Audio;
using Poplar.Engine.Hosting;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;
using Poplar.Game.Meta;
using Poplar.Game.Play;

namespace Poplar.Game.Tests.Creatures;

/// <summary>
/// A bare playfield for the creatures: a play controller on the main camera (switched off, so that it
/// runs no per-frame rules), a sound player with short clips and the bug holders "Spiders". Every
/// static the creatures read is reset.
/// </summary>
internal sealed class CreatureStage : IDisposable
{
    /// <summary>Layer of falling bubbles.</summary>
    public const int FallingLayer = 13;

    public CreatureStage(int holders = 4, ulong seed = 7)
    {

        Host = new HeadlessHost(seed);
        Runtime = Host.Runtime;

        var camera = Runtime.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        Controller = camera.AddComponent<mainscript>();
        Controller.Enabled = false;

        Sounds = Runtime.CreateObject("SoundBase").AddComponent<SoundBase>();
        Sounds.bug = Clip("bug");
        Sounds.pops = Clip("pops");
        Sounds.combo = Enumerable.Range(0, 6).Select(i => Clip("combo" + i)).ToArray();

        Spiders = Runtime.CreateObject("Spiders");
        for (int i = 0; i < holders; i++)
        {
            var holder = Runtime.CreateObject("holder" + i, Spiders.Transform);
            holder.Transform.Position = new Vector3(-2f + i, -4f, 0f);
        }
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime { get; }
    public mainscript Controller { get; }
    public SoundBase Sounds { get; }
    public SceneObject Spiders { get; }

    private static SoundData Clip(string name) => new(name, 1000, new float[10]);

    /// <summary>A bug in holder <paramref name="holder"/>, made as the board builder makes one: shape off, walking to its holder.</summary>
    public Bug AddBug(int holder, Vector3 position, float swapTime = 1000f)
    {
        var slot = Spiders.Transform.GetChild(holder);
        var o = Runtime.CreateObject("bug");
        o.Transform.Position = position;
        var body = o.AddComponent<Body2D>();
        body.IsKinematic = true;
        var shape = o.AddComponent<CircleCollider2D>();
        shape.Radius = 0.25f;
        var bug = o.AddComponent<Bug>();
        bug.swapTime = swapTime;
        o.Transform.SetParent(slot, keepWorld: true);
        var p = slot.Position;
        bug.target = new Vector2(p.X, p.Y);
        shape.Enabled = false;
        return bug;
    }

    /// <summary>A bug already standing at its holder with its shape on.</summary>
    public Bug AddArrivedBug(int holder)
    {
        var bug = AddBug(holder, Spiders.Transform.GetChild(holder).Position);
        Host.Step(2);
        Assert.True(bug.GetComponent<CircleCollider2D>()!.Enabled);
        return bug;
    }

    /// <summary>A bubble object as a falling one looks: its name, tag, layer, shape and a body without gravity.</summary>
    public SceneObject AddBubble(Vector3 position, string name = "ball_1", string tag = "Ball", bool withBall = true,
        bool kinematic = false)
    {
        var o = Runtime.CreateObject(name);
        o.Tag = tag;
        o.Layer = FallingLayer;
        o.Transform.Position = position;
        var body = o.AddComponent<Body2D>();
        body.GravityScale = 0f;
        body.IsKinematic = kinematic;
        o.AddComponent<CircleCollider2D>().Radius = 0.2f;
        if (withBall) o.AddComponent<ball>();
        return o;
    }

    public void Dispose()
    {
        Host.Dispose();
    }
}
