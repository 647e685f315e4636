using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Drawing.Skeletal;

/// <summary>
/// A skeleton on a scene object: plays its animations every frame (scaled by the game clock and
/// <see cref="TimeScale"/>) and draws its slots, in order, through the render list at the object's
/// place. The whole skeleton sorts as one renderer, by its sorting layer and order. The pose is
/// worked out when it is drawn or read, not every step, so a game run without a window only moves
/// the animations' clocks; game code that turns a bone by hand over the animated pose does so in
/// <see cref="AfterPose"/>.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    private Skeleton? _skeleton;
    private AnimationState? _state;
    private bool _posed;

    /// <summary>The skeleton, posed for the current time, once <see cref="Initialize"/> has run.</summary>
    public Skeleton? Skeleton
    {
        get
        {
            EnsurePosed();
            return _skeleton;
        }
    }

    /// <summary>Called each time the animations have posed the skeleton, to change the pose by hand.</summary>
    public Action<Skeleton>? AfterPose { get; set; }

    /// <summary>The animation tracks, once <see cref="Initialize"/> has run.</summary>
    public AnimationState? State => _state;

    /// <summary>Tint and opacity of every slot.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Playback speed factor of all tracks.</summary>
    public float TimeScale
    {
        get => _state?.TimeScale ?? 1f;
        set { if (_state is not null) _state.TimeScale = value; }
    }

    /// <summary>Gives the object a skeleton made from <paramref name="data"/>, its attachment names looked up through <paramref name="sprites"/>.</summary>
    public SkeletonAnimation Initialize(SkeletonData data, Func<string, Sprite?>? sprites, float defaultMix = 0f)
    {
        _skeleton = new Skeleton(data, sprites);
        _state = new AnimationState(data) { DefaultMix = defaultMix };
        return this;
    }

    public bool HasAnimation(string name) => _skeleton is not null && _skeleton.Data.HasAnimation(name);

    /// <summary>Plays a named animation on a track, looping or once; none when the skeleton lacks it.</summary>
    public TrackEntry? Play(string name, bool loop, int track = 0)
    {
        if (_state is null || _skeleton is null || !_skeleton.Data.HasAnimation(name)) return null;
        var entry = _state.SetAnimation(track, name, loop);
        // The new pose shows from this very frame, before the next step moves it on.
        _posed = false;
        return entry;
    }

    /// <summary>The name of the animation on a track, or none.</summary>
    public string? CurrentAnimation(int track = 0) => _state?.Current(track)?.Clip.Name;

    protected internal override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves the animations on by <paramref name="dt"/> seconds and poses the skeleton.</summary>
    public void Step(float dt)
    {
        if (_state is null || _skeleton is null) return;
        _state.Update(dt);
        _posed = false;
    }

    private void EnsurePosed()
    {
        if (_posed || _state is null || _skeleton is null) return;
        _posed = true;
        _state.Apply(_skeleton);
        AfterPose?.Invoke(_skeleton);
    }

    /// <summary>Where a bone's origin stands in the world, after the last pose.</summary>
    public Vector2 BoneWorldPosition(int bone)
    {
        if (_skeleton is null) return Transform.Position.XY();
        EnsurePosed();
        _skeleton.UpdateWorldTransform();
        var p = _skeleton.Bone(bone);
        return GetWorldFrame().Apply(p.WorldX, p.WorldY);
    }

    protected internal override void Emit(RenderList list)
    {
        var skeleton = _skeleton;
        if (skeleton is null || Color.A == 0) return;
        EnsurePosed();
        skeleton.UpdateWorldTransform();
        var frame = GetWorldFrame();
        var slots = skeleton.Data.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var pose = skeleton.Slot(i);
            var sprite = skeleton.SpriteOf(pose.Attachment);
            if (sprite is null || pose.Alpha <= 0f) continue;
            var slot = slots[i];
            var color = Multiply(Multiply(slot.Color, Color), pose.Alpha);
            if (color.A == 0) continue;
            ref var bone = ref skeleton.Bone(slot.Bone);
            // The attachment's own frame within the bone, then the bone's within the skeleton, then the object's in the world.
            float r = slot.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            var ax = new Vector2(bone.A * cos + bone.B * sin, bone.C * cos + bone.D * sin) * slot.ScaleX;
            var ay = new Vector2(-bone.A * sin + bone.B * cos, -bone.C * sin + bone.D * cos) * slot.ScaleY;
            var origin = bone.Apply(slot.X, slot.Y);
            var local = new WorldFrame(
                frame.Apply(origin.X, origin.Y),
                frame.AxisX * ax.X + frame.AxisY * ax.Y,
                frame.AxisX * ay.X + frame.AxisY * ay.Y);
            var size = sprite.WorldSize;
            float x0 = -sprite.Pivot.X * size.X, y0 = -sprite.Pivot.Y * size.Y;
            list.AddWorldQuad(this, local, sprite.Page, x0, y0, x0 + size.X, y0 + size.Y,
                sprite.U0, sprite.V0, sprite.U1, sprite.V1, color, sprite.Opaque);
        }
    }

    private static Rgba Multiply(Rgba a, Rgba b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    private static Rgba Multiply(Rgba a, float alpha) =>
        alpha >= 1f ? a : a with { A = (byte)MathF.Round(a.A * Math.Clamp(alpha, 0f, 1f)) };
}
