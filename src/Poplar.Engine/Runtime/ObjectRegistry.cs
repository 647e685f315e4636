using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Runtime;

/// <summary>Every live scene object, its roots in order, and indexes by name and by tag for lookups.</summary>
public sealed class ObjectRegistry
{
    private readonly List<SceneObject> _roots = new();
    // Most objects of a level have a name of their own (each board cell has one), so the index starts
    // at the size of a level instead of growing through a dozen sizes while the level is built. An
    // object alone under its name is filed as itself; a name shared, or asked for the list of its
    // objects, is filed with a list of them (see NameList), kept until the name has no object left.
    private readonly Dictionary<string, object> _byName = new(1024, StringComparer.Ordinal);
    private readonly Dictionary<string, object>.AlternateLookup<ReadOnlySpan<char>> _byNameSpan;
    // How many live objects carry each tag, and which one while there is exactly one (when the second
    // of two leaves, the one left is not known and a lookup walks). A lookup with no candidate or a
    // known sole one needs no walk of the hierarchy; one whose objects are all roots (bubbles falling
    // free) looks at the roots alone.
    private readonly Dictionary<string, TagCount> _byTag = new(StringComparer.Ordinal);

    // An entry stays once made, so an object keeps the entry of its tag (SceneObject.tagEntry) and
    // finds it again without hashing the tag each time it changes parent or leaves.
    internal sealed class TagCount
    {
        public int Count;
        public SceneObject? Sole;
        /// <summary>How many of them have a parent.</summary>
        public int Parented;
    }
    private int _count;

    public ObjectRegistry() => _byNameSpan = _byName.GetAlternateLookup<ReadOnlySpan<char>>();

    internal List<SceneObject> RootList => _roots;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public int Count => _count;

    internal void Register(SceneObject o)
    {
        _roots.Add(o);
        Index(o, o.Name);
        IndexTag(o, o.Tag);
        _count++;
    }

    /// <summary>Files a new object that is made under a parent: by name and tag, not among the roots.</summary>
    internal void RegisterChild(SceneObject o)
    {
        Index(o, o.Name);
        IndexTag(o, o.Tag, parented: true);
        _count++;
    }

    internal void Unregister(SceneObject o)
    {
        bool parented = o.Transform.Parent is not null;
        if (!parented) RemoveRoot(o);
        Unindex(o, o.Name);
        UnindexTag(o, parented);
        _count--;
    }

    internal void OnRenamed(SceneObject o, string old)
    {
        // Alone under its old name (most often a template's copy renamed at once), the object takes
        // its entry along to a name nobody has yet, rather than dropping one and making another.
        if (o.nameList is null or { Count: 1 } && IsFiledAs(o, old, o.nameList))
        {
            var own = (object?)o.nameList ?? o;
            _byName.Remove(old);
            ref var under = ref CollectionsMarshal.GetValueRefOrAddDefault(_byName, o.Name, out bool taken);
            if (!taken)
            {
                under = own;
                return;
            }
            o.nameList = null;
            Join(ref under!, o);
            return;
        }
        Unindex(o, old);
        Index(o, o.Name);
    }

    // Whether the name's entry is the object itself or the list given.
    private bool IsFiledAs(SceneObject o, string name, List<SceneObject>? list) =>
        _byName.TryGetValue(name, out var entry) && ReferenceEquals(entry, (object?)list ?? o);

    internal void OnTagChanged(SceneObject o, string old)
    {
        bool parented = o.Transform.Parent is not null;
        UnindexTag(o, parented);
        IndexTag(o, o.Tag, parented);
    }

    internal void OnParentChanging(SceneObject o, SceneObject? newParent)
    {
        bool wasParented = o.Transform.Parent is not null;
        if (!wasParented) RemoveRoot(o);
        // A destroyed object has left the tag counts already.
        if (wasParented != newParent is not null && !o.destroyed && o.tagEntry is { } entry)
            entry.Parented += wasParented ? -1 : 1;
    }

    internal void OnParentChanged(SceneObject o)
    {
        if (o.Transform.Parent is null) _roots.Add(o);
    }

