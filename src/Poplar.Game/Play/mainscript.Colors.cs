using System.Numerics;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Creatures;
using Poplar.Game.Level;

namespace Poplar.Game.Play;

// The colours in play and the making of new launcher bubbles.
public sealed partial class mainscript
{
    /// <summary>Tags of board bubbles that never count as a colour in play.</summary>
    private static readonly HashSet<string> TagsWithoutColour = new(StringComparer.Ordinal)
    {
        "centerball", "empty", "Ball", "water", "fire", "plus3",
    };

    /// <summary>Rebuilds <see cref="colorsDict"/>: the plain colours that still have a bubble on the board, in board-list order.</summary>
    public void GetColorsInGame()
    {
        colorsDict.Clear();
        if (creatorBall == null) return;
        int key = 0;
        foreach (var b in creatorBall.CreatedBalls)
        {
            if (b == null) continue;
            string tag = b.SceneObject.Tag;
            if (TagsWithoutColour.Contains(tag)) continue;
            // Every board bubble carries a kind name as its tag; anything else is a broken board.
            var c = KindOfTag(tag);
            if (colorsDict.ContainsValue(c) || (int)c > (int)BallColor.random) continue;
            colorsDict[key++] = c;
        }
    }

    // The kinds by their names, for the tags of board bubbles.
    private static readonly Dictionary<string, BallColor> KindsByName = MakeKindsByName();

    private static Dictionary<string, BallColor> MakeKindsByName()
    {
        var kinds = new Dictionary<string, BallColor>(StringComparer.Ordinal);
        foreach (var kind in Enum.GetValues<BallColor>()) kinds[kind.ToString()] = kind;
        return kinds;
    }

    /// <summary>The kind a tag names; anything but a kind's name is read as <see cref="Enum.Parse{TEnum}(string)"/> reads it.</summary>
    private static BallColor KindOfTag(string tag) =>
        KindsByName.TryGetValue(tag, out var kind) ? kind : Enum.Parse<BallColor>(tag);

    /// <summary>Recolours the bubble in the launcher cell if its colour has left the board.</summary>
    public void SetColorsForNewBall()
    {
        if (boxCatapult == null || colorsDict.Count == 0) return;
        var cell = boxCatapult.GetComponent<Grid>();
        if (cell == null || cell.busy == null) return;
        var look = cell.busy.GetComponent<ColorBallScript>();
        if (look == null || colorsDict.ContainsValue(look.mainColor)) return;
        // A booster bubble keeps the booster the player spent on it: recolouring it would show a
        // plain bubble again under the booster's effect.
        var shot = cell.busy.GetComponent<Poplar.Game.Bubble.ball>();
        if (shot != null && shot.CarriedBoost != BoostType.None) return;
        look.SetColor(colorsDict.Values.ElementAt(Random.Range(0, colorsDict.Count)));
    }

    /// <summary>Makes the next launcher bubble at <paramref name="vec"/>, spending one bubble of the supply; none when the supply is used up.</summary>
    public SceneObject? createFirstBall(Vector3 vec)
    {
        if (LevelData.limitAmount <= 0) return null;
        LevelData.LimitAmount = LevelData.limitAmount - 1;
        var builder = creatorBall;
        if (builder == null) return null;
        return builder.createBall(vec, BallColor.random, true, 1);
    }
}
