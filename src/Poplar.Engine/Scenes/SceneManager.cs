using Poplar.Engine.Runtime;

namespace Poplar.Engine.Scenes;

/// <summary>
/// Scenes by name, each built by code. Loading "in the background" means the switch happens at the
/// end of a later frame, so a loading panel shown at the request is drawn for at least one frame.
/// Loading a scene destroys every object that is not persistent, then builds the new scene.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Action<GameRuntime>> _builders = new(StringComparer.Ordinal);
    private string? _pending;
    private long _requestedFrame;

    internal SceneManager(GameRuntime runtime) => _runtime = runtime;

    public string ActiveSceneName { get; private set; } = "";

    public bool IsLoading => _pending is not null;

    /// <summary>Raised after a new scene has been built (its objects' creation steps have run).</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised just before the old scene's objects are destroyed.</summary>
    public event Action<string>? SceneUnloading;

    public void Register(string name, Action<GameRuntime> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; it replaces the current one at the end of the next frame.</summary>
    public void LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        _pending = name;
        _requestedFrame = _runtime.Clock.FrameCount;
    }

    /// <summary>Replaces the current scene now.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        _pending = null;
        var previous = _runtime.MakeCurrent();
        try
        {
            if (ActiveSceneName.Length > 0) SceneUnloading?.Invoke(ActiveSceneName);
            _runtime.DestroySceneObjects();
            ActiveSceneName = name;
            build(_runtime);
            SceneLoaded?.Invoke(name);
        }
        finally { GameRuntime.PutBackCurrent(previous); }
    }

    internal void ProcessPending()
    {
        if (_pending is not null && _runtime.Clock.FrameCount > _requestedFrame) LoadScene(_pending);
    }
}
