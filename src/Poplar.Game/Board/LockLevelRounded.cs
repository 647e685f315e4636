using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// The rounded-board rotator on "-Meshes": after every landing the board turns about its own
/// position toward a new angle and eases into it.
/// </summary>
public sealed class LockLevelRounded : Component
{
    public static LockLevelRounded? Instance;

    /// <summary>The last turn in degrees.</summary>
    public float angle;

    /// <summary>The rotation the board turns toward.</summary>
    public Quaternion newRot = Quaternion.Identity;

    /// <summary>Set by every turn; nothing reads it.</summary>
    public bool addForce;

    /// <summary>The board's start position.</summary>
    public Vector3 staticPos;

    /// <summary>Not used.</summary>
    public Vector3 dir, ballPos;

    /// <summary>Starts a turn of the board for a bubble landing at <paramref name="ballPosition"/>.</summary>
    public void Rotate(Vector3 flightTarget, Vector3 ballPosition) => throw NotBuilt.Yet(nameof(Rotate));
}
