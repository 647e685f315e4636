namespace Poplar.Engine.Drawing;

/// <summary>
/// The named sorting layers in drawing order (first drawn first). A name that is not known yet is
/// added at the end the first time it is used.
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string MiddleGround = "MiddleGround";
    public const string Foreground = "Foreground";
    public const string UILayer = "UI layer";

    private static readonly List<string> Names = [Background, Default, MiddleGround, Foreground, UILayer];
    private static readonly object Gate = new();

    public static IReadOnlyList<string> All
    {
        get { lock (Gate) return Names.ToArray(); }
    }

    /// <summary>The drawing position of a layer (registering it if new); null or empty means "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) name = Default;
        lock (Gate)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            if (Names.Count >= 255) throw new InvalidOperationException("Too many sorting layers.");
            Names.Add(name);
            return Names.Count - 1;
        }
    }
}
