using System.Numerics;
using Poplar.Engine.Audio;
using Poplar.Engine.Diagnostics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Input;
using Poplar.Engine.Physics;
using Poplar.Engine.Resources;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Engine.Scenes;
using Poplar.Engine.Storage;
using Poplar.Engine.Timing;
using Poplar.Engine.Tweening;

namespace Poplar.Engine.Runtime;

/// <summary>What the host hands to a runtime: the services that differ between the window and tests.</summary>
public sealed class RuntimeOptions
{
    public required IRandomSource Random { get; init; }
    public required SettingsStore Settings { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IInputSource? Input { get; init; }
    public Log? Log { get; init; }
    /// <summary>Rethrow errors from components and routines instead of logging them (tests).</summary>
    public bool StrictErrors { get; init; }
}

/// <summary>
/// One running game: the objects, their components and routines, and the engine services.
/// <para>The frame order of <see cref="Tick"/>:</para>
/// <list type="number">
/// <item>Input snapshot.</item>
/// <item>First-active steps of newly switched-on components.</item>
/// <item>Physics steps of 0.02 s to catch up with game time, at most 5 a frame; each step runs the
/// per-physics-step callbacks, then the routines waiting for a physics step, then the simulation
/// with its contact callbacks.</item>
/// <item>First-active steps again (for components made during the physics steps).</item>
/// <item>Per-frame callbacks.</item>
/// <item>Tweens.</item>
/// <item>Routines waiting for a frame, for seconds or for a condition.</item>
/// <item>After-movement callbacks.</item>
/// <item>Drawing (the host's render hook).</item>
/// <item>Sound: the backend's frame step (it feeds the music streams).</item>
/// <item>Routines waiting for the end of the frame.</item>
/// <item>Destroys take effect (those asked for during the frame and delayed ones now due); a
/// requested scene load happens; the settings store flushes changes that have waited long enough.</item>
/// </list>
/// </summary>
public sealed class GameRuntime
{
    [ThreadStatic] private static GameRuntime? _current;

    /// <summary>
    /// The runtime running on this thread: the one whose frame, lifecycle step or scene build is being
    /// run, else the one made or entered last on this thread. Game code that keeps per-game state
    /// reaches it through here, so that runtimes on different threads never see each other's state.
    /// </summary>
    public static GameRuntime? Current => _current;

    /// <summary>Makes this runtime the current one of this thread until the scope is disposed.</summary>
    public CurrentScope Enter()
    {
        var previous = _current;
        _current = this;
        return new CurrentScope(previous);
    }

    /// <summary>
    /// Makes this runtime current for a call into game code that may come from outside its frame
    /// (a component added or switched on by a caller holding another runtime); returns the one to put back.
    /// </summary>
    internal GameRuntime? MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return previous;
    }

    internal static void PutBackCurrent(GameRuntime? previous) => _current = previous;

    /// <summary>
    /// Once a runtime is done with: if it is this thread's current one, no runtime is current any
    /// more, so nothing reads a finished game's state by mistake (and the finished game can go).
    /// </summary>
    public void StopBeingCurrent()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>Puts back the runtime that was current before <see cref="Enter"/>.</summary>
    public readonly struct CurrentScope(GameRuntime? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    /// <summary>
    /// The state that a game keeps for the life of this runtime. The engine never looks inside it;
    /// the game sets it when it boots on this runtime.
    /// </summary>
    public object? GameState { get; set; }

    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(EngineObject Target, double At)> _delayedDestroy = new();
    private readonly bool _strict;
    private readonly Action<string, Exception> _reportError;

    public GameRuntime(RuntimeOptions options)
    {
        Random = options.Random;
        Settings = options.Settings;
        Log = options.Log ?? new Log();
        _strict = options.StrictErrors;
        _reportError = ReportError; // made once: a method group would allocate a delegate every frame
        Clock = new Clock();
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Messages = new MessageBus(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState { Source = options.Input };
        var nullAudio = new NullAudioBackend();
        Audio = options.Audio ?? nullAudio;
        if (Audio is NullAudioBackend n) n.Now = () => Clock.TimeAsDouble;
        Resources = new ResourceStore();
        Scenes = new SceneManager(this);
        Tweens = new Tweener();
        Screen = new Screen();
        _current = this;
    }

    public Clock Clock { get; }
    public IRandomSource Random { get; }
    public SettingsStore Settings { get; }
    public Log Log { get; }
    public ObjectRegistry Objects { get; }

    /// <summary>
    /// Grows whenever something that decides what an object is changes: an object moves to another
    /// layer, a component is added or taken out, an object or a component is destroyed. Game code adds
    /// changes of its own state with <see cref="NoteChange"/>. An observer that reads the scene's state
    /// only when this moved can pass over the frames in which nothing of the kind happened.
    /// </summary>
    public ulong ChangeStamp { get; private set; }

    /// <summary>Counts one more change in <see cref="ChangeStamp"/>.</summary>
    public void NoteChange() => ChangeStamp++;
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public IAudioBackend Audio { get; }
    public ResourceStore Resources { get; }
    public SceneManager Scenes { get; }
    public Tweener Tweens { get; }
    public Screen Screen { get; }

    internal Lifecycle Lifecycle { get; }
    internal MessageBus Messages { get; }

    /// <summary>The drawing step of the frame; the window sets it, headless runs leave it empty.</summary>
    public Action? Render { get; set; }

    /// <summary>Number of errors caught from components, routines and tweens so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The first error caught, kept for tests and the headless commands.</summary>
    public Exception? FirstError { get; private set; }

    // ---- objects --------------------------------------------------------------------------

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        return parent is null ? new SceneObject(this, name) : new SceneObject(this, name, parent);
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = template.Build(this);
        if (parent is not null) o.Transform.SetParent(parent, keepWorld: false);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return o;
    }

    public SceneObject Instantiate(Template template) => template.Build(this);

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        o.Transform.Root.SceneObject.Persistent = true;
    }

