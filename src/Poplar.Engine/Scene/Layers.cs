namespace Poplar.Engine.Scene;

/// <summary>
/// Physics and query layers by number (0..31). The game gives some of them names; a layer mask has
/// one bit per layer (512 is layer 9, 1024 is layer 10).
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int Ball = 9;
    public const int Mesh = 10;
    public const int Border = 11;
    public const int BallSearch = 12;
    public const int FallingBall = 13;
    public const int Launcher = 17;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[IgnoreRaycast] = "Ignore Raycast";
        Names[UI] = "UI";
        Names[Ball] = "Ball";
        Names[Border] = "Border";
        Names[BallSearch] = "BallSearch";
    }

    /// <summary>The layer number of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static string? LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : null;

    public static int Mask(params ReadOnlySpan<int> layers)
    {
        int m = 0;
        foreach (int l in layers) m |= 1 << l;
        return m;
    }

    /// <summary>Every layer but the one whose objects ignore line casts.</summary>
    public const int DefaultQueryMask = ~(1 << IgnoreRaycast);

    public const int All = ~0;
}
