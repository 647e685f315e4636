using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Art;
using Poplar.Game.Creatures;
using L = Poplar.Game.Scenes.GameSceneLayout;

namespace Poplar.Game.Scenes;

/// <summary>Aiming and launching in the game scene: the aim point, the shooter, the aim line with its dots, the swap switch and keyboard play.</summary>
public static partial class GameScene
{
    /// <summary>Authored values of the aiming objects.</summary>
    public static class AimLayout
    {
        /// <summary>Where the aim point stands before the first aim: straight above the launcher.</summary>
        public static readonly Vector3 AimPointStart = L.AimLinePosition + new Vector3(0f, 3f, 0f);

        /// <summary>
        /// The launcher stands at its mouth: the head turns about the centre of the bubble ready to
        /// fire, so that bubble always sits in the mouth.
        /// </summary>
        public static readonly Vector3 LauncherPosition = L.CannonPosition;

        /// <summary>The shooter's pictures are painted at twice the game's density and drawn at half scale.</summary>
        public static readonly Vector3 ShooterScale = new(1f / ShooterArt.Density, 1f / ShooterArt.Density, 1f);

        /// <summary>
        /// The panda stands left of the cannon with the next bubble at its paw, between the booster
        /// buttons beside the next bubble and the cannon's base, its feet behind the pot.
        /// </summary>
        public static readonly Vector3 PandaPosition = new(-1.2f, -4.66f, 0f);

        /// <summary>The panda is drawn a little smaller than the cannon's pictures, to fit there.</summary>
        public static readonly Vector3 PandaScale = new(0.84f / ShooterArt.Density, 0.84f / ShooterArt.Density, 1f);

        /// <summary>Sorting: the panda, the cannon's base and its head under the bubbles; the flash over them; the dots over the board.</summary>
        public const int PandaSortingOrder = -8;
        public const int LauncherSortingOrder = -6;
        public const int LauncherHeadSortingOrder = -5;
        public const int FlashSortingOrder = 12;
        public const int SparkleSortingOrder = 11;
        public const int DotSortingOrder = 20;

        /// <summary>The flash stands just beyond the mouth's ring, in the head's own units.</summary>
        public static readonly Vector3 FlashLocalPosition = new(0f, 0.62f, 0f);

        /// <summary>Sparkles about the mouth: their angles (degrees from the head's right) on a circle of this radius.</summary>
        public static readonly float[] SparkleAngles = [20f, 55f, 90f, 125f, 160f, 200f, 340f];
        public const float SparkleRadius = 0.86f;
        public const float SparkleScale = 0.55f;

        /// <summary>Seconds a sparkle stays before it hides itself, and between two sparkles.</summary>
        public const float SparkleSeconds = 0.45f;
        public const float SparklePace = 0.25f;

        /// <summary>How far the panda's head tips toward the aim, at most, in degrees, and how fast it follows.</summary>
        public const float PandaLookLimit = 12f;
        public const float PandaLookRate = 8f;

        /// <summary>
        /// The swap switch on the interface canvas, anchored at the bottom centre; at the reference
        /// 1080 × 1920 canvas one world unit is 192 canvas units, so this puts it right of the launcher.
        /// </summary>
        public static readonly Vector2 SwitchAnchoredPosition = new(215f, 130f);
        public static readonly Vector2 SwitchSize = new(120f, 120f);
        /// <summary>The swap switch's height while the banner strip shows: just above the strip, still beside the launcher.</summary>
        public const float SwitchBannerY = 250f;

        /// <summary>
        /// Dots of the straight part, 1/3.5 units apart: 36 reach the end of the 10-unit line cast, so a
        /// dot can touch the board from the launcher even when the board sits high.
        /// </summary>
        public const int FirstPartDots = 36;

        /// <summary>
        /// Dots after the bounce. Only the first three stay visible (the rest turn transparent a second
        /// after start-up) but all of them probe, so a shot off a wall still gets its landing cell.
        /// </summary>
        public const int BentPartDots = 36;

        /// <summary>The thin line under the dots is not drawn; the dots are the aim the player sees.</summary>
        public const bool DrawGuideLine = false;
    }

