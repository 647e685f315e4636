namespace Poplar.Engine.Drawing.Skeletal;

/// <summary>
/// An animation playing on a track: where it is, whether it loops, and its own speed factor. Entries
/// are reused once replaced (so starting animations allocates nothing in the long run): keep one only
/// while it plays.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry() { }

    public SkeletonClip Clip { get; internal set; } = null!;
    public int Track { get; internal set; }
    public bool Loop { get; internal set; }

    /// <summary>Seconds played, scaled by the speed factors; it runs on past the end of a loop.</summary>
    public float Time { get; internal set; }

    /// <summary>This entry's own speed factor, on top of the state's.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>True once an animation played once has reached its end.</summary>
    public bool IsComplete => !Loop && Time >= Clip.Duration;

    /// <summary>The time within the animation that its pose is taken at.</summary>
    public float AnimationTime => Loop ? Time % Clip.Duration : MathF.Min(Time, Clip.Duration);

    /// <summary>Seconds over which this entry blends in over the one it replaced.</summary>
    internal float MixDuration;
    internal float MixTime;
    internal TrackEntry? MixingFrom;
    internal bool Started;
    internal bool CompleteRaised;
}

/// <summary>
/// Plays named animations of a skeleton on numbered tracks, looping or once, with a speed factor;
/// raises the animations' events as playback passes them and a completion signal at the end of an
/// animation played once (and at the end of each pass of a loop). Tracks apply in number order,
/// each over the last. A new animation on a busy track can blend in over a short mix.
/// </summary>
public sealed class AnimationState
{
    /// <summary>Tracks there is room for: the game uses track 0, and a few more serve overlays.</summary>
    public const int TrackCount = 4;

    private readonly TrackEntry?[] _tracks = new TrackEntry?[TrackCount];
    private readonly Stack<TrackEntry> _free = new();

    public AnimationState(SkeletonData data) => Data = data;

    public SkeletonData Data { get; }

    /// <summary>Speed factor of every track (1 plays at the animations' own pace).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds a new animation takes to blend in over the one it replaces on its track (0 cuts).</summary>
    public float DefaultMix { get; set; }

    /// <summary>Raised when playback passes an event (the entry, the event).</summary>
    public event Action<TrackEntry, SkeletonEvent>? EventRaised;

    /// <summary>Raised when an animation played once reaches its end, and at the end of each pass of a loop.</summary>
    public event Action<TrackEntry>? Completed;

    /// <summary>The entry playing on a track, or none.</summary>
    public TrackEntry? Current(int track) => _tracks[track];

