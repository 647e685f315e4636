using System.Globalization;
using Poplar.Engine.Hosting;
using Poplar.Engine.Runtime;
using Poplar.Game.Meta;
using Poplar.Game.Play.Bot;
using Poplar.Game.Scenes;

namespace Poplar.Game.Play.Driver;

/// <summary>Why a script stopped before its end: the step and one line saying what was wrong.</summary>
public sealed record StepFailure(int Step, ScriptStep At, string Problem)
{
    public override string ToString() => $"step {Step} '{At.Text}': {Problem}";
}

/// <summary>
/// Plays a session script on a running game through its own screens and input path: taps press and
/// release the pointer where the named object shows, waits run frames, the clock step moves the local
/// clock the game reads, shots and the bot play the level on screen. Before each step, and after the
/// last, the driver lets the scene settle: loads finished, the map's avatar arrived, the board at rest.
/// The same driver plays a script in the window (its frames shown) and headless.
/// </summary>
public sealed class PlayDriver
{
    /// <summary>Frames a tap holds the pointer down.</summary>
    public const int TapHoldFrames = 2;

    private readonly IFrameHost _host;
    private readonly DateTime _start;
    private TimeSpan _offset;
    private GameSession? _session;
    private mainscript? _sessionController;

    /// <param name="now">The local time the game's clock shows at the start; it runs on with game time.</param>
    public PlayDriver(IFrameHost host, DateTime now, float settleTimeout = 30f)
    {
        _host = host;
        _start = now;
        SettleTimeout = settleTimeout;
        // The local clock runs on with the frames, also while the pause holds the game's clock.
        double t0 = host.Runtime.Clock.UnscaledTime;
        host.Runtime.Clock.LocalNow = () => _start + _offset + TimeSpan.FromSeconds(host.Runtime.Clock.UnscaledTime - t0);
        GameContext.For(host.Runtime).QuitRequested = () => Quit = true;
    }

    public GameRuntime Runtime => _host.Runtime;

    public float SettleTimeout { get; }

    /// <summary>Set once the program was asked to end (a quit step, or a quit button).</summary>
    public bool Quit { get; private set; }

    /// <summary>Plays the steps in order; returns the failure that stopped them, or none.</summary>
    public StepFailure? Run(IReadOnlyList<ScriptStep> steps)
    {
        for (int i = 0; i < steps.Count && !Quit; i++)
        {
            var problem = Play(steps[i]);
            if (problem is not null) return new StepFailure(i + 1, steps[i], problem);
        }
        if (!Quit) Settle();
        return null;
    }

    /// <summary>Plays one step; returns what was wrong with it, or none.</summary>
    public string? Play(ScriptStep step)
    {
        Settle();
        switch (step.Kind)
        {
            case StepKind.Tap:
                return Tap(step.Name);
            case StepKind.Wait:
                {
                    // While the game is paused its clock stands still: the wait then lasts as long in frames.
                    double end = Runtime.Clock.TimeAsDouble + step.Seconds - 1e-9;
                    double realEnd = Runtime.Clock.UnscaledTime + step.Seconds - 1e-9;
                    while (Runtime.Clock.TimeAsDouble < end && Runtime.Clock.UnscaledTime < realEnd && !Quit) Frame();
                    return null;
                }
            case StepKind.Clock:
                if (step.ClockShift is { } shift) _offset += shift;
                else if (step.ClockAt is { } at) _offset += at - Runtime.Clock.LocalNow();
                GameContext.For(Runtime).Inventory?.ClockChanged();
                return null;
            case StepKind.Shot:
                {
                    var session = Session();
                    if (session is null || session.Decided) return "no level is being played";
                    if (Held() is { } held) return held;
                    session.Play(step.Shot, SettleTimeout);
                    return null;
                }
            case StepKind.Bot:
                {
                    var session = Session();
                    if (session is null || session.Decided) return "no level is being played";
                    if (Held() is { } held) return held;
                    var bot = new ShotBot(session);
                    for (int i = 0; i < 400 && !session.Decided; i++)
                    {
                        var shot = bot.Choose();
                        if (shot is null) break;
                        session.Play(shot.Value, SettleTimeout);
                    }
                    if (session.Decided) session.WaitEnded();
                    return null;
                }
            case StepKind.Scroll:
                return Scroll(step);
            case StepKind.Drag:
                return Drag(step.From, step.To);
            case StepKind.Quit:
                Runtime.Settings.Save();
                Quit = true;
                return null;
            default:
                return "unknown step";
        }
    }

    private string? Tap(string name)
    {
        var target = Tappables.Find(Runtime, name);
        if (target is null && TurnGridTo(name)) target = Tappables.Find(Runtime, name);
        if (target is not { } t)
        {
            var names = string.Join(", ", Tappables.Visible(Runtime).Select(v => v.Name));
            return $"'{name}' is not a visible interface object; the tappable ones are: {(names.Length == 0 ? "none" : names)}";
        }
        var input = _host.Input;
        input.Position = t.Screen;
        input.Down = true;
        for (int i = 0; i < TapHoldFrames; i++) Frame();
        input.Down = false;
        Frame();
        return null;
    }

    /// <summary>
    /// A tap on a level button of the showing level grid that sits on another page turns the grid to
    /// that page first (and lets a frame pass), as a player would before tapping it. True when it turned.
    /// </summary>
    private bool TurnGridTo(string name)
    {
        foreach (var grid in Runtime.Objects.FindAll<CustomLevelMap>())
        {
            if (!grid.SceneObject.ActiveInHierarchy) continue;
            foreach (var child in grid.Transform.Children)
            {
                var button = child.SceneObject.GetComponent<CustomLevel>();
                if (button == null || child.SceneObject.ActiveSelf || Tappables.NameOf(child.SceneObject) != name) continue;
                grid.ShowLevel(button.level);
                Frame();
                return true;
            }
        }
        return false;
    }

