using System.Runtime.CompilerServices;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;

namespace Poplar.Game.Scenes;

/// <summary>
/// The game's sprites by their art names, per runtime. The host hands over its packed atlas with
/// <see cref="Use"/> before the first scene is built; a runtime without one (headless runs and tests)
/// gets no sprites, and everything is built the same without pictures.
/// </summary>
public static class CreatureSprites
{
    private static readonly ConditionalWeakTable<GameRuntime, Atlas> Atlases = new();

    /// <summary>Makes <paramref name="atlas"/> the sprite source of <paramref name="runtime"/>.</summary>
    public static void Use(GameRuntime runtime, Atlas atlas) => Atlases.AddOrUpdate(runtime, atlas);

    /// <summary>The sprite of that name, or none when the runtime has no atlas or the atlas lacks it.</summary>
    public static Sprite? Get(GameRuntime runtime, string name) =>
        Atlases.TryGetValue(runtime, out var atlas) && atlas.TryGet(name, out var sprite) ? sprite : null;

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
