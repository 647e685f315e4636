using System.Globalization;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Runtime;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;

namespace Poplar.Game.Board;

/// <summary>
/// The bubble registry: spawns, sizes, names and destroys every bubble of the game (board and
/// launcher). It lives for the whole run under a persistent object and is reset on every level.
/// </summary>
public sealed class BallMeshRegister : Component
{
    /// <summary>Name of the persistent object that holds the registry.</summary>
    public const string RegistryObjectName = "------Ball_Create------";

    /// <summary>Where a freshly spawned bubble waits until it is placed.</summary>
    public static readonly Vector3 SpawnPosition = new(-999f, -999f, 0f);

    /// <summary>Screens at least this wide (in pixels) get the larger bubble margin.</summary>
    public const int WideScreenPixels = 1500;

    /// <summary>The registry of the running game.</summary>
    public static BallMeshRegister? instance { get => GameContext.Current.BubbleRegistry; set => GameContext.Current.BubbleRegistry = value; }

    private List<ball> _createdBalls = new();

    /// <summary>Every bubble spawned through the registry and not yet destroyed through it.</summary>
    public List<ball> CreatedBalls
    {
        get => _createdBalls;
        set => _createdBalls = value;
    }

    public List<ball> ListBallInGame => _createdBalls;

    /// <summary>The scale factor given to the last bubble; the board move's row unit.</summary>
    public float scaleBall;

    /// <summary>The bubble template.</summary>
    public Template? ball;

    /// <summary>Parent of freshly spawned bubbles: the registry's own object.</summary>
    public SceneObject? Meshes;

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
    public static bool isFirstScale { get => GameContext.Current.BubbleScaleKnown; set => GameContext.Current.BubbleScaleKnown = value; }

    /// <summary>The base scale.</summary>
    public float originScale;

    /// <summary>The registry of <paramref name="runtime"/>, or none.</summary>
    public static BallMeshRegister? For(GameRuntime runtime) => GameContext.For(runtime).BubbleRegistry;

    public void Initialize(SceneObject meshs)
    {
        instance = this;
        Meshes = meshs;
    }

    public void SetBallObject(Template template) => ball = template;

    /// <summary>Does nothing: bubbles are spawned when asked for.</summary>
    public void CreateBallBegin() { }

    /// <summary>Forgets the numbering and the base scale and destroys every bubble still registered.</summary>
    public void Reset()
    {
        currentBall = 0;
        isFirstScale = false;
        foreach (var b in _createdBalls)
        {
            if (b != null) Runtime.Destroy(b.SceneObject);
        }
        _createdBalls.Clear();
    }

    /// <summary>Spawns a bubble, parked, under the registry's object, without sizing it.</summary>
    public SceneObject createBall()
    {
        var template = ball ?? throw new InvalidOperationException("The bubble registry has no bubble template.");
        var parent = Meshes != null ? Meshes!.Transform : SceneObject.Transform;
        // Placed at the spawn point by the spawn itself.
        var o = Runtime.Instantiate(template, SpawnPosition, Transform.Rotation, parent);
        o.SetActive(true);
        var b = o.GetComponent<ball>() ?? throw new InvalidOperationException("The bubble template has no bubble component.");
        _createdBalls.Add(b);
        return o;
    }

    /// <summary>Spawns a bubble sized to about one cell, named "ball_" and its number, and initialised.</summary>
    public ball GetBall()
    {
        var o = createBall();
        currentBall += 1;
        if (!isFirstScale)
        {
            float x = TopRightWorldX(Runtime);
            scaleBall = x * 2f / (creatorBall.columns + 1);
            isFirstScale = true;
            originScale = scaleBall;
        }
        o.Transform.LocalScale = Vector3.One;
        screenWidth = Runtime.Screen.Width;
        scaleBall = screenWidth >= WideScreenPixels ? originScale + 0.12f : originScale + 0.1f;
        increaseRadius = 0.05f;
        float w = SpriteWidthAtScaleOne(o);
        float factor = scaleBall / w - 0.09f;
        o.Transform.LocalScale = Vector3.One * factor;
        scaleBall = factor;
        radiusSearch = MathF.Min(factor + 0.05f, 0.8f);

        o.SetActive(true);
        o.Transform.Rotation = Quaternion.Identity;
        var b = o.GetComponent<ball>()!;
        b.Initialize();
        o.Name = "ball_" + currentBall.ToString(CultureInfo.InvariantCulture);
        return b;
    }

    public void DestroyBall(ball b)
    {
        _createdBalls.Remove(b);
        if (b != null) Runtime.Destroy(b.SceneObject);
    }

    /// <summary>World x of the screen's top-right corner through the main camera (half the visible width).</summary>
    internal static float TopRightWorldX(GameRuntime runtime)
    {
        var camera = Camera.Main(runtime) ?? throw new InvalidOperationException("The scene has no main camera.");
        return camera.ScreenToWorldPoint(new Vector2(runtime.Screen.Width, 0f)).X;
    }

    /// <summary>Width of the bubble's picture at scale 1 in world units; a bubble without a picture counts as one unit wide.</summary>
    internal static float SpriteWidthAtScaleOne(SceneObject bubble)
    {
        var sprite = bubble.GetComponent<SpriteRenderer>()?.Sprite;
        float w = sprite is null ? 1f : sprite.WorldSize.X;
        return w > 0f ? w : 1f;
    }
}