    /// <summary>Frames a drag step takes to move the pointer from its start to its end.</summary>
    public const int DragFrames = 12;

    /// <summary>Centres the map on a level point or a height, as a drag there would leave it (without momentum).</summary>
    private string? Scroll(ScriptStep step)
    {
        var map = Runtime.Objects.FindAll<LevelMap>().FirstOrDefault(m => m.SceneObject.ActiveInHierarchy);
        if (map == null) return "the map is not showing";
        if (step.ScrollY is float y)
        {
            map.ScrollTo(y);
            return null;
        }
        var point = map.points.FirstOrDefault(p => p != null && p.SceneObject.Name == step.Name);
        if (point == null) return $"the map has no point '{step.Name}' (its points are Level1 to Level{map.points.Length})";
        map.ScrollTo(point.Transform.Position.Y);
        return null;
    }

    /// <summary>Presses at one screen point, moves the pointer evenly to the other and releases there.</summary>
    private string? Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to)
    {
        var screen = Runtime.Screen;
        foreach (var p in (System.Numerics.Vector2[])[from, to])
            if (p.X < 0 || p.Y < 0 || p.X >= screen.Width || p.Y >= screen.Height)
                return string.Create(CultureInfo.InvariantCulture, $"the point {p.X:0.#},{p.Y:0.#} is off the {screen.Width}x{screen.Height} screen");
        var input = _host.Input;
        input.Position = from;
        input.Down = true;
        Frame();
        for (int i = 1; i <= DragFrames; i++)
        {
            input.Position = System.Numerics.Vector2.Lerp(from, to, i / (float)DragFrames);
            Frame();
        }
        input.Down = false;
        Frame();
        return null;
    }

    private void Frame()
    {
        _host.Step();
    }

    /// <summary>The level being played in the scene "game" now, followed from its start; none elsewhere.</summary>
    private GameSession? Session()
    {
        var controller = mainscript.Instance;
        if (Runtime.Scenes.ActiveSceneName != GameScene.Name || controller == null) return null;
        if (_session is null || !ReferenceEquals(controller, _sessionController))
        {
            _sessionController = controller;
            _session = GameSession.Attach(_host, controller.currentLevel, SettleTimeout);
        }
        return _session;
    }

    /// <summary>Runs frames until the scene is at rest (or the time-out passes).</summary>
    public void Settle()
    {
        double end = Runtime.Clock.UnscaledTime + SettleTimeout;
        int quiet = 0;
        while (quiet < 2 && Runtime.Clock.UnscaledTime < end && !Quit)
        {
            if (Busy()) quiet = 0;
            else
            {
                var session = Session();
                // A pause or a tutorial holds the level: nothing on the board moves until it is closed.
                if (session is not null && Held() is null)
                {
                    session.WaitSettled(SettleTimeout);
                    if (session.Decided) session.WaitEnded();
                }
                quiet++;
            }
            if (quiet < 2) Frame();
        }
    }

    /// <summary>Why the level cannot be played on now (paused, or a tutorial showing); none when it can.</summary>
    private string? Held()
    {
        if (Runtime.Scenes.ActiveSceneName != GameScene.Name || GamePlay.Instance == null) return null;
        return GamePlay.Instance.GameStatus switch
        {
            GameState.Pause => "the level is paused: tap PanelPauseMenu/Resume first",
            GameState.Tutorial => "a tutorial is showing: tap Tutorial/Close first",
            _ => null,
        };
    }

    private bool Busy()
    {
        if (Runtime.Scenes.IsLoading || WindowStyle.AnyAnimating(Runtime)) return true;
        // A continue resumes play half a second after its window closes.
        if (Runtime.Scenes.ActiveSceneName == GameScene.Name && GamePlay.Instance is { GameStatus: GameState.WaitAfterClose }) return true;
        // A download of the cross-promotion feed under way: waited for here, as a player's game would
        // go on meanwhile (each request ends within its time-out), so a run's output does not depend
        // on how fast the server answered.
        if (GameContext.For(Runtime).Feed.Pending is { } download)
        {
            try { download.Wait(); }
            catch (AggregateException) { }
            return true;
        }
        var loader = GameContext.For(Runtime).LoadLevelManager;
        if (loader != null && loader.panel != null && loader.panel.ActiveInHierarchy) return true;
        foreach (var map in Runtime.Objects.FindAll<LevelMap>())
            if (map.Walking || map.Velocity != 0) return true;
        // The daily calendar growing in, or the map's bar sliding aside or back.
        if (GameContext.For(Runtime).DailyReward is { Animating: true }) return true;
        return false;
    }

    /// <summary>The level being played, or the chosen one outside play.</summary>
    public int Level
    {
        get
        {
            var controller = mainscript.Instance;
            if (Runtime.Scenes.ActiveSceneName == GameScene.Name && controller != null) return controller.currentLevel;
            return Runtime.Settings.GetInt(SettingsKeys.OpenLevel, SettingsKeys.OpenLevelDefault);
        }
    }

    /// <summary>The play state in the scene "game"; "None" elsewhere.</summary>
    public string State =>
        Runtime.Scenes.ActiveSceneName == GameScene.Name && GamePlay.Instance != null ? GamePlay.Instance.GameStatus.ToString() : "None";

    public static string FormatTime(DateTime t) => t.ToString(ScriptStep.TimeFormat, CultureInfo.InvariantCulture);
}
