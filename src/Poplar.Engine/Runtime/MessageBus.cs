/*
 * Calls component methods by name through reflection. Send tries the name on each component of an
 * active object, while StartNamedRoutine needs a method of one component that returns an
 * enumerator. Both get candidates from Find, which caches them for all runtimes, and let Pick
 * choose one by the argument.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Runtime;

/// <summary>Delivers messages by name to the components of a scene object.</summary>
internal sealed class MessageBus
{
    private readonly GameRuntime _runtime;
    /// <summary>
    /// Static, so runtimes running side by side share it; a name without a method is cached as an
    /// empty array.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();
    private readonly HashSet<string> _reportedUnknown = new();

    public MessageBus(GameRuntime runtime) => _runtime = runtime;

    private static MethodInfo[] Find(Type t, string name) => Methods.GetOrAdd((t, name), static key =>
    {
        var (type, n) = key;
        var found = new List<MethodInfo>();
        for (var cur = type; cur is not null && cur != typeof(Component); cur = cur.BaseType)
        {
            foreach (var m in cur.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == n && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) found.Add(m);
            // A derived Hit(int) therefore hides a base Hit(), even for a null argument that
            // Hit(int) can't take.
            if (found.Count > 0) break; // the most derived declaration wins
        }
        return found.ToArray();
    });

    public void Send(SceneObject target, string message, object? argument)
    {
        if (!target.ActiveInHierarchy) return;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A receiver called earlier in this loop may have destroyed this one.
            if (c.destroyed) continue;
            var m = Pick(Find(c.GetType(), message), argument);
            if (m is null) continue;
            any = true;
            Invoke(c, m, argument);
        }
        // Logged once per message name in each runtime, whatever the target.
        if (!any && _reportedUnknown.Add(message))
            _runtime.Log.Debug($"Message '{message}' to '{target.Name}' has no receiver");
    }

    public Routine? StartNamedRoutine(Component c, string name, object? argument)
    {
        var m = Pick(Find(c.GetType(), name), argument);
        if (m is null || !typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
        {
            _runtime.Log.Warning($"No routine '{name}' on {c}");
            return null;
        }
        // Calling an iterator method only creates the enumerator; its body runs once the routine
        // is stepped.
        var body = (IEnumerator?)m.Invoke(c, m.GetParameters().Length == 0 ? null : [argument]);
        return body is null ? null : c.StartRoutine(body);
    }

    private static MethodInfo? Pick(MethodInfo[] candidates, object? argument)
    {
        MethodInfo? none = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            // A method without parameters is only the fallback: for argument 5, Hit(int) beats
            // Hit(), and Hit(long) doesn't fit. Null fits reference and nullable parameters.
            if (ps.Length == 0) none ??= m;
            else if (argument is null ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) is not null
                                      : ps[0].ParameterType.IsInstanceOfType(argument))
                return m;
        }
        return none;
    }

    private void Invoke(Component c, MethodInfo m, object? argument)
    {
        try
        {
            object? result = m.Invoke(c, m.GetParameters().Length == 0 ? null : [argument]);
            if (result is IEnumerator routine) c.StartRoutine(routine);
        }
        catch (TargetInvocationException ex)
        {
            // Reflection wraps what the method threw, so the inner exception is reported; a strict
            // runtime rethrows here, which ends Send's loop.
            _runtime.ReportError($"Message '{m.Name}' on {c} failed", ex.InnerException ?? ex);
        }
    }
}
