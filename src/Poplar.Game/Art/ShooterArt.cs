namespace Poplar.Game.Art;

/// <summary>
/// Names of the shooter's pictures: the panda who throws, the cannon, its flash, the sparkles about
/// its mouth and the marker at the tip of the score bar. They are painted at twice the game's
/// pixels per unit (<see cref="Density"/>) and drawn at half scale, so they stay sharp on a
/// 1080 × 1920 screen.
/// </summary>
public static class ShooterArt
{
    /// <summary>How many times the game's pixels per unit these pictures are painted at.</summary>
    public const float Density = 2f;

    public const string PandaHead = "shooter_panda_head";
    public const string PandaBody = "shooter_panda_body";
    public const string PandaArm = "shooter_panda_arm";
    public const string PandaLeg = "shooter_panda_leg";
    public const string PandaShadow = "shooter_panda_shadow";

    /// <summary>Faces drawn over the head, in the head's frame.</summary>
    public const string FaceIdle = "shooter_face_idle";
    public const string FaceBlink = "shooter_face_blink";
    public const string FaceFocus = "shooter_face_focus";
    public const string FaceThrow = "shooter_face_throw";
    public const string FaceHappy = "shooter_face_happy";
    public const string FaceSad = "shooter_face_sad";

    public const string CannonBase = "shooter_cannon_base";
    public const string CannonBarrel = "shooter_cannon_barrel";
    public const string CannonRing = "shooter_cannon_ring";

    public static readonly string[] FlashFrames = ["shooter_flash_0", "shooter_flash_1", "shooter_flash_2", "shooter_flash_3"];

    public const string Sparkle = "shooter_sparkle";
    public const string BarTip = "score_bar_tip";
}
