using System.Collections;
using System.Numerics;
using Poplar.Engine.Curves;
using Poplar.Engine.Drawing;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Art;
using Poplar.Game.Bubble;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Creatures;

/// <summary>
/// The small panda (or small key) inside a decorated bubble. A panda wakes shortly after the level
/// starts; when its bubble bursts or falls, the panda (or key) leaves the board in a looping flight
/// to the top-right corner, where the target counter is.
/// </summary>
public sealed class PandaAnimation : Component
{
    /// <summary>Where the flight ends, and when.</summary>
    public static readonly Vector2 FlightGoal = new(2.3f, 6f);
    public const float FlightSeconds = 1f;

    /// <summary>The flight dips this far below its start, this long after it began.</summary>
    public const float FlightDip = 1f, FlightDipTime = 0.35f;

    /// <summary>The flown object is removed at the first step after this time.</summary>
    public const float FlightEnd = 1.1f;

    /// <summary>Turn each frame of the flight, degrees (clockwise negative).</summary>
    public const float FlightSpin = -10f;

    /// <summary>The awake panda in its bubble: the skeleton's scale within the bubble, and its sorting order.</summary>
    public const float CharacterScale = 0.36f;
    public const int CharacterOrder = 1;

    /// <summary>Name of the awake panda's object.</summary>
    public const string CharacterName = "character";

    /// <summary>Kept for the frame-by-frame look of older assets; nothing here reads them.</summary>
    public Sprite?[] SmallPandaAnimation = [];
    public bool CanAnimation = true;

    /// <summary>The awake panda shown in the bubble (made when first needed).</summary>
    public SceneObject? characterInBall;

    /// <summary>The object's own picture (the sleeping panda or the key), taken when first active.</summary>
    public SpriteRenderer? MySprite;

    /// <summary>Whether <see cref="Fly"/> has started the flight.</summary>
    public bool Flying { get; private set; }

    protected override void Start() => MySprite ??= GetComponent<SpriteRenderer>();

    /// <summary>The awake panda's skeleton, made on first use: the head and paws of a panda peeking out of the bubble.</summary>
    public SceneObject EnsureCharacter()
    {
        if (characterInBall != null) return characterInBall;
        var o = Runtime.CreateObject(CharacterName, Transform);
        o.Transform.LocalScale = new Vector3(CharacterScale, CharacterScale, 1f);
        var skeleton = o.AddComponent(new SkeletonAnimation());
        var runtime = Runtime;
        skeleton.Initialize(CreatureSkeletons.SmallPanda, name => GameSprites.Get(runtime, name));
        skeleton.SortingLayerName = SortingLayers.MiddleGround;
        skeleton.SortingOrder = CharacterOrder;
        skeleton.Ambient = true;
        o.SetActive(false);
        characterInBall = o;
        return o;
    }

    /// <summary>Wakes the panda: it shows in its bubble, and from now on the bubble counts as special.</summary>
    public void Anim()
    {
        var character = EnsureCharacter();
        character.SetActive(true);
        var skeleton = character.GetComponent<SkeletonAnimation>();
        if (skeleton != null) skeleton.Play(CreatureSkeletons.Awake, loop: true);
        // The awake panda takes the place of the sleeping one.
        var own = MySprite ?? GetComponent<SpriteRenderer>();
        if (own != null) own.Enabled = false;
        var owner = NearestBall();
        if (owner != null) owner.isBallCharacterInBall = true;
    }

    private ball? NearestBall()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<ball>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>Starts the flight off the board.</summary>
    public void Fly()
    {
        if (Flying) return;
        Flying = true;
        StartRoutine(FlyToTarget());
    }

    /// <summary>The curves of the flight from <paramref name="start"/>: a dip of about one unit, then up to the goal.</summary>
    public static (Curve X, Curve Y) FlightCurves(Vector3 start)
    {
        var x = new Curve();
        x.AddKey(0f, start.X);
        x.AddKey(FlightSeconds, FlightGoal.X);
        var y = new Curve();
        y.AddKey(0f, start.Y);
        y.AddKey(FlightSeconds, FlightGoal.Y);
        y.AddSmoothKey(FlightDipTime, start.Y - FlightDip);
        return (x, y);
    }

    /// <summary>
    /// The flying look, drawn over the play screen's top bar where the counter is: the panda cheers
    /// (used too when its whole bubble flies to the counter, carrying it).
    /// </summary>
    public void ShowFlying()
    {
        var own = MySprite ?? GetComponent<SpriteRenderer>();
        if (own != null) own.SortingLayerName = SortingLayers.UILayer;
        if (characterInBall == null) return;
        var skeleton = characterInBall.GetComponent<SkeletonAnimation>();
        if (skeleton == null) return;
        skeleton.SortingLayerName = SortingLayers.UILayer;
        skeleton.Play(CreatureSkeletons.Fly, loop: true);
    }

    private IEnumerator FlyToTarget()
    {
        if (LevelData.mode == ModeGame.Animals)
        {
            var controller = mainscript.Instance;
            if (controller != null && controller.characterFallTemplate != null && controller.pointCharacterFalls.Count > 0)
                controller.CreateCharacterFall(Transform.Position);
        }
        ShowFlying();
        var (x, y) = FlightCurves(Transform.Position);
        float began = Time.Time;
        float t = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (t >= FlightEnd) break;
            t = Time.Time - began;
            Transform.Position = new Vector3(x.Evaluate(t), y.Evaluate(t), 0f);
            Transform.RotateZ(FlightSpin);
        }
        Destroy(SceneObject);
    }
}
