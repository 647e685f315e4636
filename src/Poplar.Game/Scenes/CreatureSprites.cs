using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Game.Art;

namespace Poplar.Game.Scenes;

/// <summary>The game's sprites by their art names, per runtime: the creatures' way into <see cref="GameSprites"/>.</summary>
public static class CreatureSprites
{
    /// <summary>Makes <paramref name="atlas"/> the sprite source of <paramref name="runtime"/>.</summary>
    public static void Use(GameRuntime runtime, Atlas atlas) => GameSprites.Use(runtime, atlas);

    /// <summary>The sprite of that name, or none when the atlas lacks it.</summary>
    public static Sprite? Get(GameRuntime runtime, string name) => GameSprites.Get(runtime, name);

    /// <summary>The sprites of these names that exist, in order.</summary>
    public static IReadOnlyList<Sprite> All(GameRuntime runtime, IEnumerable<string> names) => GameSprites.All(runtime, names);
}
