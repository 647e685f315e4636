using System.Globalization;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Input;
using Poplar.Engine.Interface;
using Poplar.Engine.Runtime;
using Poplar.Game.Meta;
using Poplar.Game.Scenes;

namespace Poplar.Game.Play.Driver;

/// <summary>
/// Writes down what a player does in the window as a session script: a press and release on a named
/// interface object or level point is a tap, a press and release elsewhere in a level is a shot at the
/// release point (on the swap switch, a swap), and closing the window is a quit. Drags on the map only
/// scroll and are left out. It reads each frame's input as the frame begins.
/// </summary>
public sealed class SessionRecorder(GameRuntime runtime)
{
    private readonly List<string> _steps = new();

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
        if (sample.PointerDown && !_down) Press(sample.PointerPosition);
        else if (!sample.PointerDown && _down) Release(sample.PointerPosition);
        _down = sample.PointerDown;
    }

    private void Press(Vector2 at)
    {
        _pressAt = at;
        _pressedName = NameAt(at, out _pressedPoint);
        _pressedOverInterface = EventSystem.IsOverInterface(runtime, at);
    }

    private void Release(Vector2 at)
    {
        bool dragged = Vector2.Distance(at, _pressAt) > MapLooks.DragThresholdPixels;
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

    private void Add(string step)
    {
        _steps.Add(step);
        Recorded?.Invoke(step);
    }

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

    /// <summary>The whole recording, one step a line, ending with the quit of a closed window.</summary>
    public IEnumerable<string> Lines(ulong seed) => [Header(seed), .. _steps, "quit"];
}
