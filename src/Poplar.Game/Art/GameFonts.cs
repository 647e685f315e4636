namespace Poplar.Game.Art;

/// <summary>Names of the fonts packaged with the game (embedded resources of this assembly).</summary>
public static class GameFonts
{
    /// <summary>The game's one typeface: Comfortaa Bold, a rounded friendly face (SIL Open Font License).</summary>
    public const string Main = "Fonts/Comfortaa-Bold";

    /// <summary>Opens the embedded font file by its resource name; null when it is not packaged.</summary>
    public static Stream? Open(string name = Main) =>
        typeof(GameFonts).Assembly.GetManifestResourceStream(name);

    /// <summary>Reads the whole font file into memory (what a TTF loader wants).</summary>
    public static byte[] ReadAll(string name = Main)
    {
        using var s = Open(name) ?? throw new InvalidOperationException($"font resource {name} is missing");
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }
}