    internal void SetRootSiblingIndex(SceneObject o, int index)
    {
        RemoveRoot(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    private void RemoveRoot(SceneObject o)
    {
        int i = Transform.IndexFromEitherEnd(_roots, o);
        if (i >= 0) _roots.RemoveAt(i);
    }

    private void Index(SceneObject o, string name)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_byName, name, out bool taken);
        o.nameList = null;
        if (taken) Join(ref entry!, o);
        else entry = o;
    }

    // Files the object after those already under the entry's name.
    private static void Join(ref object entry, SceneObject o)
    {
        if (entry is not List<SceneObject> list) entry = list = NameList((SceneObject)entry);
        (o.nameList = list).Add(o);
    }

    // The list that takes the place of an object filed alone.
    private static List<SceneObject> NameList(SceneObject sole)
    {
        var list = new List<SceneObject>(2) { sole };
        sole.nameList = list;
        return list;
    }

    private void Unindex(SceneObject o, string name)
    {
        var list = o.nameList;
        if (list is null)
        {
            // Filed alone (unless it was filed nowhere any more).
            if (IsFiledAs(o, name, null)) _byName.Remove(name);
            return;
        }
        o.nameList = null;
        int i = Transform.IndexFromEitherEnd(list, o);
        if (i >= 0) list.RemoveAt(i);
        if (list.Count == 0) _byName.Remove(name);
    }

    private void IndexTag(SceneObject o, string? tag, bool parented = false)
    {
        o.tagEntry = null;
        if (tag is null) return; // not counted: a lookup of no tag walks
        var entry = EntryOf(tag);
        o.tagEntry = entry;
        entry.Sole = ++entry.Count == 1 ? o : null;
        if (parented) entry.Parented++;
    }

    // The entry of the tag filed last: objects come mostly in runs of one tag (a board's cells are
    // all tagged alike), given as the same string. Every new object is filed as untagged first and
    // most are then given their tag at once, so that entry is kept apart, or each object of such a
    // run would look up both.
    private string? _lastTag;
    private TagCount? _lastEntry;
    private TagCount? _untagged;

    private TagCount EntryOf(string tag)
    {
        if (ReferenceEquals(tag, SceneObject.UntaggedTag))
            return _untagged ??= EntryInTable(tag);
        if (ReferenceEquals(tag, _lastTag)) return _lastEntry!;
        var entry = EntryInTable(tag);
        _lastTag = tag;
        _lastEntry = entry;
        return entry;
    }

