using Poplar.Engine.Drawing.Skeletal;
using Poplar.Game.Art;

namespace Poplar.Game.Creatures;

/// <summary>
/// The skeletons of the board's creatures: the panda character (freed pandas and the baby pandas),
/// the small panda awake in its bubble, and the spider. Places are in the pictures' own units (a
/// painted pixel is 1/128), as the shooter's are, so the objects carrying them are drawn smaller.
/// Each is made once and shared.
/// </summary>
public static class CreatureSkeletons
{
    // The character's animations.
    public const string Stand = "stand", Fall = "fall", Rest = "rest", Idle = "idle", Cheer = "cheer", Sulk = "sulk", Sleep = "sleep";

    // The small panda's and the spider's.
    public const string Awake = "awake", Fly = "fly", Kick = "kick";

    /// <summary>Seconds of one pass of the baby's loops (each a run of 0.05 s steps).</summary>
    public const float IdleSeconds = 0.8f, CheerSeconds = 0.6f, SulkSeconds = 1f;

    /// <summary>Seconds of one pass of the spider's idle: its legs tap and it blinks.</summary>
    public const float SpiderIdleSeconds = 0.6f;

    private static float U(float pixels) => pixels / ArtNames.BubblePixels;

    // Made before the skeletons that use it: static members start in the order they are written.
    private static readonly string[] LegBones = ["leg_l0", "leg_l1", "leg_l2", "leg_l3", "leg_r0", "leg_r1", "leg_r2", "leg_r3"];

    public static SkeletonData Character { get; } = BuildCharacter();
    public static SkeletonData SmallPanda { get; } = BuildSmallPanda();
    public static SkeletonData Spider { get; } = BuildSpider();

    private static SkeletonData BuildCharacter()
    {
        var d = new SkeletonData("character");
        d.AddBone("root", null, 0f, 0f);
        d.AddBone("hips", "root", 0f, U(70));
        d.AddBone("neck", "hips", 0f, U(104));
        d.AddBone("arm_back", "hips", U(-50), U(92), -14f);
        d.AddBone("arm_front", "hips", U(50), U(92), 14f);
        d.AddBone("leg_back", "root", U(-30), U(72));
        d.AddBone("leg_front", "root", U(30), U(72));

        d.AddSlot("leg_back", "leg_back", ShooterArt.PandaLeg);
        d.AddSlot("leg_front", "leg_front", ShooterArt.PandaLeg);
        d.AddSlot("arm_back", "arm_back", ShooterArt.PandaArm);
        d.AddSlot("body", "hips", CreatureArt.PandaBody);
        d.AddSlot("head", "neck", ShooterArt.PandaHead);
        d.AddSlot("face", "neck", ShooterArt.FaceIdle);
        d.AddSlot("arm_front", "arm_front", ShooterArt.PandaArm);

        // Standing where it landed: breathing, a little wave now and then, a blink.
        d.AddAnimation(Stand, 3f)
            .ScaleY("hips", (0f, 1f), (1.5f, 1.04f), (3f, 1f))
            .Rotate("neck", (0f, 0f), (1.5f, 4f), (3f, 0f))
            .Rotate("arm_front", (0f, 0f), (1.9f, 0f), (2.1f, 150f), (2.3f, 120f), (2.5f, 150f), (2.8f, 0f), (3f, 0f))
            .Attach("face", (0f, ShooterArt.FaceIdle), (1.2f, ShooterArt.FaceBlink), (1.32f, ShooterArt.FaceIdle),
                (2.05f, ShooterArt.FaceHappy), (2.75f, ShooterArt.FaceIdle));

        // Falling: paws up and paddling, legs dangling, delighted.
        d.AddAnimation(Fall, 0.6f)
            .Rotate("arm_back", (0f, -150f), (0.3f, -120f), (0.6f, -150f))
            .Rotate("arm_front", (0f, 120f), (0.3f, 150f), (0.6f, 120f))
            .Rotate("leg_back", (0f, -10f), (0.3f, 12f), (0.6f, -10f))
            .Rotate("leg_front", (0f, 12f), (0.3f, -10f), (0.6f, 12f))
            .Attach("face", (0f, ShooterArt.FaceHappy));

        // The baby's resting picture is the set-up pose.
        d.AddAnimation(Rest, 0.05f);

        // Idle pass: looks about, blinks.
        d.AddAnimation(Idle, IdleSeconds)
            .Rotate("neck", (0f, 0f), (0.2f, 8f), (0.5f, -8f), (0.8f, 0f))
            .Rotate("arm_front", (0f, 0f), (0.4f, 20f), (0.8f, 0f))
            .Attach("face", (0f, ShooterArt.FaceIdle), (0.45f, ShooterArt.FaceBlink), (0.55f, ShooterArt.FaceIdle));

        // Cheer pass: a hop with both paws up.
        d.AddAnimation(Cheer, CheerSeconds)
            .MoveY("root", (0f, 0f), (0.2f, U(40)), (0.4f, 0f), (0.6f, 0f))
            .ScaleY("hips", (0f, 0.92f), (0.1f, 1.06f), (0.4f, 1f), (0.48f, 0.9f), (0.6f, 0.92f))
            .Rotate("arm_back", (0f, -150f), (0.3f, -175f), (0.6f, -150f))
            .Rotate("arm_front", (0f, 150f), (0.3f, 175f), (0.6f, 150f))
            .Attach("face", (0f, ShooterArt.FaceHappy));

        // Sulk pass: slumped, head shaking slowly.
        d.AddAnimation(Sulk, SulkSeconds)
            .ScaleY("hips", (0f, 0.95f), (0.5f, 0.91f), (1f, 0.95f))
            .MoveY("neck", (0f, U(-6)), (0.5f, U(-10)), (1f, U(-6)))
            .Rotate("neck", (0f, 8f), (0.5f, -8f), (1f, 8f))
            .Rotate("arm_back", (0f, 14f), (1f, 14f))
            .Rotate("arm_front", (0f, -14f), (1f, -14f))
            .Attach("face", (0f, ShooterArt.FaceSad));

        // Asleep in the leaf: curled, breathing slowly, eyes shut.
        d.AddAnimation(Sleep, 2.4f)
            .ScaleY("hips", (0f, 0.9f), (1.2f, 0.95f), (2.4f, 0.9f))
            .Rotate("neck", (0f, 12f), (1.2f, 16f), (2.4f, 12f))
            .Rotate("arm_front", (0f, 40f), (2.4f, 40f))
            .Attach("face", (0f, ShooterArt.FaceBlink));
        return d;
    }

