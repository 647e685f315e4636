/*
 * Runs physics tests on a headless host and records the contacts they cause. A test creates a
 * PhysicsScene, places shapes through its builders, advances time by calling Steps, and reads
 * results from World or from a ContactLog added to an object. Object is the base of the builders:
 * Circle and Box add a shape to what it returns, and Ball adds a body to the object Circle made.
 * The scene owns its host, so it has to be disposed when the test ends.
 */
using System.Numerics;
using Poplar.Engine.Hosting;
using Poplar.Engine.Physics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Physics;

/// <summary>A headless runtime that runs exactly one physics step per frame, with builders for shapes and bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;

    public PhysicsScene() => Host = new HeadlessHost(frameTime: Dt);

    public HeadlessHost Host { get; }

    public PhysicsWorld World => Host.Runtime.Physics;

    public void Steps(int n) => Host.Step(n);

    public SceneObject Object(string name, Vector2 position, Transform? parent = null, int layer = 0)
    {
        var o = Host.Runtime.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.Position = new Vector3(position, 0f);
        return o;
    }

    public CircleCollider2D Circle(string name, Vector2 position, float radius, Transform? parent = null, int layer = 0,
        bool trigger = false)
    {
        // The component is added before its radius and trigger flag are set, so both reach a shape
        // already attached to its object; no step runs in between.
        var c = Object(name, position, parent, layer).AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public BoxCollider2D Box(string name, Vector2 position, Vector2 size, Transform? parent = null, int layer = 0,
        bool trigger = false, float degrees = 0f)
    {
        var o = Object(name, position, parent, layer);
        // At zero degrees the rotation is left untouched rather than set again.
        if (degrees != 0f) o.Transform.LocalRotation = MathX.FromZ(degrees);
        var b = o.AddComponent<BoxCollider2D>();
        b.Size = size;
        b.IsTrigger = trigger;
        return b;
    }

    /// <summary>A dynamic ball without gravity: a circle shape and a body on one object.</summary>
    public Body2D Ball(string name, Vector2 position, float radius, Vector2 velocity, bool continuous = true,
        float bounciness = 0f, int layer = 0)
    {
        var shape = Circle(name, position, radius, layer: layer);
        var body = shape.SceneObject.AddComponent<Body2D>();
        body.GravityScale = 0f;
        body.Velocity = velocity;
        body.Bounciness = bounciness;
        body.CollisionDetection = continuous ? CollisionDetectionMode2D.Continuous : CollisionDetectionMode2D.Discrete;
        return body;
    }

    public static Vector2 XY(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every contact report of its object into a shared log, with where its object stood at that moment.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Settable so that several logs can share one list, which then holds the reports of different
    /// objects in order of arrival; Entries stays separate for each log.
    /// </summary>
    public List<string> Lines { get; set; } = new();

    public List<(string Kind, string Other, Vector2 At, Vector2 Point, Vector2 Normal, Vector2 Relative)> Entries { get; } = new();

    /// <summary>Run on collision enter, with the collision, before it is logged.</summary>
    public Action<Collision2D>? OnEnter { get; set; }

    /// <summary>Run on trigger enter, with the other shape.</summary>
    public Action<Collider2D>? OnTrigger { get; set; }

    private Vector2 Here => PhysicsScene.XY(SceneObject);

    private void Add(string kind, Collider2D other, Vector2 point = default, Vector2 normal = default, Vector2 rel = default)
    {
        // A line reads like "ball enter box0": this object's name, the kind, then the other
        // shape's name.
        Lines.Add($"{Name} {kind} {other.Name}");
        Entries.Add((kind, other.Name, Here, point, normal, rel));
    }

    protected internal override void OnCollisionEnter2D(Collision2D c)
    {
        // The report is logged before OnEnter runs, so anything the callback logs or moves comes
        // after this entry.
        Add("enter", c.Collider, c.Point, c.Normal, c.RelativeVelocity);
        OnEnter?.Invoke(c);
    }

    /// <summary>
    /// Relative velocity is not passed on, so it is zero in stay entries.
    /// </summary>
    protected internal override void OnCollisionStay2D(Collision2D c) => Add("stay", c.Collider, c.Point, c.Normal);

    /// <summary>
    /// Exits record no point or normal; both are zero in the entry.
    /// </summary>
    protected internal override void OnCollisionExit2D(Collision2D c) => Add("exit", c.Collider);

    protected internal override void OnTriggerEnter2D(Collider2D other)
    {
        Add("trigger-enter", other);
        OnTrigger?.Invoke(other);
    }

    protected internal override void OnTriggerStay2D(Collider2D other) => Add("trigger-stay", other);

    protected internal override void OnTriggerExit2D(Collider2D other) => Add("trigger-exit", other);

    /// <summary>
    /// Matches the whole kind, so Count("enter") leaves out "trigger-enter".
    /// </summary>
    public int Count(string kind) => Entries.Count(e => e.Kind == kind);
}
