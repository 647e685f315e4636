/*
 * Builds the bug's body and look, two pooled particle bursts, the butterfly and the freed
 * character. Prepare reaches RegisterCreaturesTemplates once per runtime, and its factories run
 * later, when a copy is needed. DecorateBug instead completes an object that the bug template has
 * already begun. The burst, butterfly and character factories switch their object off before
 * adding components, so nothing wakes half configured; the burst is returned still off, the other
 * two are switched on at the end.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Physics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Creatures;
using C = Poplar.Game.Scenes.CreaturesLayout;

namespace Poplar.Game.Scenes;

// Templates of the creatures and the pooled effects.
public static partial class GameBoot
{
    static partial void RegisterCreaturesTemplates(GameRuntime runtime)
    {
        var resources = runtime.Resources;
        // The two bursts differ in name, sprite and colour; motion, size and lifetime come from
        // PooledBurst, so tuning there changes both.
        resources.RegisterTemplate(C.BubbleBurstTemplate, rt => PooledBurst(rt, "BubbleBurst", ArtNames.BurstParticle, C.BurstColor));
        resources.RegisterTemplate(C.ChainBurstTemplate, rt => PooledBurst(rt, "ChainBurst", ArtNames.ChainParticle, C.ChainColor));
        resources.RegisterTemplate(C.ButterflyTemplate, BuildButterfly);
        resources.RegisterTemplate(C.CharacterFallTemplate, BuildCharacterFall);
    }

    /// <summary>The bug: a kinematic body it walks with, its walking look and its behaviour, on the creatures' layer.</summary>
    static partial void DecorateBug(GameRuntime runtime, SceneObject bug)
    {
        bug.Layer = C.CreatureLayer;
        bug.Transform.LocalScale = new Vector3(C.BugScale, C.BugScale, 1f);
        var body = bug.AddComponent(new Body2D());
        // Kinematic, so gravity and collisions don't push the bug and its movement stays with its
        // own code.
        body.IsKinematic = true;

        // The picture sits on a child, which inherits the bug's scale and keeps the renderer and
        // animator apart from the body.
        var look = runtime.CreateObject("look", bug.Transform);
        var renderer = look.AddComponent(new SpriteRenderer());
        renderer.SortingLayerName = SortingLayers.MiddleGround;
        renderer.SortingOrder = C.CreatureOrder;
        // A bug walking about its holder is a loop that plays while nothing else happens.
        renderer.Ambient = true;
        var frames = CreatureSprites.All(runtime, ArtNames.BugFrames);
        // Without frames the bug still works but has no picture or animator; the check also keeps
        // frames[0] from throwing. The first frame is set directly so there is a picture before
        // the animation's first step.
        if (frames.Count > 0)
        {
            renderer.Sprite = frames[0];
            look.AddComponent(new Animator()).AddState("walk", new SpriteAnimationClip("walk", frames, C.BugFrameRate));
        }
        // The bug template adds a Bug only if it finds none after this method, so the bug ends up
        // with one.
        bug.AddComponent(new Bug());
    }

    /// <summary>One copy of a pooled burst: made switched off; it switches itself off when its particles are spent.</summary>
    private static SceneObject PooledBurst(GameRuntime rt, string name, string particle, Rgba color)
    {
        var o = rt.CreateObject(name);
        o.SetActive(false);
        var burst = o.AddComponent(new ParticleBurst());
        burst.Sprite = CreatureSprites.Get(rt, particle);
        burst.Count = C.BurstParticles;
        // Lifetimes spread from 60% of the maximum up to the maximum, so the sparks don't all
        // vanish at once.
        burst.LifetimeMin = C.BurstLifetime * 0.6f;
        burst.LifetimeMax = C.BurstLifetime;
        burst.SpeedMin = 1.2f;
        burst.SpeedMax = 2.6f;
        burst.StartSize = 0.22f;
        burst.EndSize = 0.04f;
        burst.StartColor = color;
        burst.EndColor = color.WithAlpha(0);
        // Negative Y pulls the sparks down, in contrast to the fireball's rising flames.
        burst.Gravity = new Vector2(0f, -4f);
        burst.SortingLayerName = SortingLayers.Foreground;
        // Ends the effect by switching the copy off, not by destroying it as Blast does, which is
        // what lets a pool use it again.
        o.AddComponent(new EffectLifetime());
        return o;
    }

    /// <summary>
    /// Stays off until the collider, frames and script are in place, so the script wakes on a
    /// complete object.
    /// </summary>
    private static SceneObject BuildButterfly(GameRuntime rt)
    {
        var o = rt.CreateObject("butterfly");
        o.SetActive(false);
        o.Transform.LocalScale = new Vector3(C.ButterflyScale, C.ButterflyScale, 1f);
        var shape = o.AddComponent(new CircleCollider2D());
        shape.IsTrigger = true;
        // The object's scale also multiplies the collider, so dividing here keeps ButterflyRadius
        // a world size. With a scale of 0.5 and a wanted radius of 0.2, the local radius is 0.4,
        // and 0.4 × 0.5 gives 0.2 again. The scale must not be zero.
        shape.Radius = C.ButterflyRadius / C.ButterflyScale;
        var renderer = o.AddComponent(new SpriteRenderer());
        renderer.SortingLayerName = SortingLayers.Foreground;
        var frames = CreatureSprites.All(rt, ArtNames.ButterflyFrames);
        if (frames.Count > 0)
        {
            renderer.Sprite = frames[0];
            o.AddComponent(new Animator()).AddState("fly", new SpriteAnimationClip("fly", frames, C.ButterflyFrameRate));
        }
        o.AddComponent(new butterfly());
        o.SetActive(true);
        return o;
    }

    private static SceneObject BuildCharacterFall(GameRuntime rt)
    {
        var o = rt.CreateObject("CharacterFall");
        o.SetActive(false);
        var body = o.AddComponent(new Body2D());
        // The engine's own gravity is off for this body; the fall's speed and gravity share are
        // handed to CharacterFall instead.
        body.GravityScale = 0f;
        var fall = o.AddComponent(new CharacterFall());
        fall.speed = C.CharacterFallSpeed;
        fall.gravityForce = C.CharacterGravityShare;
        // Both looks are built up front as children and given to the script before the object is
        // switched on, so it has them when it wakes.
        fall.character_anim_ground = Look(rt, o, "ground", CreatureSkeletons.Stand);
        fall.character_anim_fall = Look(rt, o, "fall", CreatureSkeletons.Fall);
        o.SetActive(true);
        return o;
    }

    /// <summary>One look of the freed panda: the character skeleton looping one animation.</summary>
    private static SceneObject Look(GameRuntime rt, SceneObject parent, string name, string animation)
    {
        var look = rt.CreateObject(name, parent.Transform);
        look.Transform.LocalScale = new Vector3(C.CharacterLookScale, C.CharacterLookScale, 1f);
        var skeleton = look.AddComponent(new SkeletonAnimation());
        // Must come before Play, which needs the skeleton's animations. The callback finds each
        // part's sprite by name.
        skeleton.Initialize(CreatureSkeletons.Character, n => CreatureSprites.Get(rt, n));
        skeleton.SortingLayerName = SortingLayers.Foreground;
        skeleton.Play(animation, loop: true);
        return look;
    }
}