    private static SkeletonData BuildSmallPanda()
    {
        var d = new SkeletonData("smallpanda");
        // The root is the bubble's centre; the head rests low in the bubble, paws on its rim.
        d.AddBone("root", null, 0f, 0f);
        d.AddBone("neck", "root", 0f, U(-68));
        d.AddBone("paw_left", "root", U(-44), U(-52), 160f);
        d.AddBone("paw_right", "root", U(44), U(-52), -160f);
        d.AddSlot("head", "neck", ShooterArt.PandaHead);
        d.AddSlot("face", "neck", ShooterArt.FaceIdle);
        d.AddSlot("paw_left", "paw_left", ShooterArt.PandaArm, 0f, 0f, 0f, 0.8f, 0.55f);
        d.AddSlot("paw_right", "paw_right", ShooterArt.PandaArm, 0f, 0f, 0f, 0.8f, 0.55f);

        // Awake, waiting to be freed: a sway, a blink, a tap on the bubble now and then.
        d.AddAnimation(Awake, 2.6f)
            .Rotate("neck", (0f, 0f), (0.65f, 6f), (1.95f, -6f), (2.6f, 0f))
            .Rotate("paw_left", (0f, 0f), (1.2f, 0f), (1.35f, -18f), (1.5f, 0f), (1.65f, -18f), (1.8f, 0f), (2.6f, 0f))
            .Attach("face", (0f, ShooterArt.FaceIdle), (0.9f, ShooterArt.FaceBlink), (1.02f, ShooterArt.FaceIdle));

        // Freed and flying: paws out, happy.
        d.AddAnimation(Fly, 0.4f)
            .Rotate("paw_left", (0f, 60f), (0.2f, 80f), (0.4f, 60f))
            .Rotate("paw_right", (0f, -60f), (0.2f, -80f), (0.4f, -60f))
            .Attach("face", (0f, ShooterArt.FaceHappy));
        return d;
    }

    private static SkeletonData BuildSpider()
    {
        var d = new SkeletonData("spider");
        d.AddBone("root", null, 0f, 0f);
        d.AddBone("body", "root", 0f, 0f);
        // Four legs a side, fanned from the front down to the back; the left ones are mirrored.
        float[] angles = [38f, 14f, -12f, -36f];
        for (int i = 0; i < 4; i++)
        {
            d.AddBone(LegBones[i], "body", U(-26), U(10 - i * 9), -angles[i], -1f, 1f);
            d.AddBone(LegBones[4 + i], "body", U(26), U(10 - i * 9), angles[i]);
        }
        foreach (var leg in LegBones) d.AddSlot(leg, leg, CreatureArt.SpiderLeg);
        d.AddSlot("body", "body", CreatureArt.SpiderBody);

        // One idle pass: the legs tap in turn, the body bobs, a blink.
        var idle = d.AddAnimation(Idle, SpiderIdleSeconds)
            .MoveY("body", (0f, 0f), (0.3f, U(-4)), (0.6f, 0f))
            .Attach("body", (0f, CreatureArt.SpiderBody), (0.35f, CreatureArt.SpiderBlink), (0.45f, CreatureArt.SpiderBody));
        for (int i = 0; i < LegBones.Length; i++)
        {
            float at = 0.05f + (i % 4) * 0.1f;
            idle.Rotate(LegBones[i], (0f, 0f), (at, 0f), (at + 0.06f, 12f), (at + 0.12f, 0f), (0.6f, 0f));
        }

        // Torn off: every leg kicks.
        var kick = d.AddAnimation(Kick, 0.24f);
        for (int i = 0; i < LegBones.Length; i++)
        {
            float a = i % 2 == 0 ? 22f : -22f;
            kick.Rotate(LegBones[i], (0f, 0f), (0.12f, a), (0.24f, 0f));
        }
        kick.Attach("body", (0f, CreatureArt.SpiderBlink));
        return d;
    }
}
