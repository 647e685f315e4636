using Poplar.Engine.Scene;

namespace Poplar.Game;

/// <summary>
/// Marks an interface object whose buttons are named after it: a window (such as "MenuPlay") or a
/// group of a screen's own buttons (the map's "Map"). Scripts tap "MenuPlay/Play", "Map/Levels".
/// </summary>
public sealed class InterfaceGroup : Component
{
    /// <summary>Whether the object is a window (listed among the windows showing) rather than a plain group.</summary>
    public bool IsWindow = true;

    /// <summary>The name scripts know it by, when not its object's own (a window held inside another object).</summary>
    public string? ScriptName;

    /// <summary>The name scripts know it by.</summary>
    public string NameForScripts => ScriptName ?? SceneObject.Name;
}
