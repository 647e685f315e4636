using System.Reflection;
using Poplar.Engine.Runtime;

namespace Poplar.Engine.Resources;

/// <summary>
/// Packaged resources: text resources by path ("Levels/57"), embedded in the game's assemblies under
/// that logical name, and templates registered by path ("Prefabs/TargetStar").
/// </summary>
public sealed class ResourceStore
{
    private readonly List<Assembly> _assemblies = new();
    private readonly Dictionary<string, string> _textOverrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void AddAssembly(Assembly assembly)
    {
        if (!_assemblies.Contains(assembly)) _assemblies.Add(assembly);
    }

    /// <summary>Puts a text resource in place of (or beside) the packaged ones, e.g. a level given on the command line.</summary>
    public void SetText(string path, string text) => _textOverrides[path] = text;

    public void RemoveText(string path) => _textOverrides.Remove(path);

    /// <summary>The text of a resource, or null when there is none.</summary>
    public string? LoadText(string path)
    {
        if (_textOverrides.TryGetValue(path, out var t)) return t;
        if (path.Length == 0) return null; // the assembly lookup refuses an empty name
        foreach (var a in _assemblies)
        {
            using var s = a.GetManifestResourceStream(path);
            if (s is null) continue;
            using var r = new StreamReader(s);
            return r.ReadToEnd();
        }
        return null;
    }

    public Stream? OpenStream(string path)
    {
        if (path.Length == 0) return null;
        foreach (var a in _assemblies)
        {
            var s = a.GetManifestResourceStream(path);
            if (s is not null) return s;
        }
        return null;
    }

    public bool Exists(string path) =>
        _textOverrides.ContainsKey(path) || (path.Length > 0 && _assemblies.Any(a => a.GetManifestResourceInfo(path) is not null));

    public Template RegisterTemplate(string path, Func<GameRuntime, Scene.SceneObject> build)
    {
        var t = new Template(path, build);
        _templates[path] = t;
        return t;
    }

    public Template? LoadTemplate(string path) => _templates.GetValueOrDefault(path);
}