    /// <summary>Plays a named animation on a track from its start, replacing what played there.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var clip = Data.FindAnimation(name)
            ?? throw new ArgumentException($"The skeleton '{Data.Name}' has no animation named '{name}'.", nameof(name));
        return SetAnimation(track, clip, loop);
    }

    public TrackEntry SetAnimation(int track, SkeletonClip clip, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(track, TrackCount);
        var old = _tracks[track];
        var entry = _free.Count > 0 ? _free.Pop() : new TrackEntry();
        entry.Clip = clip;
        entry.Track = track;
        entry.Loop = loop;
        entry.Time = 0f;
        entry.TimeScale = 1f;
        entry.Started = false;
        entry.CompleteRaised = false;
        entry.MixTime = 0f;
        entry.MixDuration = old is not null ? DefaultMix : 0f;
        entry.MixingFrom = null;
        if (old is not null)
        {
            // Only the pose being left blends; anything it was itself blending from is let go.
            if (old.MixingFrom is not null) Release(old.MixingFrom);
            old.MixingFrom = null;
            if (entry.MixDuration > 0f) entry.MixingFrom = old;
            else Release(old);
        }
        _tracks[track] = entry;
        return entry;
    }

    /// <summary>Stops a track: the bones it drove go back to their set-up pose at the next apply.</summary>
    public void ClearTrack(int track)
    {
        var e = _tracks[track];
        if (e is null) return;
        if (e.MixingFrom is not null) Release(e.MixingFrom);
        Release(e);
        _tracks[track] = null;
    }

    private void Release(TrackEntry e)
    {
        e.MixingFrom = null;
        _free.Push(e);
    }

    /// <summary>Moves every track on by <paramref name="dt"/> seconds, raising the events and completions passed.</summary>
    public void Update(float dt)
    {
        for (int t = 0; t < TrackCount; t++)
        {
            var e = _tracks[t];
            if (e is null) continue;
            float step = dt * TimeScale * e.TimeScale;
            var from = e.MixingFrom;
            if (from is not null)
            {
                from.Time += step;
                e.MixTime += dt;
                if (e.MixTime >= e.MixDuration)
                {
                    Release(from);
                    e.MixingFrom = null;
                }
            }
            // The first step of an entry starts just before 0, so an event keyed at 0 is raised too.
            float before = e.Started ? e.Time : -1e-6f;
            e.Started = true;
            e.Time += step;
            RaiseEvents(e, before, e.Time);
            // A handler may have replaced this entry; it then raises nothing more here.
            if (!ReferenceEquals(_tracks[t], e)) continue;
            RaiseCompletions(e, before, e.Time);
        }
    }

    private void RaiseEvents(TrackEntry e, float before, float after)
    {
        var events = e.Clip.Events;
        if (events.Count == 0 || EventRaised is null || after <= before) return;
        float d = e.Clip.Duration;
        if (!e.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = events[i].Time;
                if (at > before && at <= after) EventRaised(e, events[i]);
            }
            return;
        }
        int firstPass = (int)MathF.Floor(before / d), lastPass = (int)MathF.Floor(after / d);
        for (int pass = firstPass; pass <= lastPass; pass++)
            for (int i = 0; i < events.Count; i++)
            {
                float at = pass * d + events[i].Time;
                if (at > before && at <= after) EventRaised(e, events[i]);
            }
    }

    private void RaiseCompletions(TrackEntry e, float before, float after)
    {
        float d = e.Clip.Duration;
        if (!e.Loop)
        {
            if (!e.CompleteRaised && after >= d)
            {
                e.CompleteRaised = true;
                Completed?.Invoke(e);
            }
            return;
        }
        int passes = (int)MathF.Floor(after / d) - (int)MathF.Floor(MathF.Max(before, 0f) / d);
        for (int i = 0; i < passes && ReferenceEquals(_tracks[e.Track], e); i++) Completed?.Invoke(e);
    }

    /// <summary>Poses the skeleton: set-up pose, then each track over the last (blending in where a mix runs).</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        for (int t = 0; t < TrackCount; t++)
        {
            var e = _tracks[t];
            if (e is null) continue;
            if (e.MixingFrom is { } from)
            {
                ApplyEntry(skeleton, from, 1f);
                ApplyEntry(skeleton, e, Math.Clamp(e.MixTime / e.MixDuration, 0f, 1f));
            }
            else ApplyEntry(skeleton, e, 1f);
        }
    }

    private static void ApplyEntry(Skeleton skeleton, TrackEntry e, float alpha)
    {
        var clip = e.Clip;
        float time = e.AnimationTime;
        var bones = skeleton.Data.Bones;
        var timelines = clip.BoneTimelines;
        for (int i = 0; i < timelines.Count; i++)
        {
            var tl = timelines[i];
            float v = tl.Curve.Evaluate(time);
            var setup = bones[tl.Bone];
            ref var p = ref skeleton.Bone(tl.Bone);
            switch (tl.Property)
            {
                case BoneProperty.Rotation: p.Rotation += (setup.Rotation + v - p.Rotation) * alpha; break;
                case BoneProperty.X: p.X += (setup.X + v - p.X) * alpha; break;
                case BoneProperty.Y: p.Y += (setup.Y + v - p.Y) * alpha; break;
                case BoneProperty.ScaleX: p.ScaleX += (setup.ScaleX * v - p.ScaleX) * alpha; break;
                case BoneProperty.ScaleY: p.ScaleY += (setup.ScaleY * v - p.ScaleY) * alpha; break;
            }
        }
        var attachments = clip.AttachmentTimelines;
        for (int i = 0; i < attachments.Count; i++)
        {
            var tl = attachments[i];
            int a = tl.At(time);
            // A picture switches at once rather than blending: it follows the entry that has more weight.
            if (a != -2 && alpha >= 0.5f) skeleton.Slot(tl.Slot).Attachment = a;
        }
        var alphas = clip.AlphaTimelines;
        for (int i = 0; i < alphas.Count; i++)
        {
            var tl = alphas[i];
            ref var s = ref skeleton.Slot(tl.Slot);
            s.Alpha += (tl.Curve.Evaluate(time) - s.Alpha) * alpha;
        }
    }
}
