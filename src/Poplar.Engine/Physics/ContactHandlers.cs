using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Physics;

/// <summary>The six contact reports, as bits of a <see cref="ContactHandlers"/> mask.</summary>
internal static class ContactBits
{
    public const int TriggerEnter = 1 << 0;
    public const int TriggerStay = 1 << 1;
    public const int TriggerExit = 1 << 2;
    public const int CollisionEnter = 1 << 3;
    public const int CollisionStay = 1 << 4;
    public const int CollisionExit = 1 << 5;

    public static int Of(ComponentTypeInfo info) =>
        (info.HasTriggerEnter ? TriggerEnter : 0) | (info.HasTriggerStay ? TriggerStay : 0)
        | (info.HasTriggerExit ? TriggerExit : 0) | (info.HasCollisionEnter ? CollisionEnter : 0)
        | (info.HasCollisionStay ? CollisionStay : 0) | (info.HasCollisionExit ? CollisionExit : 0);
}

/// <summary>
/// Which contact reports some component of one object handles, kept between steps so that a report
/// nobody handles costs a look at two numbers instead of a walk over the components.
/// <para>The mask may claim more than is true (a component destroyed but not yet taken out), never
/// less: it is worked out again whenever the object's list of components changed since
/// (<see cref="SceneObject.ComponentsVersion"/>).</para>
/// </summary>
internal struct ContactHandlers
{
    private int _version; // an object without components is at 0, and so is a fresh mask: nothing handled
    private int _mask;

    /// <summary>Whether some component of <paramref name="o"/> may handle any of the reports in <paramref name="bits"/>.</summary>
    public bool May(SceneObject o, int bits)
    {
        int version = o.ComponentsVersion;
        if (version != _version)
        {
            var comps = o.ComponentList;
            int mask = 0;
            for (int i = 0; i < comps.Count; i++) mask |= ContactBits.Of(comps[i].TypeInfo);
            _mask = mask;
            _version = version;
        }
        return (_mask & bits) != 0;
    }
}