    private TagCount EntryInTable(string tag)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_byTag, tag, out _);
        return entry ??= new TagCount();
    }

    private static void UnindexTag(SceneObject o, bool parented)
    {
        var entry = o.tagEntry;
        if (entry is null) return;
        o.tagEntry = null;
        entry.Count--;
        if (parented) entry.Parented--;
        if (ReferenceEquals(entry.Sole, o) || entry.Count != 1) entry.Sole = null;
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
            if (!_byName.TryGetValue(nameOrPath, out var entry)) return null;
            if (entry is SceneObject sole) return sole.ActiveInHierarchy ? sole : null;
            var list = (List<SceneObject>)entry;
            for (int i = 0; i < list.Count; i++) if (list[i].ActiveInHierarchy) return list[i];
            return null;
        }
        if (!_byNameSpan.TryGetValue(nameOrPath.AsSpan(0, slash), out var starts)) return null;
        var rest = nameOrPath.AsSpan(slash + 1);
        if (starts is SceneObject start) return FindBelow(start, rest);
        var startList = (List<SceneObject>)starts;
        for (int i = 0; i < startList.Count; i++)
        {
            var t = FindBelow(startList[i], rest);
            if (t is not null) return t;
        }
        return null;
    }

    private static SceneObject? FindBelow(SceneObject start, ReadOnlySpan<char> path)
    {
        if (start.Transform.Parent is not null || !start.ActiveInHierarchy) return null;
        var t = start.Transform.Find(path);
        return t is not null && t.SceneObject.ActiveInHierarchy ? t.SceneObject : null;
    }

    /// <summary>
    /// Every object with this name, active or not. The list stays the one filed under the name, and
    /// follows the objects that take or leave it, as long as any object is left with the name.
    /// </summary>
    public IReadOnlyList<SceneObject> FindAllNamed(string name)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_byName, name);
        if (Unsafe.IsNullRef(ref entry)) return Array.Empty<SceneObject>();
        if (entry is SceneObject sole) entry = NameList(sole);
        return (List<SceneObject>)entry;
    }

    /// <summary>The first active object with this tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        // A null tag (objects may be given one) is not in the index and is looked for by the walk.
        if (tag is not null)
        {
            if (!_byTag.TryGetValue(tag, out var tagged) || tagged.Count == 0) return null;
            if (tagged.Sole is { } sole) return sole.ActiveInHierarchy ? sole : null;
        }
        for (int i = 0; i < _roots.Count; i++)
        {
            var f = FindTagIn(_roots[i], tag!);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTagIn(children[i].SceneObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every active object with this tag, in hierarchy order.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        int candidates = tag is not null && _byTag.TryGetValue(tag, out var tagged) ? tagged.Count : 0;
        return FindAllWithTag(tag!, new List<SceneObject>(candidates));
    }

    /// <summary>
    /// Fills <paramref name="into"/> (emptied first) with every active object with this tag, in
    /// hierarchy order (roots in order, each object before its children), and returns it.
    /// </summary>
    public List<SceneObject> FindAllWithTag(string tag, List<SceneObject> into)
    {
        into.Clear();
        if (tag is not null)
        {
            if (!_byTag.TryGetValue(tag, out var tagged) || tagged.Count == 0) return into;
            if (tagged.Sole is { } sole)
            {
                if (sole.ActiveInHierarchy) into.Add(sole);
                return into;
            }
            if (tagged.Parented == 0)
            {
                // All of them are roots: below the roots the walk would find none.
                for (int i = 0; i < _roots.Count; i++)
                {
                    var r = _roots[i];
                    if (r.ActiveInHierarchy && r.Tag == tag) into.Add(r);
                }
                return into;
            }
        }
        for (int i = 0; i < _roots.Count; i++) CollectTag(_roots[i], tag!, into);
        return into;
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        if (o.Tag == tag) into.Add(o);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTag(children[i].SceneObject, tag, into);
    }

    /// <summary>Every live component of type T on active objects, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(result, includeInactive);
        return result;
    }

    // Components not yet destroyed, by their exact type; a destroyed one leaves its list at once. The
    // lists are filed by the number of the type (ComponentTypeInfo.Id), which each component keeps.
    // The table starts with room for every type known so far, which a game's later runtimes (the
    // next level, the next run of the bot) then never outgrow.
    private List<Component>?[] _byType = new List<Component>?[Math.Max(ComponentTypeInfo.KnownCount, 16)];

    // The type added last: components come in runs of one type (a board's cells, the bubbles'
    // shapes), which then take its hooks and its list without looking the type up.
    private Type? _lastAddedType;
    private ComponentTypeInfo? _lastAddedInfo;

    internal void ComponentAdded(Component c)
    {
        var type = c.GetType();
        var info = _lastAddedInfo;
        if (!ReferenceEquals(type, _lastAddedType) || info is null)
        {
            info = c.TypeInfo;
            _lastAddedType = type;
            _lastAddedInfo = info;
        }
        else c.TypeInfo = info;
        var list = ListOf(info.Id) ??= new List<Component>();
        c.typeIndex = list.Count;
        list.Add(c);
    }

    private ref List<Component>? ListOf(int id)
    {
        if (id >= _byType.Length) Array.Resize(ref _byType, Math.Max(id + 1, _byType.Length * 2));
        return ref _byType[id];
    }

    internal void ComponentDestroyed(Component c)
    {
        if (c.typeIndex < 0) return;
        var list = _byType[c.TypeInfo.Id]!;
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
    public IReadOnlyList<Component> AllOfExactType<T>() where T : Component
    {
        int id = IdOf<T>.Id;
        return id < _byType.Length && _byType[id] is { } list ? list : Array.Empty<Component>();
    }

    // The number of a type, found once: the bot and the board ask for the list of a type every frame.
    private static class IdOf<T> where T : Component
    {
        public static readonly int Id = ComponentTypeInfo.Get(typeof(T)).Id;
    }

    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
