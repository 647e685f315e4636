namespace Poplar.Game.Art;

/// <summary>
/// Names of the board creatures' skeleton pictures: the freed panda and the baby pandas (who share
/// the shooter's head, paws and faces and have a plain body of their own), the leaf a baby sleeps in,
/// and the spider with its web and thread. Painted, like the shooter's, at
/// <see cref="ShooterArt.Density"/> times the game's pixels per unit.
/// </summary>
public static class CreatureArt
{
    public const string PandaBody = "creature_panda_body";
    public const string Leaf = "creature_leaf";
    public const string LeafBack = "creature_leaf_back";

    public const string SpiderBody = "spider_body";
    public const string SpiderBlink = "spider_blink";
    public const string SpiderLeg = "spider_leg";
    public const string SpiderNet = "spider_net";
    public const string SpiderLine = "spider_line";
}
