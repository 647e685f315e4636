using System.Globalization;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Input;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Game.Bubble;
using Poplar.Game.Meta;
using Poplar.Game.Scenes;

namespace Poplar.Game.Play.Driver;

/// <summary>
/// Writes down what a player does in the window as a session script: a press and release on a named
/// interface object or level point is a tap, a press and release elsewhere in a level is a shot at the
/// release point (on the swap switch, a swap), a shot fired with the keys is a shot at its angle and
/// tab a swap, a drag or the wheel on the map is a scroll to the height the map came to rest at, idle
/// time between actions is a wait, and closing the window is a quit. It reads each frame's input as
/// the frame begins.
/// </summary>
public sealed class SessionRecorder(GameRuntime runtime)
{
    /// <summary>Idle time shorter than this between two actions is not written down.</summary>
    public const double ShortestWait = 0.5;

    /// <summary>Game seconds a scrolled map must stay at rest before its height is written down.</summary>
    public const double ScrollRest = 0.3;

    /// <summary>Frames of rest a replay waits for before each step, which the idle time already holds.</summary>
    private const int SettleFrames = 2;

    private readonly List<string> _steps = new();
    private InputSample _before;
    private Poplar.Game.Aim.KeyboardPointer? _keys;
    private double _idle, _idleAtPress;
    private bool _scrollPending;
    private double _scrollAt;
    private bool _mapPress;

    /// <summary>Raised with each step as it is recorded (the window writes it out at once).</summary>
    public event Action<string>? Recorded;
    private bool _down;
    private string? _pressedName;
    private bool _pressedOverInterface, _pressedPoint;
    private Vector2 _pressAt;

    public IReadOnlyList<string> Steps => _steps;

    /// <summary>Takes one frame's device reading, before the frame runs on it.</summary>
    public void Observe(InputSample sample)
    {
        FollowKeyboard();
        double now = runtime.Clock.TimeAsDouble;
        // The player's own time counts, a gesture's included (a drag and its momentum, a held arrow
        // key), since a replay scrolls at once and aims in a few frames; the time the game is busy
        // with an action is not, since a replay spends it settling.
        if (!Busy()) _idle += runtime.Clock.DeltaTime;
        if (sample.Wheel != 0 && MapShowing() is not null && !EventSystem.IsOverInterface(runtime, sample.PointerPosition))
            ScrollStarted(_idle);
        if (sample.PointerDown && !_down) Press(sample.PointerPosition);
        else if (!sample.PointerDown && _down) Release(sample.PointerPosition);
        else if (!sample.PointerDown && _scrollPending && now - _scrollAt >= ScrollRest && MapShowing() is { Velocity: 0 }) FlushScroll();
        if (sample.WasPressedSince(_before, Key.Tab) && Playing()) Add("shot swap");
        _down = sample.PointerDown;
        _before = sample;
    }

    /// <summary>Listens to the keyboard's pointer of the level now showing, for the shots it fires.</summary>
    private void FollowKeyboard()
    {
        var keys = runtime.Input.Source as Poplar.Game.Aim.KeyboardPointer;
        if (ReferenceEquals(keys, _keys)) return;
        if (_keys is not null) _keys.Released -= KeyboardShot;
        _keys = keys;
        if (_keys is not null) _keys.Released += KeyboardShot;
    }

    private void KeyboardShot(float angle)
    {
        if (_down || !Playing()) return;
        Add(string.Create(CultureInfo.InvariantCulture, $"shot {angle:F3}"));
    }

    /// <summary>A level being played with no window over it: where tab swaps and the keys shoot.</summary>
    private bool Playing() =>
        runtime.Scenes.ActiveSceneName == GameScene.Name && GamePlay.Instance is { GameStatus: GameState.Playing }
        && !Poplar.Game.Aim.Button.AnyWindowOpen(runtime);

    private LevelMap? MapShowing()
    {
        foreach (var map in runtime.Objects.FindAll<LevelMap>())
            if (map.SceneObject.ActiveInHierarchy) return map;
        return null;
    }

    /// <summary>
    /// Whether the game is still busy with the last action (a scene loading, the map moving, a bubble
    /// under way), time a replay spends settling rather than waiting.
    /// </summary>
    private bool Busy()
    {
        if (runtime.Scenes.IsLoading) return true;
        var loader = GameContext.For(runtime).LoadLevelManager;
        if (loader != null && loader.panel != null && loader.panel.ActiveInHierarchy) return true;
        foreach (var map in runtime.Objects.FindAll<LevelMap>())
            if (map.Walking) return true;
        if (GameContext.For(runtime).DailyReward is { Animating: true }) return true;
        if (runtime.Scenes.ActiveSceneName != GameScene.Name) return false;
        if (GamePlay.Instance is not { GameStatus: GameState.Playing }) return true;
        if (mainscript.Instance is { } main && main.checkBall != null) return true;
        // The board gliding into place.
        var meshes = runtime.Find(Board.creatorBall.MeshesObjectName);
        var pose = meshes != null ? (meshes.Transform.Position, meshes.Transform.Rotation) : default;
        bool moved = pose != _boardPose;
        _boardPose = pose;
        if (moved) return true;
        // The next bubble on its way into the launcher.
        var cell = runtime.Find(Board.Grid.LauncherCellName);
        var launcher = cell != null && cell.GetComponent<Board.Grid>() is { } g ? g.busy : null;
        if (launcher != null)
        {
            if (launcher.GetComponent<Board.bouncer>() is { moving: true }) return true;
            if (launcher.GetComponent<ball>() is { newBall: false, launched: false }) return true;
        }
        var all = runtime.Objects.AllOfExactType<ball>();
        for (int i = 0; i < all.Count; i++)
        {
            var b = (ball)all[i];
            if (!b.destroyed && b.SceneObject.ActiveInHierarchy && (b.setTarget || b.findMesh || b.stopedBall)) return true;
        }
        return false;
    }

