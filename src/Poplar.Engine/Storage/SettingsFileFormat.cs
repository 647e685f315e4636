using System.Globalization;
using System.Text;
using System.Text.Json;
using Poplar.Engine.Diagnostics;

namespace Poplar.Engine.Storage;

internal enum ValueKind : byte { Int, Float, Text }

/// <summary>One stored value: a 32-bit whole number, a decimal or a text.</summary>
internal readonly record struct StoredValue(ValueKind Kind, int I, float F, string? S)
{
    public static StoredValue Of(int v) => new(ValueKind.Int, v, 0, null);
    public static StoredValue Of(float v) => new(ValueKind.Float, 0, v, null);
    public static StoredValue Of(string v) => new(ValueKind.Text, 0, 0, v);

    public object Boxed => Kind switch { ValueKind.Int => I, ValueKind.Float => F, _ => S! };

    // Decimals compare bit for bit, so NaN equals itself and 0 differs from -0.
    public bool Equals(StoredValue other) =>
        Kind == other.Kind && I == other.I && BitConverter.SingleToInt32Bits(F) == BitConverter.SingleToInt32Bits(other.F)
        && string.Equals(S, other.S, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine(Kind, I, BitConverter.SingleToInt32Bits(F), S);
}

/// <summary>
/// The settings file: a JSON object {"version": 1, "values": {key: {"int": n} | {"float": x} | {"text": s}}}.
/// It is read entry by entry: an entry of the wrong shape, type or range is dropped and named, and
/// every other entry is kept. Only a file that is not such a JSON object at all is unreadable as a whole.
/// </summary>
internal static class SettingsFileFormat
{
    /// <summary>The result of reading a file's bytes.</summary>
    /// <param name="Values">The entries read; null when the file is unreadable as a whole.</param>
    /// <param name="Dropped">The entries that were refused, each "key: reason".</param>
    /// <param name="Error">Why the file is unreadable as a whole, or null.</param>
    internal sealed record Parsed(Dictionary<string, StoredValue>? Values, List<string> Dropped, string? Error);

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly UnicodeEncoding StrictUtf16Le = new(bigEndian: false, byteOrderMark: false, throwOnInvalidBytes: true);
    private static readonly UnicodeEncoding StrictUtf16Be = new(bigEndian: true, byteOrderMark: false, throwOnInvalidBytes: true);

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Text as a text editor may save it: UTF-8 with or without a byte order mark, or UTF-16 with one.
    /// Null (with the reason) for bytes that are none of these.
    /// </summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, out string? error)
    {
        error = null;
        try
        {
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return StrictUtf8.GetString(bytes[3..]);
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return StrictUtf16Le.GetString(bytes[2..]);
            if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return StrictUtf16Be.GetString(bytes[2..]);
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            error = "it is not UTF-8 or UTF-16 text";
            return null;
        }
    }

    public static Parsed Parse(ReadOnlySpan<byte> bytes)
    {
        var dropped = new List<string>();
        string? text = Decode(bytes, out var decodeError);
        if (text is null) return new Parsed(null, dropped, decodeError);
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ReadOptions); }
        catch (JsonException e) { return new Parsed(null, dropped, "it is not JSON: " + SafeText.Escape(e.Message)); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new Parsed(null, dropped, "it is not a JSON object");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return new Parsed(null, dropped, "it has no \"values\" object");
            var result = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            int index = 0;
            foreach (var p in values.EnumerateObject())
            {
                index++;
                string name;
                try { name = p.Name; }
                catch (InvalidOperationException)
                {
                    dropped.Add($"entry {index.ToString(CultureInfo.InvariantCulture)}: its key is not valid text");
                    continue;
                }
                bool ok;
                StoredValue value;
                string problem;
                try { ok = TryEntry(p.Value, out value, out problem); }
                catch (InvalidOperationException) { ok = false; value = default; problem = "its text is not valid"; }
                if (ok) result[name] = value;
                else
                {
                    result.Remove(name); // a later bad duplicate does not leave an earlier good one behind
                    dropped.Add($"{SafeText.Quote(name, 40)}: {problem}");
                }
            }
            return new Parsed(result, dropped, null);
        }
    }

    private static bool TryEntry(JsonElement e, out StoredValue value, out string problem)
    {
        value = default;
        problem = "";
        if (e.ValueKind != JsonValueKind.Object) { problem = "not an object with an \"int\", \"float\" or \"text\" value"; return false; }
        int count = 0;
        JsonProperty only = default;
        foreach (var p in e.EnumerateObject()) { only = p; count++; }
        if (count != 1) { problem = "needs exactly one of \"int\", \"float\" or \"text\""; return false; }
        var v = only.Value;
        switch (only.Name)
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) { value = StoredValue.Of(i); return true; }
                problem = "not a whole number from -2147483648 to 2147483647";
                return false;
            case "float":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) { value = StoredValue.Of(f); return true; }
                if (v.ValueKind == JsonValueKind.String && NonFinite(v.GetString()) is float nf) { value = StoredValue.Of(nf); return true; }
                problem = "not a decimal within the range of a 32-bit float";
                return false;
            case "text":
                if (v.ValueKind == JsonValueKind.String) { value = StoredValue.Of(v.GetString() ?? ""); return true; }
                problem = "not a text";
                return false;
            default:
                problem = $"unknown value type {SafeText.Quote(only.Name, 20)}";
                return false;
        }
    }

    /// <summary>JSON has no literal for NaN or the infinities; they are kept as these texts.</summary>
    private static float? NonFinite(string? s) => s switch
    {
        "NaN" => float.NaN,
        "Infinity" => float.PositiveInfinity,
        "-Infinity" => float.NegativeInfinity,
        _ => null,
    };

    public static byte[] Serialize(Dictionary<string, StoredValue> values)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var k in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
            {
                var e = values[k];
                w.WriteStartObject(k);
                switch (e.Kind)
                {
                    case ValueKind.Int: w.WriteNumber("int", e.I); break;
                    case ValueKind.Float:
                        if (float.IsFinite(e.F)) w.WriteNumber("float", e.F);
                        else w.WriteString("float", e.F.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("text", e.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
