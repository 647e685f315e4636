using System.Collections.Concurrent;
using System.Reflection;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Runtime;

/// <summary>Which per-frame hooks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    // Read without a lock: several runtimes (tests run side by side) make components at once.
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private static int _lastId;

    /// <summary>How many types have been given a number so far: a table by type made now needs that much room.</summary>
    public static int KnownCount => Volatile.Read(ref _lastId);

    /// <summary>A small number of the type's own, for tables indexed by type.</summary>
    public int Id { get; } = Interlocked.Increment(ref _lastId) - 1;

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasFixedUpdate { get; private init; }

    /// <summary>Which contact handlers the type overrides; the physics skips the others.</summary>
    public bool HasTriggerEnter { get; private init; }
    public bool HasTriggerStay { get; private init; }
    public bool HasTriggerExit { get; private init; }
    public bool HasCollisionEnter { get; private init; }
    public bool HasCollisionStay { get; private init; }
    public bool HasCollisionExit { get; private init; }

    public static ComponentTypeInfo Get(Type t) =>
        Cache.TryGetValue(t, out var info) ? info : Cache.GetOrAdd(t, Make(t));

    private static ComponentTypeInfo Make(Type t) => new()
    {
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasTriggerEnter = Overrides(t, "OnTriggerEnter2D", typeof(Physics.Collider2D)),
        HasTriggerStay = Overrides(t, "OnTriggerStay2D", typeof(Physics.Collider2D)),
        HasTriggerExit = Overrides(t, "OnTriggerExit2D", typeof(Physics.Collider2D)),
        HasCollisionEnter = Overrides(t, "OnCollisionEnter2D", typeof(Physics.Collision2D)),
        HasCollisionStay = Overrides(t, "OnCollisionStay2D", typeof(Physics.Collision2D)),
        HasCollisionExit = Overrides(t, "OnCollisionExit2D", typeof(Physics.Collision2D)),
    };

    private static bool Overrides(Type t, string name, params Type[] parameters)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, parameters);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
