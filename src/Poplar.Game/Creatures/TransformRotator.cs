using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>
/// Turns its object about z every physics step (positive speed counter-clockwise). On the object
/// named "switch (1)" it also pulses the picture's opacity between 0.19 and 1.
/// </summary>
public sealed class TransformRotator : Component
{
    /// <summary>Degrees per physics step.</summary>
    public float speed = -1f;

    /// <summary>The pulsing picture and its colour.</summary>
    public SpriteRenderer? Me;
    public Rgba C = Rgba.White;

    /// <summary>The pulse is fading.</summary>
    public bool Down = true;

    public const string PulsingObjectName = "switch (1)";
    private const float PulseStep = 1f / 128f, PulseLow = 0.19f;

    protected override void Start()
    {
        if (Name != PulsingObjectName) return;
        Me = GetComponent<SpriteRenderer>();
        if (Me != null) C = Me.Color;
    }

    protected override void FixedUpdate()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new System.Numerics.Vector3(e.X, e.Y, MathX.Wrap360(e.Z + speed));
        if (Name != PulsingObjectName || Me == null) return;
        float a = C.A / 255f;
        if (Down)
        {
            a -= PulseStep;
            if (a < PulseLow) Down = false;
        }
        else
        {
            a += PulseStep;
            if (a >= 1f)
            {
                a = 1f;
                Down = true;
            }
        }
        C = C with { A = (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255f) };
        Me.Color = C;
    }
}
