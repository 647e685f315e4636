/*
 * Builds the booster trails (rainbow, fireball and the two thunders) and the plus-three pickup as
 * templates that the game copies by path. RegisterBubbleTemplates calls RegisterBoosterTemplates,
 * which stores factories, so objects are made when a factory runs and not at registration. The
 * four trails share BoosterTrail: it sets common defaults, lets a per-booster callback adjust the
 * ParticleBurst, then attaches a BoosterEffect with the timing, palette and directions.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Bubble;
using Poplar.Game.Creatures;

namespace Poplar.Game.Scenes;

public static partial class GameBoot
{
    public const string PlusBallTemplate = "Prefabs/PlusBall";

    /// <summary>Authored looks of the booster effects and the plus-three pickup.</summary>
    public static class BoosterLooks
    {
        /// <summary>The rainbow's sparkles, one colour per throw.</summary>
        public static readonly Rgba[] RainbowColours =
        [
            Rgba.FromHex(0xFF5A5A), Rgba.FromHex(0xFFA43A), Rgba.FromHex(0xFFE14A),
            Rgba.FromHex(0x6BE36B), Rgba.FromHex(0x52B6FF), Rgba.FromHex(0xB77CFF),
        ];

        /// <summary>The bomb's flames rise and fade from yellow to red.</summary>
        public static readonly Rgba FireStart = Rgba.FromHex(0xFFD24A), FireEnd = Rgba.FromHex(0xE8401C);

        /// <summary>The thunders' sparks, thrown along their line.</summary>
        public static readonly Rgba ThunderColour = Rgba.FromHex(0xFFF7A8);
        /// <summary>
        /// Angles are in degrees, with 0 to the right and 90 up, so H sparks run along a row and V
        /// sparks along a column. Readonly protects the reference and not the elements: every trail
        /// of a kind is handed the same array, so don't write to it.
        /// </summary>
        public static readonly float[] ThunderHDirections = [0f, 180f], ThunderVDirections = [90f, 270f];

        /// <summary>
        /// All four trails take this pair, so a change here alters the density of rainbow, fire and
        /// thunders together.
        /// </summary>
        public const float SparkInterval = 0.04f;
        public const int SparksPerThrow = 3;

        /// <summary>The plus-three pickup is drawn at this scale, above the board.</summary>
        public const float PlusBallScale = 1f;
        /// <summary>
        /// Counts within the foreground layer, which the booster trails share without setting an
        /// order of their own.
        /// </summary>
        public const int PlusBallSortingOrder = 20;
    }

    private static void RegisterBoosterTemplates(GameRuntime runtime)
    {
        var r = runtime.Resources;
        // No start or end colour is set here, because the colours travel in the palette argument.
        r.RegisterTemplate(ball.RainbowTemplatePath, rt => BoosterTrail(rt, ball.RainbowEffectName, burst =>
        {
            burst.Spread = 360f;
            burst.SpeedMin = 0.9f;
            burst.SpeedMax = 1.7f;
            burst.StartSize = 0.3f;
        }, BoosterLooks.RainbowColours, []));
        // Fire passes no palette and no directions; its colours and upward direction are set on
        // the burst itself. The positive Y gravity speeds the flames upward as they fade.
        r.RegisterTemplate(ball.FireballTemplatePath, rt => BoosterTrail(rt, ball.FireballEffectName, burst =>
        {
            burst.Direction = 90f;
            burst.Spread = 70f;
            burst.SpeedMin = 0.8f;
            burst.SpeedMax = 1.6f;
            burst.Gravity = new Vector2(0, 2f);
            burst.StartSize = 0.38f;
            burst.StartColor = BoosterLooks.FireStart;
            burst.EndColor = BoosterLooks.FireEnd.WithAlpha(0);
        }, [], []));
        // Both thunders use ThunderSparks and differ in name and directions alone.
        r.RegisterTemplate(ball.ThunderHTemplatePath, rt => BoosterTrail(rt, ball.ThunderHEffectName, ThunderSparks,
            [], BoosterLooks.ThunderHDirections));
        r.RegisterTemplate(ball.ThunderVTemplatePath, rt => BoosterTrail(rt, ball.ThunderVEffectName, ThunderSparks,
            [], BoosterLooks.ThunderVDirections));
        r.RegisterTemplate(PlusBallTemplate, PlusPickup);
    }

    /// <summary>
    /// Leaves Direction unset, since the line comes from the directions array. With zero gravity a
    /// spark covers roughly 1.8 × 0.3 = 0.54 to 3.2 × 0.55 = 1.76 units, which sets how far the
    /// streak reaches.
    /// </summary>
    private static void ThunderSparks(ParticleBurst burst)
    {
        burst.Spread = 24f;
        burst.SpeedMin = 1.8f;
        burst.SpeedMax = 3.2f;
        burst.StartSize = 0.24f;
        burst.StartColor = BoosterLooks.ThunderColour;
        burst.EndColor = BoosterLooks.ThunderColour.WithAlpha(0);
    }

    /// <summary>A booster's effect: a spark stream over its bubble (see <see cref="BoosterEffect"/>).</summary>
    private static SceneObject BoosterTrail(GameRuntime runtime, string name, Action<ParticleBurst> look, Rgba[] palette, float[] directions)
    {
        var o = runtime.CreateObject(name);
        var burst = o.AddComponent(new ParticleBurst());
        burst.Sprite = CreatureSprites.Get(runtime, ArtNames.BurstParticle);
        // With no play on enable and a count of zero, the burst throws nothing by itself; the
        // sparks are left to BoosterEffect.
        burst.PlayOnEnable = false;
        burst.Count = 0;
        burst.Gravity = Vector2.Zero;
        burst.LifetimeMin = 0.3f;
        burst.LifetimeMax = 0.55f;
        burst.EndSize = 0.04f;
        burst.SortingLayerName = SortingLayers.Foreground;
        // Runs after the defaults so that a look can replace them: fire's gravity would be reset
        // to zero if this came earlier.
        look(burst);
        var effect = o.AddComponent(new BoosterEffect());
        effect.interval = BoosterLooks.SparkInterval;
        effect.perThrow = BoosterLooks.SparksPerThrow;
        effect.palette = palette;
        effect.directions = directions;
        return o;
    }

    /// <summary>The extra-move pickup of a burst plus-three bubble: flies into the launcher and adds a move.</summary>
    private static SceneObject PlusPickup(GameRuntime runtime)
    {
        var o = runtime.CreateObject("plusBall");
        var renderer = o.AddComponent(new SpriteRenderer());
        renderer.Sprite = CreatureSprites.Get(runtime, ArtNames.PlusBall);
        renderer.SortingLayerName = SortingLayers.Foreground;
        renderer.SortingOrder = BoosterLooks.PlusBallSortingOrder;
        // X and Y scale together while Z stays 1, as the sprite is flat.
        o.Transform.LocalScale = new Vector3(BoosterLooks.PlusBallScale, BoosterLooks.PlusBallScale, 1f);
        o.AddComponent(new PlusBall());
        return o;
    }
}
