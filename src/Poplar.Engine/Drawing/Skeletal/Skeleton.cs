using System.Numerics;

namespace Poplar.Engine.Drawing.Skeletal;

/// <summary>
/// One bone's pose: its local place, turn and scale (which animations and game code set), and the
/// frame it lands in within the skeleton once <see cref="Skeleton.UpdateWorldTransform"/> has run:
/// a local point (x, y) of the bone lies at (A x + B y + WorldX, C x + D y + WorldY).
/// </summary>
public struct BonePose
{
    public float X, Y, Rotation, ScaleX, ScaleY;
    public float A, B, C, D, WorldX, WorldY;

    /// <summary>Where a point of the bone's own frame lies in the skeleton's frame.</summary>
    public readonly Vector2 Apply(float x, float y) => new(A * x + B * y + WorldX, C * x + D * y + WorldY);

    /// <summary>The bone's turn in the skeleton's frame, in degrees.</summary>
    public readonly float WorldRotation => MathF.Atan2(C, A) * (180f / MathF.PI);
}

/// <summary>One slot's state: the attachment it shows (−1 none) and its opacity factor.</summary>
public struct SlotPose
{
    public int Attachment;
    public float Alpha;
}

/// <summary>
/// A posed skeleton made from a <see cref="SkeletonData"/>: the bones' local poses and their frames,
/// the slots' attachments, and the sprites the attachment names stand for (looked up once, when the
/// skeleton is made). Posing and drawing allocate nothing.
/// </summary>
public sealed class Skeleton
{
    private readonly BonePose[] _bones;
    private readonly SlotPose[] _slots;
    private readonly Sprite?[] _sprites;

    /// <param name="sprites">The sprite of an attachment name, or none (the slot then draws nothing).</param>
    public Skeleton(SkeletonData data, Func<string, Sprite?>? sprites = null)
    {
        Data = data;
        _bones = new BonePose[data.Bones.Count];
        _slots = new SlotPose[data.Slots.Count];
        _sprites = new Sprite?[data.AttachmentNames.Count];
        if (sprites is not null)
            for (int i = 0; i < _sprites.Length; i++) _sprites[i] = sprites(data.AttachmentNames[i]);
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public int BoneCount => _bones.Length;
    public int SlotCount => _slots.Length;

    /// <summary>A bone's pose, to read or change (game code may turn a bone after the animation has posed it).</summary>
    public ref BonePose Bone(int index) => ref _bones[index];

    public ref SlotPose Slot(int index) => ref _slots[index];

    /// <summary>The sprite of an attachment number, or none.</summary>
    public Sprite? SpriteOf(int attachment) => attachment >= 0 && attachment < _sprites.Length ? _sprites[attachment] : null;

    /// <summary>The attachment name a slot shows now, or none.</summary>
    public string? AttachmentName(int slot)
    {
        int a = _slots[slot].Attachment;
        return a >= 0 ? Data.AttachmentNames[a] : null;
    }

    /// <summary>Puts every bone and slot back to the set-up pose.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        var slots = Data.Slots;
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i].Attachment = slots[i].Attachment;
            _slots[i].Alpha = 1f;
        }
    }

    internal void SetBonesToSetupPose()
    {
        var bones = Data.Bones;
        for (int i = 0; i < _bones.Length; i++)
        {
            var b = bones[i];
            ref var p = ref _bones[i];
            p.X = b.X; p.Y = b.Y; p.Rotation = b.Rotation; p.ScaleX = b.ScaleX; p.ScaleY = b.ScaleY;
        }
    }

    /// <summary>Works out every bone's frame in the skeleton from the local poses, parents first.</summary>
    public void UpdateWorldTransform()
    {
        var bones = Data.Bones;
        for (int i = 0; i < _bones.Length; i++)
        {
            ref var p = ref _bones[i];
            float r = p.Rotation * (MathF.PI / 180f);
            float cos = MathF.Cos(r), sin = MathF.Sin(r);
            float la = cos * p.ScaleX, lb = -sin * p.ScaleY, lc = sin * p.ScaleX, ld = cos * p.ScaleY;
            int parent = bones[i].Parent;
            if (parent < 0)
            {
                p.A = la; p.B = lb; p.C = lc; p.D = ld; p.WorldX = p.X; p.WorldY = p.Y;
                continue;
            }
            ref var q = ref _bones[parent];
            p.A = q.A * la + q.B * lc;
            p.B = q.A * lb + q.B * ld;
            p.C = q.C * la + q.D * lc;
            p.D = q.C * lb + q.D * ld;
            p.WorldX = q.A * p.X + q.B * p.Y + q.WorldX;
            p.WorldY = q.C * p.X + q.D * p.Y + q.WorldY;
        }
    }

    /// <summary>The bone of that name, −1 when there is none.</summary>
    public int FindBone(string name) => Data.FindBone(name);

    public int FindSlot(string name) => Data.FindSlot(name);
}
