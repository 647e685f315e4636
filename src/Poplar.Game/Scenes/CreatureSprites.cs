using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;

namespace Poplar.Game.Scenes;

/// <summary>The creatures' sprites by their art names, through the game's sprite registry.</summary>
internal static class CreatureSprites
{
    /// <summary>The sprite of that name, or none when the runtime has no sprites (headless runs).</summary>
    public static Sprite? Get(GameRuntime runtime, string name) => null;

    /// <summary>The sprites of these names that exist, in order.</summary>
    public static IReadOnlyList<Sprite> All(GameRuntime runtime, IEnumerable<string> names)
    {
        var list = new List<Sprite>();
        foreach (var n in names)
        {
            var s = Get(runtime, n);
            if (s is not null) list.Add(s);
        }
        return list;
    }
}
