using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Drawing;

/// <summary>
/// A burst of particles thrown from the object's position: each lives a while, flies at a random
/// speed and direction, falls with gravity and changes colour and size over its life. The particles
/// live in a fixed pool, simulated on game time in world space.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life, Size, Spin, Angle;
    }

    // Made at the first burst: a level keeps dozens of effects ready that most games never show.
    private const int FirstPoolSize = 32;
    private Particle[] _pool = Array.Empty<Particle>();
    private int _alive;

    /// <summary>Null draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    public int Count { get; set; } = 16;
    public int MaxParticles { get; set; } = 256;
    public float LifetimeMin { get; set; } = 0.4f;
    public float LifetimeMax { get; set; } = 0.8f;
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 3f;

    /// <summary>Centre of the emission directions in degrees (0 is +x, 90 is up) and their full spread.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;

    /// <summary>Particle size in world units at birth and at the end of life (scaled by a random factor).</summary>
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public float SizeJitter { get; set; } = 0.25f;

    public Rgba StartColor { get; set; } = Rgba.White;
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0);

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Spin in degrees per second, chosen in [-Spin, Spin] per particle.</summary>
    public float Spin { get; set; }

    /// <summary>Emit a burst every time the object is shown (pooled effects).</summary>
    public bool PlayOnEnable { get; set; } = true;

    public int AliveCount => _alive;

    public bool IsPlaying => _alive > 0;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    /// <summary>Clears what is flying and throws a new burst of <see cref="Count"/>.</summary>
    public void Play()
    {
        _alive = 0;
        Emit(Count);
    }

    public void Clear() => _alive = 0;

    public void Emit(int count)
    {
        var rnd = Runtime.Random;
        var origin = Transform.Position;
        for (int i = 0; i < count; i++)
        {
            if (_alive == _pool.Length)
            {
                if (_pool.Length == 0) _pool = new Particle[FirstPoolSize];
                else if (_pool.Length >= MaxParticles) return;
                else Array.Resize(ref _pool, Math.Min(_pool.Length * 2, MaxParticles));
            }
            float angle = (Direction + rnd.Range(-Spread / 2, Spread / 2)) * MathX.Deg2Rad;
            float speed = rnd.Range(SpeedMin, SpeedMax);
            ref var p = ref _pool[_alive++];
            p.Position = new Vector2(origin.X, origin.Y);
            p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            p.Age = 0;
            p.Life = MathF.Max(0.01f, rnd.Range(LifetimeMin, LifetimeMax));
            p.Size = 1f + rnd.Range(-SizeJitter, SizeJitter);
            p.Spin = Spin == 0 ? 0 : rnd.Range(-Spin, Spin);
            p.Angle = 0;
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds; spent ones return to the pool.</summary>
    public void Simulate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i--] = _pool[--_alive];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
    }

    /// <summary>Position, size and colour of a live particle (for tests and effects that follow them).</summary>
    public (Vector2 Position, float Size, Rgba Color) GetParticle(int index)
    {
        ref var p = ref _pool[index];
        float t = p.Age / p.Life;
        return (p.Position, MathX.LerpUnclamped(StartSize, EndSize, t) * p.Size, StartColor.Lerp(EndColor, t));
    }

    protected internal override void Emit(RenderList list)
    {
        var sprite = Sprite ?? list.WhiteSprite;
        if (sprite is null) return;
        for (int i = 0; i < _alive; i++)
        {
            var (pos, size, color) = GetParticle(i);
            if (color.A == 0 || size <= 0) continue;
            float h = size * 0.5f;
            ref var p = ref _pool[i];
            Vector2 ax, ay;
            if (p.Angle != 0)
            {
                float r = p.Angle * MathX.Deg2Rad;
                ax = new Vector2(MathF.Cos(r), MathF.Sin(r)) * h;
                ay = new Vector2(-ax.Y, ax.X);
            }
            else { ax = new Vector2(h, 0); ay = new Vector2(0, h); }
            list.AddWorldQuad(sprite, pos - ax + ay, pos - ax - ay, pos + ax - ay, pos + ax + ay, color, color, color, color);
        }
    }
}