    static partial void BuildAim(GameSceneContext scene)
    {
        var runtime = scene.Runtime;

        // The aim point moves first each frame, then the shooter decides whether the player aims,
        // then the aim line predicts from both.
        var mouse = runtime.CreateObject("MousePoint");
        mouse.Transform.Position = AimLayout.AimPointStart;
        mouse.AddComponent<AimPoint>().origin = scene.AimLine.Transform;

        var launcher = runtime.CreateObject("Launcher");
        launcher.Transform.Position = AimLayout.LauncherPosition;
        launcher.Transform.LocalScale = AimLayout.ShooterScale;
        Draw(launcher, runtime, ShooterArt.CannonBase, AimLayout.LauncherSortingOrder);
        var head = runtime.CreateObject("cannon_head", launcher.Transform);
        head.Transform.LocalPosition = Vector3.Zero;
        var cannon = runtime.CreateObject("cannon_animation", head.Transform);
        var cannonAnimation = Skeleton(cannon, runtime, ShooterSkeletons.Cannon, AimLayout.LauncherHeadSortingOrder, 0f);
        cannonAnimation.Play(ShooterSkeletons.Idle, loop: true);

        var flash = runtime.CreateObject("Shot", head.Transform);
        flash.Transform.LocalPosition = AimLayout.FlashLocalPosition;
        var flashRenderer = flash.AddComponent<SpriteRenderer>();
        flashRenderer.SortingOrder = AimLayout.FlashSortingOrder;
        var shot = flash.AddComponent<Shot>();
        shot.ShotAnim = GameSprites.All(runtime, ShooterArt.FlashFrames).ToArray();
        flash.SetActive(false);

        BuildSparkles(runtime, head);

        var panda = runtime.CreateObject("Shooter");
        panda.Transform.Position = AimLayout.PandaPosition;
        panda.Transform.LocalScale = AimLayout.PandaScale;
        var pandaAnimation = Skeleton(panda, runtime, ShooterSkeletons.Panda, AimLayout.PandaSortingOrder, ShooterSkeletons.PandaMix);

        var shooter = launcher.AddComponent<ShootFx>();
        shooter.cannon_head = head;
        shooter.cannon_animator = cannonAnimation;
        shooter.character = pandaAnimation;
        shooter.actionAnimation = ShooterSkeletons.ActionAnimations;
        shooter.nameCannonShoot = ShooterSkeletons.CannonShoot;
        shooter.aimAnimation = ShooterSkeletons.Aim;
        shooter.flash = shot;
        shooter.mouth = scene.Cannon;
        shooter.lookBone = ShooterSkeletons.NeckBone;
        shooter.lookLimit = AimLayout.PandaLookLimit;
        shooter.lookRate = AimLayout.PandaLookRate;

        runtime.CreateObject("KeyboardAim").AddComponent<KeyboardAim>();

        var guide = scene.AimLine.AddComponent<LineRenderer>();
        guide.Enabled = AimLayout.DrawGuideLine;
        var line = scene.AimLine.AddComponent<DrawLine>();
        line.pointers = new SceneObject?[AimLayout.FirstPartDots];
        line.pointers2 = new SceneObject?[AimLayout.BentPartDots];
        line.pointer = runtime.Resources.LoadTemplate(GameBoot.AimDotTemplate);
        line.EndBar = scene.EndBar.Transform;
        line.MousePoint = mouse.Transform;

        BuildSwapSwitch(scene);
    }

    private static void BuildSwapSwitch(GameSceneContext scene)
    {
        var runtime = scene.Runtime;
        if (scene.Canvas.GetComponent<Canvas>() == null) scene.Canvas.AddComponent<Canvas>();
        var change = runtime.CreateObject(Poplar.Game.Aim.Button.SwitchName, scene.Canvas.Transform);
        var rect = change.AddComponent<RectTransform>();
        rect.SetAnchor(new Vector2(0.5f, 0f));
        rect.AnchoredPosition = AimLayout.SwitchAnchoredPosition;
        rect.SizeDelta = AimLayout.SwitchSize;
        var image = change.AddComponent<Image>();
        image.Sprite = AimSprite(runtime, ArtNames.SwapButton);
        change.AddComponent<Poplar.Game.Aim.Button>();
        Poplar.Game.Meta.SpaceHasBanner.Carry(change, AimLayout.SwitchBannerY);
    }

    private static SkeletonAnimation Skeleton(SceneObject o, GameRuntime runtime, SkeletonData data, int order, float mix)
    {
        var animation = o.AddComponent<SkeletonAnimation>();
        animation.Initialize(data, name => GameSprites.Get(runtime, name), mix);
        animation.SortingOrder = order;
        // The shooter and its cannon idle (breathing, a sway, a blink) while nothing else happens: a loop
        // a window drawing on demand may draw at its slower rate. Their throws come with a flying
        // bubble, which is drawn every frame anyway.
        animation.Ambient = true;
        return animation;
    }

    /// <summary>The sparkles about the cannon's mouth: hidden pieces that the trail shows one by one and that hide themselves.</summary>
    private static void BuildSparkles(GameRuntime runtime, SceneObject head)
    {
        var trail = runtime.CreateObject("Trail", head.Transform);
        var visible = trail.AddComponent<TrailVisible>();
        visible.durationVisible = AimLayout.SparklePace;
        var sprite = GameSprites.Get(runtime, ShooterArt.Sparkle);
        for (int i = 0; i < AimLayout.SparkleAngles.Length; i++)
        {
            var piece = runtime.CreateObject("TrailPiece" + i, trail.Transform);
            float a = AimLayout.SparkleAngles[i] * MathX.Deg2Rad;
            piece.Transform.LocalPosition = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * AimLayout.SparkleRadius;
            piece.Transform.LocalScale = Vector3.One * AimLayout.SparkleScale;
            var r = piece.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = AimLayout.SparkleSortingOrder;
            // The sparkles come and go all level long: an ambient loop.
            r.Ambient = true;
            piece.AddComponent<AutoDestroy>().AutoTime = AimLayout.SparkleSeconds;
            piece.SetActive(false);
            visible.trails.Add(piece);
        }
    }

    private static void Draw(SceneObject o, GameRuntime runtime, string sprite, int order)
    {
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = AimSprite(runtime, sprite);
        r.SortingOrder = order;
    }

    /// <summary>The dot of the aim line: a small sprite with its own crawl and contact probe.</summary>
    internal static SceneObject BuildAimDot(GameRuntime runtime)
    {
        var dot = runtime.CreateObject("Pointer");
        // Made with `new` rather than AddComponent<T>(), whose shared generic code constructs by type
        // more slowly: the aim line makes 72 dots.
        var r = dot.AddComponent(new SpriteRenderer());
        r.Sprite = AimSprite(runtime, ArtNames.AimDot);
        r.SortingOrder = AimLayout.DotSortingOrder;
        r.Enabled = false;
        dot.AddComponent(new LinePoint());
        return dot;
    }

    /// <summary>A painted sprite by name, or none while the sprites are not loaded (tests run without them).</summary>
    private static Sprite? AimSprite(GameRuntime runtime, string name) => GameSprites.Get(runtime, name);
}
