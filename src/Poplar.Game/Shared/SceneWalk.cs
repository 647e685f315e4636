using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game;

/// <summary>
/// Walks of the scene hierarchy into a list the caller keeps, for walks repeated while a level runs:
/// they make no garbage of their own.
/// </summary>
public static class SceneWalk
{
    /// <summary>
    /// Fills <paramref name="into"/> (emptied first) with every active object tagged <paramref name="tag"/>,
    /// in the order the object registry's tag search gives: roots in order, each object before its children.
    /// </summary>
    public static List<SceneObject> ActiveWithTag(GameRuntime runtime, string tag, List<SceneObject> into)
    {
        into.Clear();
        var roots = runtime.Objects.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].Transform, tag, into);
        return into;
    }

    private static void Collect(Transform t, string tag, List<SceneObject> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), tag, into);
    }
}
