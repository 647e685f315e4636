namespace Poplar.Engine.Scene;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: scene objects and components.
/// <para>
/// A destroyed object compares equal to <c>null</c> with <c>==</c> and <c>!=</c>, and converts to
/// <c>false</c>. Cell links, neighbour lists and row lists keep references to bubbles they do not
/// own; once a bubble is destroyed those references read as "none" without anybody clearing them.
/// </para>
/// <para>
/// Pitfall: the pattern forms <c>x is null</c>, <c>x is not null</c>, <c>x?.Member</c> and
/// <c>x ?? y</c> bypass the overloaded operators and only see real null references. Use
/// <c>x == null</c>, <c>x != null</c> or <see cref="IsAlive"/> when a destroyed object must count as none.
/// </para>
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True until the object is destroyed (the destruction takes effect at the end of the frame).</summary>
    public bool IsAlive => !destroyed;

    /// <summary>True between a call to Destroy and the end of the frame, when the destruction takes effect.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool Alive(EngineObject? o) => o is not null && !o.destroyed;

    // Game code compares references this way in its inner loops (cells, neighbours): kept inline.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.destroyed;
        bool bNone = b is null || b.destroyed;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => Alive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
