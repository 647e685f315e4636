using System.Numerics;
using System.Runtime.CompilerServices;
using Poplar.Engine.Runtime;

namespace Poplar.Engine.Scene;

/// <summary>
/// A named object in the scene: tag, layer, active flag, a transform with parent and children, and
/// an ordered list of components that give it behaviour.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private string _name;
    // Room for two at first: most objects of a level have one or two components (a board's cells a
    // shape and their script), and a list grows past that by itself.
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        _name = name;
        Transform = new Transform(this);
        runtime.Objects.Register(this);
        _activeInHierarchy = true;
    }

    /// <summary>
    /// A new object made straight under <paramref name="parent"/>: the same as one made a root and then
    /// given the parent (without keeping its world placement), without first filing it among the roots
    /// and taking it out again. With no components and no children yet, switching it on or off is its
    /// own flag alone, and nobody listens for its change of parent.
    /// </summary>
    internal SceneObject(GameRuntime runtime, string name, Transform parent)
    {
        Runtime = runtime;
        _name = name;
        Transform = new Transform(this);
        runtime.Objects.RegisterChild(this);
        Transform.AttachFresh(parent);
        _activeInHierarchy = parent.SceneObject._activeInHierarchy;
    }

    public GameRuntime Runtime { get; }

    /// <summary>
    /// The registry's list of the objects with this name, which holds this one while it is registered;
    /// none while the object is filed alone under its name.
    /// </summary>
    internal List<SceneObject>? nameList;

    public Transform Transform { get; }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value) return;
            var old = _name;
            _name = value;
            Runtime.Objects.OnRenamed(this, old);
        }
    }

    /// <summary>The tag every object starts with.</summary>
    internal const string UntaggedTag = "Untagged";

    private string _tag = UntaggedTag;

    /// <summary>The registry's count of the objects with this tag, while the object is counted there.</summary>
    internal ObjectRegistry.TagCount? tagEntry;

    /// <summary>The object's tag; bubbles carry their kind here and matching compares tags.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            _tag = value;
            if (!destroyed) Runtime.Objects.OnTagChanged(this, old);
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    private int _layer;

    /// <summary>Physics layer 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            if (_layer == value) return;
            _layer = value;
            Runtime.NoteChange();
            // The physics world files the object's shapes again by their new layer.
            if (Transform.Shapes is { } shapes) shapes.World.OnLayerChanged(shapes);
        }
    }

    /// <summary>Survives scene loads.</summary>
    public bool Persistent { get; internal set; }

    /// <summary>The template this object was spawned from, if any.</summary>
    public Template? SourceTemplate { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !destroyed;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || destroyed) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.SceneObject._activeInHierarchy) && !destroyed;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        var lifecycle = Runtime.Lifecycle;
        if (now)
        {
            // Children first see their parent active; components wake in order.
            for (int i = 0; i < _components.Count; i++) lifecycle.OnObjectActivated(_components[i]);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) lifecycle.OnObjectDeactivated(_components[i]);
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActiveInHierarchy();
    }

    // ---- components -----------------------------------------------------------------------

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself, for engine walks that run often (no interface calls).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Grows by one whenever a component is added or taken out, so that what is learnt from the list can be kept until then.</summary>
    internal int ComponentsVersion { get; private set; }

    /// <summary>
    /// Makes room for <paramref name="count"/> components in all, for an object about to be given more
    /// than most objects have (a bubble has six), so that its list does not grow step by step.
    /// </summary>
    public void EnsureComponentCapacity(int count) => _components.EnsureCapacity(count);

    /// <summary>Adds a component. Its creation step runs at once when the object is active in the hierarchy.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{_name}'.");
        if (component.SceneObject is not null) throw new InvalidOperationException("The component already belongs to an object.");
        component.Attach(this);
        _components.Add(component);
        ComponentsVersion++;
        Runtime.NoteChange();
        Runtime.Objects.ComponentAdded(component);
        Runtime.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        var comps = _components;
        if (Sealed<T>.Is)
        {
            // A sealed type is matched by comparing types, without a cast check for every component.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.GetType() == typeof(T) && !c.destroyed) return Unsafe.As<T>(c);
            }
            return null;
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].destroyed) return t;
        return null;
    }

    private static class Sealed<T>
    {
        public static readonly bool Is = typeof(T).IsSealed;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // A sealed type is matched by comparing types, without a cast check for every component.
        if (Sealed<T>.Is) CollectExact(into, typeof(T), includeInactive);
        else CollectAssignable(into, includeInactive);
    }

    private void CollectAssignable<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectAssignable(into, includeInactive);
    }

    private void CollectExact<T>(List<T> into, Type type, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.GetType() == type && !c.destroyed) into.Add(Unsafe.As<T>(c));
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectExact(into, type, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void RemoveComponentEntry(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
        Runtime.NoteChange();
    }

    // ---- messages -------------------------------------------------------------------------

    /// <summary>
    /// Runs the operation named <paramref name="message"/> on every component of this object that has
    /// one (taking no argument, or one argument that accepts <paramref name="argument"/>). An operation
    /// that is a timed routine is started as one. A name that no component knows is ignored.
    /// Inactive objects receive nothing.
    /// </summary>
    public void SendMessage(string message, object? argument = null) =>
        Runtime.Messages.Send(this, message, argument);

    // ---- conveniences ---------------------------------------------------------------------

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => destroyed ? $"{_name} (destroyed)" : _name;

    internal void MarkDestroyed()
    {
        destroyed = true;
        Runtime.NoteChange();
    }
}
