using Poplar.Engine.Scene;

namespace Poplar.Engine.Drawing;

/// <summary>A frame animation: sprites shown one after another at a frame rate, once or looping.</summary>
public sealed class SpriteAnimationClip(string name, IReadOnlyList<Sprite> frames, float frameRate = 12f, bool loop = true)
{
    public string Name { get; } = name;
    public IReadOnlyList<Sprite> Frames { get; } = frames.Count > 0 ? frames : throw new ArgumentException("A clip needs at least one frame.");
    public float FrameRate { get; } = frameRate > 0 ? frameRate : throw new ArgumentOutOfRangeException(nameof(frameRate));
    public bool Loop { get; } = loop;

    public float Duration => Frames.Count / FrameRate;

    /// <summary>The frame shown <paramref name="time"/> seconds after the clip started.</summary>
    public int FrameAt(float time)
    {
        int i = (int)MathF.Floor(time * FrameRate + 1e-4f);
        if (Loop) return ((i % Frames.Count) + Frames.Count) % Frames.Count;
        return Math.Clamp(i, 0, Frames.Count - 1);
    }
}

/// <summary>
/// Plays frame animations on the <see cref="SpriteRenderer"/> of its object through named states.
/// Transitions lead from a state (or from any state) to another when a trigger is set, when a
/// condition on the parameters holds, or when a clip that does not loop has finished.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly List<Transition> _transitions = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private State? _current;
    private State? _default;
    private float _time;
    private SpriteRenderer? _renderer;

    private sealed record State(string Name, SpriteAnimationClip Clip, float Speed);

    private sealed record Transition(string? From, string To, string? Trigger, bool AtEnd, Func<Animator, bool>? Condition);

    /// <summary>Playback speed factor for every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Raised when a clip that does not loop reaches its end (with the state's name).</summary>
    public event Action<string>? StateFinished;

    /// <summary>Raised each time a state is entered (with the state's name), by a transition or by <see cref="Play"/>.</summary>
    public event Action<string>? StateEntered;

    public string? CurrentStateName => _current?.Name;

    /// <summary>Seconds since the current state started (scaled by the speeds).</summary>
    public float StateTime => _time;

    /// <summary>Progress through the current clip: 1 at its end, beyond 1 when looping.</summary>
    public float NormalizedTime => _current is null ? 0 : _time / _current.Clip.Duration;

    public int CurrentFrame => _current?.Clip.FrameAt(_time) ?? 0;

    /// <summary>Adds a state. The first state added is where the animator starts.</summary>
    public Animator AddState(string name, SpriteAnimationClip clip, float speed = 1f)
    {
        var s = new State(name, clip, speed);
        _states[name] = s;
        _default ??= s;
        return this;
    }

    /// <summary>Adds a transition. <paramref name="from"/> null means from any state.</summary>
    public Animator AddTransition(string? from, string to, string? trigger = null, bool atEnd = false,
        Func<Animator, bool>? condition = null)
    {
        if (!_states.ContainsKey(to)) throw new ArgumentException($"No state named '{to}'.", nameof(to));
        _transitions.Add(new Transition(from, to, trigger, atEnd, condition));
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>Switches to a state at once, from its start (or a normalised time into it).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(state, out var s)) throw new ArgumentException($"No state named '{state}'.", nameof(state));
        Enter(s, normalizedTime * s.Clip.Duration);
    }

    public void SetTrigger(string name) => _triggers.Add(name);
    public void ResetTrigger(string name) => _triggers.Remove(name);
    public bool IsTriggerSet(string name) => _triggers.Contains(name);
    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    private void Enter(State s, float time)
    {
        _current = s;
        _time = time;
        Apply();
        StateEntered?.Invoke(s.Name);
    }

    protected internal override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected internal override void OnEnable()
    {
        if (_current is null && _default is not null) Enter(_default, 0);
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Moves the animation on by <paramref name="dt"/> seconds and follows any transition due.</summary>
    public void Advance(float dt)
    {
        if (_current is null)
        {
            if (_default is null) return;
            Enter(_default, 0);
        }
        var clip = _current!.Clip;
        bool wasDone = !clip.Loop && _time >= clip.Duration;
        _time += dt * Speed * _current.Speed;
        bool done = !clip.Loop && _time >= clip.Duration;
        if (done && !wasDone) StateFinished?.Invoke(_current.Name);
        FollowTransitions(done);
        Apply();
    }

    private void FollowTransitions(bool clipDone)
    {
        // A few hops at most in one frame, so that chains of instant transitions settle.
        for (int hop = 0; hop < 4; hop++)
        {
            Transition? taken = null;
            foreach (var t in _transitions)
            {
                if (t.From is not null && t.From != _current!.Name) continue;
                if (t.From is null && t.To == _current!.Name && t.Trigger is null && t.Condition is null) continue;
                if (t.Trigger is not null && !_triggers.Contains(t.Trigger)) continue;
                if (t.AtEnd && !clipDone) continue;
                if (t.Condition is not null && !t.Condition(this)) continue;
                if (t.Trigger is null && !t.AtEnd && t.Condition is null) continue;
                taken = t;
                break;
            }
            if (taken is null) return;
            if (taken.Trigger is not null) _triggers.Remove(taken.Trigger);
            Enter(_states[taken.To], 0);
            clipDone = false;
        }
    }

    private void Apply()
    {
        if (_current is null) return;
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer is not null) _renderer.Sprite = _current.Clip.Frames[_current.Clip.FrameAt(_time)];
    }
}
