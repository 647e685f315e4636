using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Bubble;

namespace Poplar.Game.Scenes;

public static partial class GameBoot
{
    /// <summary>Look of the blast where a bomb shot burns a bubble.</summary>
    public static class BubbleEffects
    {
        public const int BlastParticles = 14;
        public const float BlastLifetime = 0.35f, BlastSpeedMin = 1.5f, BlastSpeedMax = 3.5f;
        public static readonly Rgba BlastColor = Rgba.FromHex(0xFF9A3C);
    }

    static partial void RegisterBubbleTemplates(GameRuntime runtime)
    {
        runtime.Resources.RegisterTemplate(ball.BlastTemplatePath, rt => Blast(rt, CreatureSprites.Get(rt, ArtNames.BurstParticle)));
        RegisterBoosterTemplates(runtime);
    }

    static partial void DecorateBall(GameRuntime runtime, SceneObject bubble)
    {
        // A bubble takes some thirty looks: they are found by name once per atlas, for every bubble
        // of every runtime drawing from it.
        var looks = BallLooks.GetValue(GameSprites.For(runtime),
            atlas => Poplar.Game.Bubble.BallTemplate.Looks.From(name => atlas.TryGet(name, out var look) ? look : null));
        Poplar.Game.Bubble.BallTemplate.Decorate(runtime, bubble, looks);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Atlas, Poplar.Game.Bubble.BallTemplate.Looks> BallLooks = new();

    /// <summary>A one-off burst of sparks that removes itself once it has played.</summary>
    private static SceneObject Blast(GameRuntime runtime, Sprite? spark)
    {
        var o = runtime.CreateObject("Blast");
        var burst = o.AddComponent(new ParticleBurst());
        burst.Sprite = spark;
        burst.Count = BubbleEffects.BlastParticles;
        burst.LifetimeMin = BubbleEffects.BlastLifetime * 0.6f;
        burst.LifetimeMax = BubbleEffects.BlastLifetime;
        burst.SpeedMin = BubbleEffects.BlastSpeedMin;
        burst.SpeedMax = BubbleEffects.BlastSpeedMax;
        burst.StartColor = BubbleEffects.BlastColor;
        burst.EndColor = BubbleEffects.BlastColor.WithAlpha(0);
        runtime.Destroy(o, BubbleEffects.BlastLifetime + 0.1f);
        return o;
    }
}
