/*
 * Turns the state of a game session into one indented JSON text. The public Write owns the buffer
 * and the JSON writer, and the private Write walks the session from top to bottom, so the order of
 * its statements is the order of the keys in the report. Small helpers handle the shapes that
 * recur: nullable kinds and cells, points and decimals. Decimals pass through Round, which keeps
 * them finite and short. Nothing is kept between calls, but the inventory comes from a global
 * instance rather than from the session passed in.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Poplar.Game.Level;

namespace Poplar.Game.Play.Bot;

/// <summary>
/// Writes the JSON report of a headless run. The keys are a stable interface for tools and tests:
/// keys may be added, never renamed or dropped. Decimals are written with a fixed number of digits
/// so the same run always gives the same bytes.
/// </summary>
public static class SimReport
{
    /// <summary>Digits after the decimal point of every world position and size.</summary>
    public const int Decimals = 3;

    public static string Write(GameSession session, ulong seed, string? levelFile)
    {
        var buffer = new MemoryStream();
        // The inner block disposes the writer before the buffer is read; the writer holds back
        // output until it is flushed or disposed, so reading earlier could give cut-off JSON.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            Write(w, session, seed, levelFile);
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void Write(Utf8JsonWriter w, GameSession session, ulong seed, string? levelFile)
    {
        // Either of these may be null; the values taken from them are then written as 0, so their
        // keys stay in the report.
        var main = session.Controller;
        var builder = session.Builder;
        w.WriteStartObject();
        w.WriteNumber("level", session.Level);
        // Left out entirely when null, unlike the launcher kinds, cells and booster, which keep
        // their key with a null value.
        if (levelFile is not null) w.WriteString("levelFile", levelFile);
        var game = session.Game;
        w.WriteString("mode", game.LevelMode.ToString());
        w.WriteNumber("seed", seed);
        w.WriteString("state", session.State.ToString());
        w.WriteNumber("score", game.Score);
        w.WriteNumber("stars", main != null ? main.stars : 0);
        w.WriteNumber("targets", main != null ? main.TargetCounter : 0);
        w.WriteNumber("totalTargets", main != null ? main.TotalTargets : 0);
        WriteDecimal(w, "movesLeft", game.LimitAmountDisplay);
        WriteDecimal(w, "bubblesLeft", game.LimitAmount);
        w.WriteNumber("combo", main != null ? main.ComboCount : 0);

        w.WritePropertyName("launcher");
        w.WriteStartObject();
        WriteKind(w, "current", GameSession.KindOf(session.LauncherBubble));
        WriteKind(w, "next", GameSession.KindOf(session.NextBubble));
        w.WriteEndObject();

        w.WritePropertyName("colorsInPlay");
        w.WriteStartArray();
        // Sorted by key so that the output does not depend on the enumeration order of the
        // collection.
        foreach (var key in game.ColoursInPlay.Keys.Order()) w.WriteStringValue(game.ColoursInPlay[key].ToString());
        w.WriteEndArray();

        w.WritePropertyName("geometry");
        w.WriteStartObject();
        WriteDecimal(w, "boxWidth", builder != null ? builder.box_width : 0f);
        WriteDecimal(w, "boxHeight", builder != null ? builder.box_height : 0f);
        WritePoint(w, "launcher", session.LauncherPosition);
        var meshes = session.Runtime.Find(Board.creatorBall.MeshesObjectName);
        WritePoint(w, "boardOffset", meshes != null ? meshes.Transform.Position : Vector3.Zero);
        w.WriteEndObject();

        w.WritePropertyName("board");
        w.WriteStartArray();
        foreach (var b in session.Board())
        {
            w.WriteStartObject();
            w.WriteNumber("row", b.Row);
            w.WriteNumber("col", b.Col);
            w.WriteString("kind", b.Kind.ToString());
            w.WriteString("tag", b.Tag);
            WriteDecimal(w, "x", b.Position.X);
            WriteDecimal(w, "y", b.Position.Y);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WritePropertyName("shots");
        w.WriteStartArray();
        foreach (var s in session.Shots)
        {
            w.WriteStartObject();
            // Written as a token that ShotToken.TryParse reads back, so the listed inputs can be
            // fed in again as a shot list. Angles and points carry at most three decimals there.
            w.WriteString("input", s.Input.ToString());
            WriteCell(w, "landed", s.Landed);
            WriteCell(w, "predicted", s.Predicted);
            w.WriteNumber("popped", s.Popped);
            w.WriteNumber("fell", s.Fell);
            w.WriteNumber("score", s.Score);
            WriteDecimal(w, "movesBefore", s.MovesBefore);
            w.WriteString("state", s.State.ToString());
            w.WriteBoolean("fired", s.Fired);
            w.WriteBoolean("settled", s.Settled);
            if (s.Pending is not null) w.WriteString("pending", s.Pending);
            if (s.Booster is BoostType boost) w.WriteString("booster", boost.ToString());
            else w.WriteNull("booster");
            w.WriteNumber("swept", s.Swept);
            w.WriteNumber("targets", s.Targets);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        WriteInventory(w);

        w.WritePropertyName("settings");
        w.WriteStartObject();
        var settings = session.Runtime.Settings;
        // A key may have been written more than once, and a repeated name would put duplicate
        // properties in the object. Ordinal order keeps the sequence independent of both write
        // order and culture.
        foreach (var key in settings.WrittenKeys.Distinct().Order(StringComparer.Ordinal))
        {
            // A key that was written but no longer has a value is skipped.
            if (!settings.TryGetValue(key, out var value)) continue;
            // Ints, floats and doubles become JSON numbers, the latter two rounded. Any other type
            // becomes a string in invariant culture, so a bool true would appear as the text
            // "True".
            switch (value)
            {
                case int i: w.WriteNumber(key, i); break;
                case float f: WriteDecimal(w, key, f); break;
                case double d: WriteDecimal(w, key, d); break;
                default: w.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
            }
        }
        w.WriteEndObject();

        w.WriteEndObject();
    }

    /// <summary>The player's lives, gems and booster stocks at the end of the run.</summary>
    private static void WriteInventory(Utf8JsonWriter w)
    {
        var inventory = Meta.PlayerInventory.Instance;
        w.WritePropertyName("inventory");
        w.WriteStartObject();
        w.WriteNumber("lives", inventory != null ? inventory.Lifes : 0);
        w.WriteNumber("gems", inventory != null ? inventory.Gems : 0);
        w.WritePropertyName("boosters");
        w.WriteStartObject();
        // Relies on the enum order: the boosters run from FiveBallsBoost up to, but not including,
        // None. ShotToken.BoosterNames walks the same range, so these keys match the names
        // accepted after "use:".
        for (var t = BoostType.FiveBallsBoost; t < BoostType.None; t++)
            w.WriteNumber(t.ToString(), inventory != null ? inventory.GetBoostCount(t) : 0);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void WriteKind(Utf8JsonWriter w, string name, BallColor? kind)
    {
        if (kind is BallColor k) w.WriteString(name, k.ToString());
        else w.WriteNull(name);
    }

    private static void WriteCell(Utf8JsonWriter w, string name, (int Row, int Col)? cell)
    {
        // A cell becomes a [row, col] array; a missing one stays as an explicit null, so it cannot
        // be mistaken for cell [0, 0].
        if (cell is not (int r, int c))
        {
            w.WriteNull(name);
            return;
        }
        w.WritePropertyName(name);
        w.WriteStartArray();
        w.WriteNumberValue(r);
        w.WriteNumberValue(c);
        w.WriteEndArray();
    }

    /// <summary>
    /// Writes [x, y] only; Z is dropped.
    /// </summary>
    private static void WritePoint(Utf8JsonWriter w, string name, Vector3 p)
    {
        w.WritePropertyName(name);
        w.WriteStartArray();
        w.WriteNumberValue(Round(p.X));
        w.WriteNumberValue(Round(p.Y));
        w.WriteEndArray();
    }

    /// <summary>
    /// Floats arrive widened to double, where 0.1f reads as 0.10000000149; rounding brings back 0.1
    /// and hides that noise.
    /// </summary>
    private static void WriteDecimal(Utf8JsonWriter w, string name, double value)
    {
        w.WriteNumber(name, Round(value));
    }

    /// <summary>
    /// A finite number rounded to <see cref="Decimals"/> digits after the point (never "-0"); anything
    /// else as 0. The writer prints the shortest text that reads back as the rounded number.
    /// </summary>
    public static double Round(double value)
    {
        // The JSON writer throws on NaN and infinity, so one such value would otherwise abort the
        // whole report.
        if (!double.IsFinite(value)) return 0;
        // Midpoints move away from zero: 0.0625 gives 0.063, where the default rounding to even
        // would give 0.062.
        double r = Math.Round(value, Decimals, MidpointRounding.AwayFromZero);
        // A small negative such as -0.0004 rounds to negative zero, which compares equal to 0 and
        // is replaced by plain 0.
        return r == 0 ? 0 : r;
    }
}
