using Poplar.Engine.Curves;

namespace Poplar.Engine.Drawing.Skeletal;

/// <summary>
/// A bone of a skeleton's set-up pose: its parent (−1 for a root), and its place, turn (degrees,
/// counter-clockwise) and scale in the parent's frame.
/// </summary>
public sealed class BoneData(string name, int index, int parent, float x, float y, float rotation, float scaleX, float scaleY)
{
    public string Name { get; } = name;
    public int Index { get; } = index;
    public int Parent { get; } = parent;
    public float X { get; } = x;
    public float Y { get; } = y;
    public float Rotation { get; } = rotation;
    public float ScaleX { get; } = scaleX;
    public float ScaleY { get; } = scaleY;
}

/// <summary>
/// A slot: a picture drawn on a bone, placed by an offset, turn and scale in the bone's frame. Slots
/// draw in the order they were added, later ones on top. The picture is an attachment by name (a
/// sprite name); animations may switch it, and none draws nothing.
/// </summary>
public sealed class SlotData(string name, int index, int bone, int attachment, float x, float y, float rotation,
    float scaleX, float scaleY, Rgba color)
{
    public string Name { get; } = name;
    public int Index { get; } = index;
    public int Bone { get; } = bone;

    /// <summary>The set-up attachment's number in <see cref="SkeletonData.AttachmentNames"/>, −1 for none.</summary>
    public int Attachment { get; } = attachment;
    public float X { get; } = x;
    public float Y { get; } = y;
    public float Rotation { get; } = rotation;
    public float ScaleX { get; } = scaleX;
    public float ScaleY { get; } = scaleY;
    public Rgba Color { get; } = color;
}

/// <summary>
/// A skeleton's description: bones (parents before their children), slots in drawing order, the
/// attachment names they use and the named animations. Built in code; shared by every
/// <see cref="Skeleton"/> made from it, so it is not changed once skeletons use it.
/// </summary>
public sealed class SkeletonData
{
    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<string> _attachments = new();
    private readonly Dictionary<string, SkeletonClip> _animations = new(StringComparer.Ordinal);

    public SkeletonData(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => _bones;
    public IReadOnlyList<SlotData> Slots => _slots;
    public IReadOnlyList<string> AttachmentNames => _attachments;
    public IReadOnlyCollection<SkeletonClip> Animations => _animations.Values;

    /// <summary>Adds a bone; its parent, when given, must be added already.</summary>
    public BoneData AddBone(string name, string? parent, float x, float y, float rotation = 0f, float scaleX = 1f, float scaleY = 1f)
    {
        if (FindBone(name) >= 0) throw new ArgumentException($"The skeleton '{Name}' has a bone named '{name}' already.", nameof(name));
        int p = parent is null ? -1 : BoneIndex(parent);
        var bone = new BoneData(name, _bones.Count, p, x, y, rotation, scaleX, scaleY);
        _bones.Add(bone);
        return bone;
    }

    /// <summary>Adds a slot on top of those added before it.</summary>
    public SlotData AddSlot(string name, string bone, string? attachment, float x = 0f, float y = 0f, float rotation = 0f,
        float scaleX = 1f, float scaleY = 1f, Rgba? color = null)
    {
        if (FindSlot(name) >= 0) throw new ArgumentException($"The skeleton '{Name}' has a slot named '{name}' already.", nameof(name));
        var slot = new SlotData(name, _slots.Count, BoneIndex(bone), AttachmentId(attachment), x, y, rotation, scaleX, scaleY,
            color ?? Rgba.White);
        _slots.Add(slot);
        return slot;
    }

    /// <summary>Adds an animation of the given length in seconds; its timelines are added to it.</summary>
    public SkeletonClip AddAnimation(string name, float duration)
    {
        if (_animations.ContainsKey(name)) throw new ArgumentException($"The skeleton '{Name}' has an animation named '{name}' already.", nameof(name));
        var clip = new SkeletonClip(this, name, duration);
        _animations.Add(name, clip);
        return clip;
    }

    public SkeletonClip? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    public bool HasAnimation(string name) => _animations.ContainsKey(name);

    public int FindBone(string name)
    {
        for (int i = 0; i < _bones.Count; i++)
            if (_bones[i].Name == name) return i;
        return -1;
    }

    public int FindSlot(string name)
    {
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i].Name == name) return i;
        return -1;
    }

    internal int BoneIndex(string name)
    {
        int i = FindBone(name);
        return i >= 0 ? i : throw new ArgumentException($"The skeleton '{Name}' has no bone named '{name}'.", nameof(name));
    }

    internal int SlotIndex(string name)
    {
        int i = FindSlot(name);
        return i >= 0 ? i : throw new ArgumentException($"The skeleton '{Name}' has no slot named '{name}'.", nameof(name));
    }

    /// <summary>The number of an attachment name, added on first use; −1 for none.</summary>
    internal int AttachmentId(string? name)
    {
        if (name is null) return -1;
        int i = _attachments.IndexOf(name);
        if (i >= 0) return i;
        _attachments.Add(name);
        return _attachments.Count - 1;
    }
}

/// <summary>What a bone timeline drives. Turns and moves add to the set-up pose; scales multiply it.</summary>
public enum BoneProperty : byte
{
    Rotation,
    X,
    Y,
    ScaleX,
    ScaleY,
}

