using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>Turns its object about the vertical axis, 100 degrees a second, like a coin spinning on its edge.</summary>
public sealed class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    /// <summary>The object's Euler angles, taken when it first becomes active and then turned.</summary>
    public Vector3 angle;

    protected override void Start() => angle = Transform.EulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.EulerAngles = angle;
    }
}

/// <summary>Another renderer shows whatever sprite this object's renderer shows, every frame.</summary>
public sealed class SpriteFollower : Component
{
    /// <summary>The renderer that mirrors this one.</summary>
    public SpriteRenderer? follower;

    public SpriteRenderer? spriteRenderer;

    protected override void Start() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (follower != null && spriteRenderer != null) follower.Sprite = spriteRenderer.Sprite;
    }
}

/// <summary>
/// Hides its object <see cref="AutoTime"/> seconds after each time it is shown. The object is only
/// switched off, so it can be shown again, which schedules a new hide. A hide scheduled by an earlier
/// showing still falls due while the object is shown again.
/// </summary>
public sealed class AutoDestroy : Component
{
    public float AutoTime = 3f;

    // The hides due, by game time. A hide only matters while the object is shown, which is when its
    // per-frame step runs, so the step makes them; ones due while it was off had nothing to hide.
    private readonly List<double> _due = new(4);

    protected override void OnEnable()
    {
        DropPassed(Time.TimeAsDouble);
        _due.Add(Time.TimeAsDouble + AutoTime);
    }

    protected override void Update()
    {
        double now = Time.TimeAsDouble;
        for (int i = 0; i < _due.Count; i++)
        {
            if (_due[i] > now) continue;
            _due.RemoveAt(i);
            SceneObject.SetActive(false);
            return;
        }
    }

    private void DropPassed(double now)
    {
        for (int i = _due.Count - 1; i >= 0; i--)
            if (_due[i] <= now) _due.RemoveAt(i);
    }
}