    /// <summary>The first active object with this name or path; see <see cref="ObjectRegistry.Find"/>.</summary>
    public SceneObject? Find(string nameOrPath) => Objects.Find(nameOrPath);

    /// <summary>
    /// Destroys an object (with its children) or a component at the end of the frame, or after
    /// <paramref name="delay"/> game seconds. Until then it still reads as alive.
    /// </summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.destroyed) return;
        if (delay > 0f)
        {
            _delayedDestroy.Add((target, Clock.TimeAsDouble + delay));
            return;
        }
        if (target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        _pendingDestroy.Add(target);
    }

    /// <summary>Destroys at once: the hidden and destroyed steps run now.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.destroyed) return;
        switch (target)
        {
            case SceneObject o: DestroyObject(o); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyComponent(Component c)
    {
        Lifecycle.DestroyComponent(c);
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void DestroyObject(SceneObject o)
    {
        // Hidden steps for the whole subtree first, then destroyed steps, children before parents.
        o.SetActive(false);
        DestroyTree(o);
        var parent = o.Transform.Parent;
        if (parent is not null)
        {
            parent.RemoveChildLink(o.Transform);
            o.Transform.ClearParentLink();
        }
    }

    private void DestroyTree(SceneObject o)
    {
        var children = o.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].SceneObject);
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++) Lifecycle.DestroyComponent(comps[i]);
        Objects.Unregister(o);
        o.MarkDestroyed();
    }

    internal void DestroySceneObjects()
    {
        foreach (var root in Objects.Roots.ToArray())
            if (!root.Persistent && root.IsAlive) DestroyObject(root);
        _pendingDestroy.RemoveAll(o => o.destroyed);
        _delayedDestroy.RemoveAll(d => d.Target.destroyed);
    }

    // ---- the frame ------------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> seconds. See the class summary for the order.</summary>
    public void Tick(float realDelta)
    {
        var previous = _current;
        _current = this;
        try { RunFrame(realDelta); }
        finally { _current = previous; }
    }

    private void RunFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        Clock.unscaledTime += realDelta;
        float maxDelta = Clock.FixedDeltaTime * Clock.MaxStepsPerFrame;
        float dt = Math.Min(realDelta, maxDelta) * Clock.TimeScale;
        Clock.frameDelta = dt;
        Clock.time += dt;
        Clock.FrameCount++;

        Input.Snapshot();
        Lifecycle.FlushStarts();

        int steps = 0;
        double fixedDt = Clock.FixedDeltaTime;
        while (Clock.fixedTime + fixedDt <= Clock.time + 1e-7 && steps < Clock.MaxStepsPerFrame)
        {
            Clock.fixedTime += fixedDt;
            Clock.PhysicsStepCount++;
            Clock.inFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                Routines.RunPhysicsPhase();
                try { Physics.Step(Clock.FixedDeltaTime); }
                catch (Exception ex) { ReportError("Physics step failed", ex); }
            }
            finally { Clock.inFixedStep = false; }
            steps++;
        }
        if (Clock.fixedTime + fixedDt <= Clock.time) Clock.fixedTime = Clock.time; // beyond the catch-up limit: drop

        Lifecycle.FlushStarts();
        Lifecycle.RunUpdate();
        Tweens.Update(dt, _reportError);
        Routines.RunFramePhase();
        Lifecycle.RunLateUpdate();

        if (Render is not null)
        {
            try { Render(); }
            catch (Exception ex) { ReportError("Drawing failed", ex); }
        }
        Audio.Update();

        Routines.RunEndOfFramePhase();
        EndOfFrame();
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            double now = Clock.TimeAsDouble;
            for (int i = 0; i < _delayedDestroy.Count; i++)
            {
                var (target, at) = _delayedDestroy[i];
                if (Clock.IsDue(now, at))
                {
                    Destroy(target);
                    _delayedDestroy.RemoveAt(i--);
                }
            }
        }
        // Destroyed steps may ask for more destroys; take them in the same frame.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var t = _pendingDestroy[i];
            t.IsDestroyPending = false;
            DestroyImmediate(t);
        }
        _pendingDestroy.Clear();
        Scenes.ProcessPending();
        Settings.Tick(Clock.UnscaledTime);
    }

    /// <summary>Records an error from game code. The frame goes on, unless the runtime is strict (tests).</summary>
    public void ReportError(string what, Exception ex)
    {
        ErrorCount++;
        FirstError ??= ex;
        Log.Error($"{what}: {ex.GetType().Name}: {ex.Message}");
        if (_strict) throw new GameCodeException(what, ex);
    }
}

/// <summary>An error from game code, rethrown by a strict runtime.</summary>
public sealed class GameCodeException(string what, Exception inner) : Exception($"{what}: {inner.Message}", inner);
