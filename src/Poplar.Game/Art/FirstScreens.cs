namespace Poplar.Game.Art;

/// <summary>
/// The pictures the first frame of each way into the game draws. A window paints these before it
/// shows that frame and the rest of the art just after (see <see cref="GameSprites.StartLoadingFor"/>);
/// a picture drawn before its turn is painted as soon as it is asked for, so a list that misses one
/// costs time, not a blank sprite. The level's backdrop is painted when the scene asks for it.
/// </summary>
public static class FirstScreens
{
    /// <summary>The title: the bubbles around the name and the play button.</summary>
    public static IReadOnlySet<string> Title { get; } = Set(
        ArtNames.BallBlue, ArtNames.BallGreen, ArtNames.BallRed, ArtNames.BallViolet, ArtNames.BallYellow,
        ArtNames.Button);

    /// <summary>
    /// A level started straight away: the plain bubbles, the walls, the top bar and the booster row, the
    /// pots and the shooter at rest. Special bubbles are left out: most levels show few or none of them.
    /// </summary>
    public static IReadOnlySet<string> Level { get; } = Set(
        ArtNames.BallBlue, ArtNames.BallGreen, ArtNames.BallRed, ArtNames.BallViolet, ArtNames.BallYellow,
        ArtNames.WallSide, ArtNames.WallTop,
        ArtNames.Pause, ArtNames.ScoreBarFrame, ArtNames.TargetStar,
        ArtNames.BoosterPlus5, ArtNames.BoosterRainbow, ArtNames.BoosterBomb, ArtNames.BoosterThunderH, ArtNames.BoosterThunderV,
        ArtNames.SwapButton, ArtNames.Pot, ArtNames.PotHot,
        ShooterArt.PandaHead, ShooterArt.PandaBody, ShooterArt.PandaArm, ShooterArt.PandaLeg, ShooterArt.PandaShadow,
        ShooterArt.FaceIdle, ShooterArt.CannonBase, ShooterArt.CannonBarrel, ShooterArt.CannonRing);

    private static HashSet<string> Set(params string[] names) => new(names, StringComparer.Ordinal);
}
