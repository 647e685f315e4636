/*
 * Registers the aim line's dot under its template path; Prepare calls this once per runtime, and
 * GameScene.BuildAimDot builds the object.
 */
using Poplar.Engine.Runtime;

namespace Poplar.Game.Scenes;

/// <summary>Templates of aiming and launching.</summary>
public static partial class GameBoot
{
    public const string AimDotTemplate = "Prefabs/AimDot";

    static partial void RegisterAimTemplates(GameRuntime runtime) =>
        runtime.Resources.RegisterTemplate(AimDotTemplate, GameScene.BuildAimDot);
}
