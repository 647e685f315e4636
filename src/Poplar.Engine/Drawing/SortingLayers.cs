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

    /// <summary>The drawing position of <see cref="Default"/>.</summary>
    public const int DefaultIndex = 1;

    // The names as an array that is never changed once published: a new layer is added by publishing
    // a longer copy under the lock. Every renderer made asks for its layer, so reads take no lock; a
    // reader sees either the old array or the new one, and a name once placed keeps its place.
    private static string[] _names = [Background, Default, MiddleGround, Foreground, UILayer];
    private static readonly object Gate = new();

    public static IReadOnlyList<string> All => (string[])Volatile.Read(ref _names).Clone();

    /// <summary>The drawing position of a layer (registering it if new); null or empty means "Default".</summary>
    public static int IndexOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return DefaultIndex;
        int i = Find(Volatile.Read(ref _names), name);
        return i >= 0 ? i : Add(name);
    }

    private static int Find(string[] names, string name)
    {
        // The layer constants are the usual callers: the same string object is found first.
        for (int i = 0; i < names.Length; i++)
            if (ReferenceEquals(names[i], name)) return i;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private static int Add(string name)
    {
        lock (Gate)
        {
            var names = _names;
            int i = Find(names, name);
            if (i >= 0) return i;
            if (names.Length >= 255) throw new InvalidOperationException("Too many sorting layers.");
            var longer = new string[names.Length + 1];
            names.CopyTo(longer, 0);
            longer[names.Length] = name;
            Volatile.Write(ref _names, longer);
            return names.Length;
        }
    }
}
