using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Art;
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

        /// <summary>The hub the launcher's head turns about, just under the bubble ready to fire.</summary>
        public static readonly Vector3 LauncherHubPosition = L.CannonPosition + new Vector3(0f, -0.5f, 0f);

        /// <summary>The launcher is drawn at this scale (its sprites are one world unit per 100 pixels).</summary>
        public static readonly Vector3 LauncherScale = new(0.9f, 0.9f, 1f);

        /// <summary>Sorting of the launcher (under the bubble) and of the dots (over the board).</summary>
        public const int LauncherSortingOrder = -5;
        public const int DotSortingOrder = 20;

        /// <summary>
        /// The swap switch on the interface canvas, anchored at the bottom centre; at the reference
        /// 1080 × 1920 canvas one world unit is 192 canvas units, so this puts it right of the launcher.
        /// </summary>
        public static readonly Vector2 SwitchAnchoredPosition = new(215f, 130f);
        public static readonly Vector2 SwitchSize = new(120f, 120f);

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
        launcher.Transform.Position = AimLayout.LauncherHubPosition;
        launcher.Transform.LocalScale = AimLayout.LauncherScale;
        Draw(launcher, runtime, ArtNames.LauncherBase, AimLayout.LauncherSortingOrder);
        var head = runtime.CreateObject("cannon_head", launcher.Transform);
        head.Transform.LocalPosition = Vector3.Zero;
        Draw(head, runtime, ArtNames.LauncherHead, AimLayout.LauncherSortingOrder + 1);
        var shooter = launcher.AddComponent<ShootFx>();
        shooter.cannon_head = head;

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
