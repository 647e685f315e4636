using Poplar.Engine.Drawing.Skeletal;
using Poplar.Game.Art;
using A = Poplar.Game.Art.GameArt;

namespace Poplar.Game.Aim;

/// <summary>
/// The skeletons of the shooter: the panda who throws beside the cannon, and the cannon's barrel.
/// Places are in the pictures' own units (a painted pixel is 1/128), so the objects carrying them
/// are drawn at 1 / <see cref="ShooterArt.Density"/>. Both are made once and shared: a skeleton's
/// description is only read once made.
/// </summary>
public static class ShooterSkeletons
{
    public const string Idle = "idle", Win = "win", Throw = "throw", Lose = "lose", Aim = "aim";
    public const string CannonShoot = "shoot";

    /// <summary>The character's animations by their place in the shooter's list: idle, win, throw, lose.</summary>
    public static readonly string[] ActionAnimations = [Idle, Win, Throw, Lose];

    /// <summary>Seconds over which the panda blends from one animation into the next.</summary>
    public const float PandaMix = 0.15f;

    private static float U(float pixels) => pixels / ArtNames.BubblePixels;

    public static SkeletonData Panda { get; } = BuildPanda();
    public static SkeletonData Cannon { get; } = BuildCannon();

    /// <summary>Bones the game turns by hand: the neck follows the aim.</summary>
    public const string NeckBone = "neck";

    private static SkeletonData BuildPanda()
    {
        var d = new SkeletonData("panda");
        // The root stands between the feet.
        d.AddBone("root", null, 0f, 0f);
        d.AddBone("hips", "root", 0f, U(70));
        d.AddBone(NeckBone, "hips", 0f, U(104));
        d.AddBone("arm_back", "hips", U(-50), U(92), -14f);
        d.AddBone("arm_front", "hips", U(50), U(92), 38f);
        d.AddBone("leg_back", "root", U(-30), U(72));
        d.AddBone("leg_front", "root", U(30), U(72));

        d.AddSlot("shadow", "root", ShooterArt.PandaShadow, 0f, U(2));
        d.AddSlot("leg_back", "leg_back", ShooterArt.PandaLeg);
        d.AddSlot("leg_front", "leg_front", ShooterArt.PandaLeg);
        d.AddSlot("arm_back", "arm_back", ShooterArt.PandaArm);
        d.AddSlot("body", "hips", ShooterArt.PandaBody);
        d.AddSlot("head", NeckBone, ShooterArt.PandaHead);
        d.AddSlot("face", NeckBone, ShooterArt.FaceIdle);
        d.AddSlot("arm_front", "arm_front", ShooterArt.PandaArm);

        // Idle: breathing, a slow sway, a blink.
        d.AddAnimation(Idle, 2.4f)
            .ScaleY("hips", (0f, 1f), (1.2f, 1.035f), (2.4f, 1f))
            .Rotate(NeckBone, (0f, 0f), (1.2f, -3f), (2.4f, 0f))
            .Rotate("arm_back", (0f, 0f), (1.2f, -5f), (2.4f, 0f))
            .Rotate("arm_front", (0f, 0f), (1.2f, 4f), (2.4f, 0f))
            .Attach("face", (0f, ShooterArt.FaceIdle), (1.9f, ShooterArt.FaceBlink), (2.04f, ShooterArt.FaceIdle));

        // Aim: leaning toward the cannon, the throwing paw up and ready, eyes on the shot.
        d.AddAnimation(Aim, 1f)
            .Rotate("hips", (0f, -4f), (0.5f, -5.5f), (1f, -4f))
            .ScaleY("hips", (0f, 1.01f), (0.5f, 1.03f), (1f, 1.01f))
            .Rotate("arm_front", (0f, 62f), (0.5f, 68f), (1f, 62f))
            .Rotate("arm_back", (0f, -8f), (1f, -8f))
            .Attach("face", (0f, ShooterArt.FaceFocus));

        // Throw: wind back, swing through toward the cannon's mouth. The shooter goes back to idle
        // 0.2 s after the launch, so the swing is over by then.
        d.AddAnimation(Throw, 0.3f)
            .Rotate("arm_front", (0f, 20f), (0.06f, -48f), (0.16f, 122f), (0.3f, 100f))
            .Rotate("arm_back", (0f, 0f), (0.06f, 18f), (0.16f, -20f), (0.3f, -10f))
            .Rotate("hips", (0f, 0f), (0.06f, 7f), (0.16f, -9f), (0.3f, -6f))
            .Rotate(NeckBone, (0f, 0f), (0.06f, 6f), (0.16f, -10f), (0.3f, -6f))
            .ScaleY("hips", (0f, 1f), (0.06f, 0.94f), (0.16f, 1.06f), (0.3f, 1.02f))
            .Attach("face", (0f, ShooterArt.FaceThrow));

        // Win: hopping with both paws up.
        d.AddAnimation(Win, 0.8f)
            .MoveY("root", (0f, 0f), (0.22f, U(46)), (0.44f, 0f), (0.8f, 0f))
            .ScaleY("hips", (0f, 0.94f), (0.1f, 1.05f), (0.44f, 1f), (0.52f, 0.92f), (0.8f, 0.94f))
            .Rotate("arm_back", (0f, -150f), (0.4f, -172f), (0.8f, -150f))
            .Rotate("arm_front", (0f, 112f), (0.4f, 134f), (0.8f, 112f))
            .Rotate(NeckBone, (0f, 4f), (0.4f, -4f), (0.8f, 4f))
            .Attach("face", (0f, ShooterArt.FaceHappy));

        // Lose: slumped, paws hanging, a slow sigh.
        d.AddAnimation(Lose, 2f)
            .ScaleY("hips", (0f, 0.96f), (1f, 0.92f), (2f, 0.96f))
            .MoveY(NeckBone, (0f, U(-6)), (1f, U(-10)), (2f, U(-6)))
            .Rotate(NeckBone, (0f, 10f), (1f, 13f), (2f, 10f))
            .Rotate("arm_back", (0f, 12f), (2f, 12f))
            .Rotate("arm_front", (0f, -36f), (2f, -36f))
            .Attach("face", (0f, ShooterArt.FaceSad));
        return d;
    }

    private static SkeletonData BuildCannon()
    {
        var d = new SkeletonData("cannon");
        // The root is the centre of the bubble in the mouth, the point the head turns about.
        d.AddBone("root", null, 0f, 0f);
        d.AddBone("barrel", "root", 0f, 0f);
        d.AddBone("ring", "root", 0f, 0f);
        d.AddSlot("barrel", "barrel", ShooterArt.CannonBarrel);
        d.AddSlot("ring", "ring", ShooterArt.CannonRing);

        d.AddAnimation(Idle, 1f);
        // Shot: a short squash while the bubble waits at the launcher (0.13 s), the kick back as it leaves, then settling.
        d.AddAnimation(CannonShoot, 0.5f)
            .MoveY("barrel", (0f, 0f), (0.1f, U(8)), (0.13f, U(8)), (0.18f, U(-22)), (0.5f, 0f))
            .ScaleY("barrel", (0f, 1f), (0.1f, 0.92f), (0.13f, 0.92f), (0.18f, 1.06f), (0.5f, 1f))
            .ScaleX("ring", (0f, 1f), (0.13f, 0.94f), (0.18f, 1.14f), (0.5f, 1f))
            .ScaleY("ring", (0f, 1f), (0.13f, 0.94f), (0.18f, 1.14f), (0.5f, 1f));
        return d;
    }
}
