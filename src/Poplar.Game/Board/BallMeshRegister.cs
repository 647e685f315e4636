using System.Numerics;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;

namespace Poplar.Game.Board;

/// <summary>
/// The bubble registry: spawns, sizes, names and destroys every bubble of the game (board and
/// launcher). It lives for the whole run under a persistent object and is reset on every level.
/// </summary>
public sealed class BallMeshRegister : Component
{
    /// <summary>Where a freshly spawned bubble waits until it is placed.</summary>
    public static readonly Vector3 SpawnPosition = new(-999f, -999f, 0f);

    /// <summary>The registry of the running game.</summary>
    public static BallMeshRegister? instance;

    /// <summary>Reserved.</summary>
    public float box_height, map_width, offsetStep;

    /// <summary>The scale factor given to the last bubble; the board move's row unit.</summary>
    public float scaleBall;

    /// <summary>The bubble template.</summary>
    public Template? ball;

    /// <summary>Parent of freshly spawned bubbles: the registry's own object.</summary>
    public SceneObject? Meshes;

    /// <summary>Reserved.</summary>
    public int lastRow;

    /// <summary>Bubbles spawned since the last reset; the number in their names.</summary>
    public int currentBall;

    public int ID => currentBall;

    /// <summary>Screen width in pixels at the last <see cref="GetBall"/>.</summary>
    public int screenWidth;

    public int GetScreenWidth => screenWidth;

    public float increaseRadius = -0.03f;

    /// <summary>Neighbour search radius of the bubbles.</summary>
    public float radiusSearch;

    public float GetRadiusSearch => radiusSearch;

    public const int numberBallCreateBegin = 150;

    /// <summary>Whether the base scale has been worked out since the last reset.</summary>
    public static bool isFirstScale;

    /// <summary>The base scale.</summary>
    public float originScale;

    public void Initialize(SceneObject meshs) => throw NotBuilt.Yet(nameof(Initialize));

    public void SetBallObject(Template template) => ball = template;

    /// <summary>Does nothing: bubbles are spawned when asked for.</summary>
    public void CreateBallBegin() { }

    public void Reset() => throw NotBuilt.Yet(nameof(Reset));

    public SceneObject createBall() => throw NotBuilt.Yet(nameof(createBall));

}
