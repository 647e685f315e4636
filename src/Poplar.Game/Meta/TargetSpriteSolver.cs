/*
 * Start picks one of four sprites by LevelData.mode and puts it on this component's Image, so the
 * mode must be set before Start runs.
 */
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Level;

namespace Poplar.Game.Meta;

/// <summary>Shows the picture of the level's target kind on its image.</summary>
public sealed class TargetSpriteSolver : Component
{
    /// <summary>
    /// bamboo also serves every mode without its own case.
    /// </summary>
    public Sprite? bamboo, panda, smallpanda, key;

    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        var picture = LevelData.mode switch
        {
            ModeGame.Rounded => panda,
            ModeGame.Animals => smallpanda,
            ModeGame.Key => key,
            _ => bamboo,
        };
        // An unassigned sprite leaves the image's present picture in place.
        if (picture != null) image.Sprite = picture;
    }
}
