using System.Reflection;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Aim;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Meta;
using Poplar.Game.Play;
using Poplar.Game.Scenes;

namespace Poplar.Game;

/// <summary>The game's shared statics, which outlive a runtime.</summary>
public static class GameStatics
{
    /// <summary>
    /// Puts the game's statics back as a fresh process has them. Every static link to a scene object,
    /// a component or a runtime (the managers' "current one" members) is cleared, and so is every
    /// listener and per-run value: a link into an earlier run's runtime would otherwise still read as
    /// alive, since that runtime never destroyed its objects.
    /// </summary>
    public static void Reset()
    {
        foreach (var field in LinkFields.Value) field.SetValue(null, null);
        LevelData.ResetToFirstStartDefaults();
        GameScene.Current = null;

        ball.ClearLaunchListeners();
        Grid.onCreateBall = null;
        Grid.stillHaveBalls = false;
        SettingsFloatToggle.ClearToggleListeners();
        creatorBall.StartupStep = null;
        PlayWindows.QuitRequested = null;

        mainscript.score = 0;
        mainscript.stage = 1;
        mainscript.StopControl = false;
        mainscript.ElectricBoost = false;
        mainscript.doubleScore = 1;
        mainscript.lastBall = default;
        mainscript.colorsDict.Clear();
        GamePlay.AdvertHook = NoAdverts.Instance;
        GamePlay.DevMode = false;
        Button.OverSwitch = false;
        InputWrapper.runtime = null;
        Array.Clear(DrawLine.waypoints);
        BallMeshRegister.isFirstScale = false;
    }

    /// <summary>The writable static fields of the game that hold a scene object, a component or a runtime.</summary>
    private static readonly Lazy<FieldInfo[]> LinkFields = new(() =>
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        return typeof(GameStatics).Assembly.GetTypes()
            .Where(t => !t.IsGenericTypeDefinition)
            .SelectMany(t => t.GetFields(flags))
            .Where(f => !f.IsInitOnly && !f.IsLiteral
                && (typeof(EngineObject).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(GameRuntime)))
            .ToArray();
    });
}
