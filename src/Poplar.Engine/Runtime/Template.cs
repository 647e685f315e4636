using Poplar.Engine.Scene;

namespace Poplar.Engine.Runtime;

/// <summary>
/// A template ("prefab"): a recipe that builds a fresh object tree. Templates are code, so a copy
/// is always made by running the recipe again, never by cloning live state.
/// </summary>
public sealed class Template(string path, Func<GameRuntime, SceneObject> build)
{
    public string Path { get; } = path;

    internal SceneObject Build(GameRuntime runtime)
    {
        var obj = build(runtime);
        obj.SourceTemplate = this;
        return obj;
    }

    public override string ToString() => Path;
}
