using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>The look of a pot splash: it swells a little and fades out over its one second.</summary>
public sealed class SplashFade : Component
{
    /// <summary>Seconds over which the splash fades.</summary>
    public float lifetime = 1f;

    /// <summary>How much larger the splash is at the end.</summary>
    public float growth = 0.35f;

    private SpriteRenderer? _renderer;
    private Vector3 _scale;
    private float _age;

    protected override void OnEnable()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _scale = Transform.LocalScale;
        _age = 0f;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        float t = Math.Clamp(_age / lifetime, 0f, 1f);
        Transform.LocalScale = _scale * (1f + growth * t);
        if (_renderer != null) _renderer.Color = _renderer.Color.WithAlpha((byte)(255 * (1f - t)));
    }
}