/// <summary>A bone property as a curve of the animation's time.</summary>
public sealed class BoneTimeline(int bone, BoneProperty property, Curve curve)
{
    public int Bone { get; } = bone;
    public BoneProperty Property { get; } = property;
    public Curve Curve { get; } = curve;
}

/// <summary>A slot's attachment switched at key times (held until the next key); −1 shows nothing.</summary>
public sealed class AttachmentTimeline(int slot, float[] times, int[] attachments)
{
    public int Slot { get; } = slot;
    public float[] Times { get; } = times;
    public int[] Attachments { get; } = attachments;

    /// <summary>The attachment shown at <paramref name="time"/>, or −2 before the first key (the slot keeps what it had).</summary>
    public int At(float time)
    {
        int shown = -2;
        for (int i = 0; i < Times.Length && Times[i] <= time; i++) shown = Attachments[i];
        return shown;
    }
}

/// <summary>A slot's opacity (a factor of its set-up colour's) as a curve of the animation's time.</summary>
public sealed class AlphaTimeline(int slot, Curve curve)
{
    public int Slot { get; } = slot;
    public Curve Curve { get; } = curve;
}

/// <summary>A named moment of an animation, raised when playback passes it.</summary>
public sealed class SkeletonEvent(string name, float time)
{
    public string Name { get; } = name;
    public float Time { get; } = time;
}

/// <summary>
/// A named animation of a skeleton: keyed bone timelines (Hermite curves), slot attachment and
/// opacity timelines, and events at key times. Built with the adding methods, then only read.
/// </summary>
public sealed class SkeletonClip
{
    private readonly SkeletonData _skeleton;
    private readonly List<BoneTimeline> _bones = new();
    private readonly List<AttachmentTimeline> _attachments = new();
    private readonly List<AlphaTimeline> _alphas = new();
    private readonly List<SkeletonEvent> _events = new();

    internal SkeletonClip(SkeletonData skeleton, string name, float duration)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(duration);
        _skeleton = skeleton;
        Name = name;
        Duration = duration;
    }

    public string Name { get; }

    /// <summary>Length in seconds: a looping animation starts over here, one played once holds its pose.</summary>
    public float Duration { get; }

    public IReadOnlyList<BoneTimeline> BoneTimelines => _bones;
    public IReadOnlyList<AttachmentTimeline> AttachmentTimelines => _attachments;
    public IReadOnlyList<AlphaTimeline> AlphaTimelines => _alphas;

    /// <summary>The events, in time order.</summary>
    public IReadOnlyList<SkeletonEvent> Events => _events;

    /// <summary>A bone property through a curve.</summary>
    public SkeletonClip Key(string bone, BoneProperty property, Curve curve)
    {
        _bones.Add(new BoneTimeline(_skeleton.BoneIndex(bone), property, curve));
        return this;
    }

    /// <summary>
    /// A bone property through (time, value) keys: the first and last key flat, the ones between
    /// smoothed from their neighbours, so a pose flows through them.
    /// </summary>
    public SkeletonClip Key(string bone, BoneProperty property, params (float Time, float Value)[] keys)
    {
        var curve = new Curve();
        for (int i = 0; i < keys.Length; i++)
        {
            if (i == 0 || i == keys.Length - 1) curve.AddKey(keys[i].Time, keys[i].Value);
            else curve.AddSmoothKey(keys[i].Time, keys[i].Value);
        }
        return Key(bone, property, curve);
    }

    public SkeletonClip Rotate(string bone, params (float Time, float Degrees)[] keys) => Key(bone, BoneProperty.Rotation, keys);
    public SkeletonClip MoveX(string bone, params (float Time, float Offset)[] keys) => Key(bone, BoneProperty.X, keys);
    public SkeletonClip MoveY(string bone, params (float Time, float Offset)[] keys) => Key(bone, BoneProperty.Y, keys);
    public SkeletonClip ScaleX(string bone, params (float Time, float Factor)[] keys) => Key(bone, BoneProperty.ScaleX, keys);
    public SkeletonClip ScaleY(string bone, params (float Time, float Factor)[] keys) => Key(bone, BoneProperty.ScaleY, keys);

    /// <summary>Switches a slot's picture at key times (null shows nothing).</summary>
    public SkeletonClip Attach(string slot, params (float Time, string? Attachment)[] keys)
    {
        var times = new float[keys.Length];
        var ids = new int[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw new ArgumentException("Attachment keys must be in time order.", nameof(keys));
            times[i] = keys[i].Time;
            ids[i] = _skeleton.AttachmentId(keys[i].Attachment);
        }
        _attachments.Add(new AttachmentTimeline(_skeleton.SlotIndex(slot), times, ids));
        return this;
    }

    /// <summary>A slot's opacity factor through (time, value) keys.</summary>
    public SkeletonClip Fade(string slot, params (float Time, float Alpha)[] keys)
    {
        _alphas.Add(new AlphaTimeline(_skeleton.SlotIndex(slot), Curve.Flat(keys)));
        return this;
    }

    /// <summary>An event at a time within the animation (0 … <see cref="Duration"/>).</summary>
    public SkeletonClip Event(string name, float time)
    {
        if (time < 0f || time > Duration) throw new ArgumentOutOfRangeException(nameof(time), time, "An event lies within its animation.");
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > time) i--;
        _events.Insert(i, new SkeletonEvent(name, time));
        return this;
    }
}
