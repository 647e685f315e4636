using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Creatures;

/// <summary>
/// The effect a booster bubble carries: a steady stream of sparks from its burst, thrown in turn in
/// each of its directions and coloured in turn from its palette. The sparks stay where they were
/// thrown, so a flying booster leaves a trail behind it.
/// </summary>
public sealed class BoosterEffect : Component
{
    /// <summary>Seconds between two throws, and sparks per throw.</summary>
    public float interval = 0.05f;
    public int perThrow = 2;

    /// <summary>Colours taken in turn, one per throw (none: the burst's own colour).</summary>
    public Rgba[] palette = [];

    /// <summary>Directions in degrees taken in turn, one per throw (none: the burst's own direction).</summary>
    public float[] directions = [];

    private ParticleBurst? _burst;
    private float _due;
    private int _turn;

    protected override void Start() => _burst = GetComponent<ParticleBurst>();

    protected override void Update()
    {
        if (_burst == null) return;
        _due -= Time.DeltaTime;
        if (_due > 0) return;
        _due += interval;
        if (_due < 0) _due = interval;
        if (palette.Length > 0)
        {
            var c = palette[_turn % palette.Length];
            _burst.StartColor = c;
            _burst.EndColor = c.WithAlpha(0);
        }
        if (directions.Length > 0) _burst.Direction = directions[_turn % directions.Length];
        _burst.Emit(perThrow);
        _turn++;
    }
}
