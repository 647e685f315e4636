using System.Globalization;
using System.Numerics;

namespace Poplar.Game.Play.Bot;

/// <summary>What one player action is.</summary>
public enum ShotKind
{
    /// <summary>Aim at an angle in degrees from the positive x axis (90 straight up).</summary>
    Angle,
    /// <summary>Aim at a point in world units.</summary>
    Point,
    /// <summary>Press the swap switch.</summary>
    Swap,
    /// <summary>Press a booster's button: spend one from stock.</summary>
    Use,
}

/// <summary>
/// One player action of a scripted run: "75" (an aim angle in degrees), "@0.5,2.25" (an aim point in
/// world units), "swap", or "use:NAME" (press the button of booster NAME, a <see cref="BoostType"/>
/// name). <see cref="ToString"/> gives the token back in a form that parses to the same action, so a
/// bot's run can be replayed.
/// </summary>
public readonly record struct ShotToken(ShotKind Kind, double Angle, Vector2 Point, BoostType Boost = BoostType.None)
{
    /// <summary>The prefix of a booster token.</summary>
    public const string UsePrefix = "use:";

    public static ShotToken Using(BoostType boost) => new(ShotKind.Use, 0, default, boost);

    public static ShotToken AtAngle(double degrees) => new(ShotKind.Angle, degrees, default);

    public static ShotToken AtPoint(Vector2 world) => new(ShotKind.Point, 0, world);

    public static ShotToken SwapSwitch => new(ShotKind.Swap, 0, default);

    /// <summary>Parses one token; on failure returns false and a one-line reason.</summary>
    public static bool TryParse(string token, out ShotToken shot, out string? error)
    {
        shot = default;
        error = null;
        if (token == "swap")
        {
            shot = SwapSwitch;
            return true;
        }
        if (token.StartsWith(UsePrefix, StringComparison.Ordinal))
        {
            if (TryParseBooster(token[UsePrefix.Length..], out var boost))
            {
                shot = Using(boost);
                return true;
            }
            error = $"shot '{token}' names no booster: expected use:NAME with NAME one of {string.Join(", ", BoosterNames)}";
            return false;
        }
        if (token.StartsWith('@'))
        {
            var parts = token[1..].Split(',');
            if (parts.Length == 2 && Number(parts[0], out double x) && Number(parts[1], out double y))
            {
                shot = AtPoint(new Vector2((float)x, (float)y));
                return true;
            }
            error = $"shot '{token}' is not an aim point: expected @X,Y in world units, like @0.5,2";
            return false;
        }
        if (Number(token, out double angle))
        {
            if (angle <= -360 || angle >= 360)
            {
                error = $"shot '{token}' is not an aim angle between -360 and 360 degrees";
                return false;
            }
            shot = AtAngle(angle);
            return true;
        }
        error = $"shot '{token}' is neither an angle in degrees, an aim point @X,Y, 'swap' nor use:NAME";
        return false;
    }

    /// <summary>Splits a shot list on white space and parses every token.</summary>
    public static bool TryParseList(string text, out List<ShotToken> shots, out string? error)
    {
        shots = new List<ShotToken>();
        error = null;
        foreach (var piece in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryParse(piece, out var shot, out error)) return false;
            shots.Add(shot);
        }
        return true;
    }

    /// <summary>The names of the boosters a player can use, as tokens and stock lists write them.</summary>
    public static IEnumerable<string> BoosterNames
    {
        get
        {
            for (var t = BoostType.FiveBallsBoost; t < BoostType.None; t++) yield return t.ToString();
        }
    }

    /// <summary>A booster by its exact <see cref="BoostType"/> name (never a number, never <see cref="BoostType.None"/>).</summary>
    public static bool TryParseBooster(string name, out BoostType boost)
    {
        for (var t = BoostType.FiveBallsBoost; t < BoostType.None; t++)
        {
            if (!string.Equals(t.ToString(), name, StringComparison.Ordinal)) continue;
            boost = t;
            return true;
        }
        boost = BoostType.None;
        return false;
    }

    private static bool Number(string s, out double value) =>
        double.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value);

    public override string ToString() => Kind switch
    {
        ShotKind.Swap => "swap",
        ShotKind.Use => UsePrefix + Boost,
        ShotKind.Point => "@" + Format(Point.X) + "," + Format(Point.Y),
        _ => Format(Angle),
    };

    /// <summary>At most three decimals, no trailing zeros, never "-0".</summary>
    private static string Format(double v)
    {
        double r = Math.Round(v, 3);
        if (r == 0) r = 0;
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
