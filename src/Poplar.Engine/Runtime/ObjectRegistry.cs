using Poplar.Engine.Scene;

namespace Poplar.Engine.Runtime;

/// <summary>Every live scene object, its roots in order, and an index by name for lookups.</summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> _roots = new();
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);
    private int _count;

    internal List<SceneObject> RootList => _roots;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int Count => _count;

    internal void Register(SceneObject o)
    {
        _roots.Add(o);
        Index(o, o.Name);
        _count++;
    }

    internal void Unregister(SceneObject o)
    {
        if (o.Transform.Parent is null) _roots.Remove(o);
        Unindex(o, o.Name);
        _count--;
    }

    internal void OnRenamed(SceneObject o, string old)
    {
        Unindex(o, old);
        Index(o, o.Name);
    }

    internal void OnParentChanging(SceneObject o, SceneObject? newParent)
    {
        if (o.Transform.Parent is null) _roots.Remove(o);
    }

    internal void OnParentChanged(SceneObject o)
    {
        if (o.Transform.Parent is null) _roots.Add(o);
    }

    internal void SetRootSiblingIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    private void Index(SceneObject o, string name)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<SceneObject>(1);
        list.Add(o);
    }

    private void Unindex(SceneObject o, string name)
    {
        if (_byName.TryGetValue(name, out var list))
        {
            list.Remove(o);
            if (list.Count == 0) _byName.Remove(name);
        }
    }

    /// <summary>
    /// The first active object with this name, in creation order; a name with "/" is a path from a
    /// root object ("Canvas/MenuPlay"). Inactive and destroyed objects are not found.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0)
        {
            if (!_byName.TryGetValue(nameOrPath, out var list)) return null;
            foreach (var o in list) if (o.ActiveInHierarchy) return o;
            return null;
        }
        string first = nameOrPath[..slash];
        if (!_byName.TryGetValue(first, out var starts)) return null;
        foreach (var s in starts)
        {
            if (s.Transform.Parent is not null || !s.ActiveInHierarchy) continue;
            var t = s.Transform.Find(nameOrPath[(slash + 1)..]);
            if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Every object with this name, active or not.</summary>
    public IReadOnlyList<SceneObject> FindAllNamed(string name) =>
        _byName.TryGetValue(name, out var list) ? list : Array.Empty<SceneObject>();

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindTagIn(r, tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindTagIn(c.SceneObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every active object with this tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var r in _roots) CollectTag(r, tag, result);
        return result;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        foreach (var c in o.Transform.Children) CollectTag(c.SceneObject, tag, into);
    }

    /// <summary>Every live component of type T on active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var r in _roots.ToArray()) r.GetComponentsInChildren(result, includeInactive);
        return result;
    }

    // Components not yet destroyed, by their exact type; a destroyed one leaves its list at once.
    private readonly Dictionary<Type, List<Component>> _byType = new();

    internal void ComponentAdded(Component c)
    {
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var list)) _byType[type] = list = new List<Component>();
        c.typeIndex = list.Count;
        list.Add(c);
    }

    internal void ComponentDestroyed(Component c)
    {
        if (c.typeIndex < 0 || !_byType.TryGetValue(c.GetType(), out var list)) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[c.typeIndex] = moved;
        moved.typeIndex = c.typeIndex;
        list.RemoveAt(last);
        c.typeIndex = -1;
    }

    /// <summary>
    /// Every component of exactly type <typeparamref name="T"/> not yet destroyed, on active and
    /// inactive objects alike, in no particular order, without walking the hierarchy. A quick look
    /// before a walk with <see cref="FindAll{T}"/>: whatever that walk could find is in here.
    /// </summary>
    public IReadOnlyList<Component> AllOfExactType<T>() where T : Component =>
        _byType.TryGetValue(typeof(T), out var list) ? list : Array.Empty<Component>();

    public T? FindFirst<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