    private (Vector3, Quaternion) _boardPose;

    /// <summary>A drag or the wheel moved the map after <paramref name="idle"/> seconds of idle time.</summary>
    private void ScrollStarted(double idle)
    {
        _scrollAt = runtime.Clock.TimeAsDouble;
        if (_scrollPending) return;
        _scrollPending = true;
        _scrollWait = idle;
        _idle = Math.Max(0, _idle - idle);
    }

    private double _scrollWait;

    private void FlushScroll()
    {
        if (!_scrollPending) return;
        _scrollPending = false;
        if (MapShowing() is not { } map) return;
        string step = string.Create(CultureInfo.InvariantCulture, $"scroll {map.CameraY:0.#####}");
        // A drag against the end of the path leaves the map where it was: the time counts on to the next step.
        if (step == _lastScroll && map.CameraY == _lastScrollY)
        {
            _idle += _scrollWait;
            return;
        }
        _lastScroll = step;
        _lastScrollY = map.CameraY;
        WriteWait(_scrollWait);
        Write(step);
    }

    private string? _lastScroll;
    private float _lastScrollY;

    private void WriteWait(double idle)
    {
        idle -= SettleFrames * (double)runtime.Clock.DeltaTime;
        if (idle >= ShortestWait) Write(string.Create(CultureInfo.InvariantCulture, $"wait {idle:0.##}"));
    }

    private void Press(Vector2 at)
    {
        FlushScroll();
        _idleAtPress = _idle;
        _pressAt = at;
        _pressedName = NameAt(at, out _pressedPoint);
        _pressedOverInterface = EventSystem.IsOverInterface(runtime, at);
        _mapPress = !_pressedOverInterface && MapShowing() is not null;
    }

    private void Release(Vector2 at)
    {
        bool dragged = Vector2.Distance(at, _pressAt) > MapLooks.DragThresholdPixels;
        if (dragged && _mapPress)
        {
            ScrollStarted(_idleAtPress);
            return;
        }
        if (_pressedName is not null)
        {
            // A button clicks when the release is over it; a level point only takes a press that did not drag.
            if (_pressedPoint ? !dragged : NameAt(at, out _) == _pressedName) Add("tap " + _pressedName);
            return;
        }
        if (runtime.Scenes.ActiveSceneName != GameScene.Name) return;
        if (_pressedOverInterface)
        {
            var hit = EventSystem.RaycastTop(runtime, _pressAt);
            if (hit != null && hit.SceneObject.Name == Aim.Button.SwitchName) Add("shot swap");
            return;
        }
        var camera = Camera.Main(runtime);
        if (camera == null) return;
        var world = camera.ScreenToWorldPoint(at);
        Add(string.Create(CultureInfo.InvariantCulture, $"shot @{world.X:F3},{world.Y:F3}"));
    }

    /// <summary>Writes an action, after the map's height and the idle time that came before it.</summary>
    private void Add(string step)
    {
        FlushScroll();
        // A tap or a pointer shot began at its press: the idle time is the time up to then.
        WriteWait(_down ? _idleAtPress : _idle);
        _idle = 0;
        Write(step);
    }

    private void Write(string step)
    {
        _steps.Add(step);
        Recorded?.Invoke(step);
    }

    /// <summary>Writes down what is still pending (a scrolled map's height) as the session ends.</summary>
    public void Finish() => FlushScroll();

    /// <summary>The tappable under a screen point: a button by its script name, or a level point.</summary>
    private string? NameAt(Vector2 at, out bool point)
    {
        point = false;
        for (var t = EventSystem.RaycastTop(runtime, at)?.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() is { } button)
                return button.IsInteractable() ? Tappables.NameOf(button.SceneObject) : null;
        if (EventSystem.IsOverInterface(runtime, at)) return null;
        foreach (var map in runtime.Objects.FindAll<LevelMap>())
            if (map.PointAt(at) is { } p)
            {
                point = true;
                return p.SceneObject.Name;
            }
        return null;
    }

    /// <summary>The first line of a recording: the seed the session was played with.</summary>
    public static string Header(ulong seed) => ScriptStep.SeedComment + seed.ToString(CultureInfo.InvariantCulture);

    /// <summary>The line naming the local time the session started at.</summary>
    public static string NowHeader(DateTime now) => ScriptStep.NowComment + PlayDriver.FormatTime(now);

    /// <summary>The whole recording, one step a line, ending with the quit of a closed window.</summary>
    public IEnumerable<string> Lines(ulong seed, DateTime? now = null)
    {
        Finish();
        return [Header(seed), .. now is { } t ? [NowHeader(t)] : Array.Empty<string>(), .. _steps, "quit"];
    }
}
