using System.Collections;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Physics;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Bubble;
using Poplar.Game.Play;

namespace Poplar.Game.Creatures;

/// <summary>
/// A bubble's kind and look: turns a <see cref="BallColor"/> into the sprite, tag, decoration
/// (small panda, small key, chain, small spider), big single-picture kinds and turning wheels,
/// and keeps the webbed state a spider gives to its neighbours.
/// </summary>
public sealed partial class ColorBallScript : Component
{
    /// <summary>The bubble looks, found by the name "ball_" + kind; entry 6 is the centre-ball picture.</summary>
    public Sprite?[] sprites = [];

    /// <summary>Frames of the large panda's idle animation.</summary>
    public Sprite?[] LargePandaAnimation = [];

    /// <summary>The bubble's kind after <see cref="ConvertColor"/>.</summary>
    public BallColor mainColor;

    /// <summary>Decorations shown in the child "smallpanda".</summary>
    public Sprite? smallPanda, smallKey;

    /// <summary>Looks the key takes when it flies off.</summary>
    public Sprite? smallKeyAnimation, largeKeyAnimation;

    /// <summary>The small spider decoration.</summary>
    public Sprite? smallspider;

    /// <summary>The webbed look.</summary>
    public Sprite? silverBall;

    /// <summary>Wheel pictures of the special bubbles.</summary>
    public Sprite? plus3Wheel, fireWheel, thunderWheel1, thunderWheel2;

    /// <summary>The large panda's frames keep running while this is set.</summary>
    public bool CanAnimation = true;

    /// <summary>The bubble carries a small panda or small key that has not been freed yet.</summary>
    public bool SmallPandaKey;

    /// <summary>Decoration codes of <see cref="PandaKeyBall"/>.</summary>
    public const int NoDecoration = 0, SmallPandaDecoration = 1, SmallKeyDecoration = 2, ChainDecoration = 3, SmallSpiderDecoration = 4;

    /// <summary>Index in <see cref="sprites"/> of the centre-ball picture.</summary>
    public const int CenterBallSpriteIndex = 6;

    /// <summary>Sorting order of the big single-picture kinds.</summary>
    public const int BigKindSortingOrder = 2;

    /// <summary>The large panda is drawn a little larger and nudged so it sits in its ring of cells.</summary>
    public static readonly Vector3 LargePandaScale = new(1.15f, 1.15f, 1f);
    public static readonly Vector3 LargePandaOffset = new(-0.015f, 0.0155f, 0f);

    /// <summary>Wheels turn this many degrees each physics step (counter-clockwise positive).</summary>
    public const float WheelTurn = 4f;
    public const float ThunderWheelScale = 0.7f;

    /// <summary>Frame step and the random rest between rounds of the large panda's idle animation.</summary>
    public const float LargePandaFrameSeconds = 0.05f, LargePandaRestMin = 1f, LargePandaRestMax = 3f;

    /// <summary>A bubble below this height with no parent is lost and removed.</summary>
    public const float LostBelowY = -16f;

    /// <summary>The kind a bubble reports as its own: the plain colour of a decorated kind, otherwise the kind.</summary>
    public static BallColor ConvertColor(BallColor color)
    {
        int v = (int)color;
        return v switch
        {
            >= 8 and <= 12 => (BallColor)(v - 7),
            >= 14 and <= 18 => (BallColor)(v - 13),
            >= 21 and <= 25 => (BallColor)(v - 20),
            >= 26 and <= 30 => (BallColor)(v - 25),
            _ => color,
        };
    }

    /// <summary>The decoration code: 0 none, 1 small panda, 2 small key, 3 chain, 4 small spider.</summary>
    public static int PandaKeyBall(BallColor color) => (int)color switch
    {
        >= 8 and <= 12 => SmallPandaDecoration,
        >= 14 and <= 18 => SmallKeyDecoration,
        >= 21 and <= 25 => ChainDecoration,
        >= 26 and <= 30 => SmallSpiderDecoration,
        _ => NoDecoration,
    };

    private ball? Ball => GetComponent<ball>();

    private SpriteRenderer? Renderer => GetComponent<SpriteRenderer>();

    private SceneObject? NamedChild(string name)
    {
        var t = Transform.Find(name);
        return t != null ? t.SceneObject : null;
    }

    private SceneObject? ChildAt(int index) => index < Transform.ChildCount ? Transform.GetChild(index).SceneObject : null;

    /// <summary>The first look named "ball_" + the kind's name, or none.</summary>
    public Sprite? LookOf(BallColor kind)
    {
        string name = BallTemplate.LookName(kind);
        foreach (var s in sprites)
            if (s != null && s.Name == name) return s;
        return null;
    }

    /// <summary>Gives the bubble its kind and full look.</summary>
    public void SetColor(BallColor color)
    {
        _webbed = false;
        var owner = Ball;
        int d = PandaKeyBall(color);
        var small = NamedChild(BallTemplate.SmallPandaChild);
        var smallRenderer = small != null ? small.GetComponent<SpriteRenderer>() : null;
        if (smallRenderer != null)
        {
            smallRenderer.Sprite = d switch
            {
                SmallPandaDecoration => smallPanda,
                SmallKeyDecoration or SmallSpiderDecoration => smallKey,
                _ => null,
            };
        }
        if (d > NoDecoration)
        {
            if (d == SmallKeyDecoration && small != null) RestartAnimation(small);
            if (d == SmallPandaDecoration)
            {
                var panda = SceneObject.GetComponentInChildren<PandaAnimation>();
                var builder = creatorBall.Instance;
                if (panda != null && builder != null) builder.Pandas.Add(panda);
            }
            SmallPandaKey = true;
        }
        if (d == SmallSpiderDecoration)
        {
            if (smallRenderer != null) smallRenderer.Sprite = smallspider;
            if (owner != null) owner.isSpiderBall = true;
            SmallPandaKey = false;
            if (NamedChild(ball.SpiderChildName) == null) SpiderCreature.Build(Runtime, SceneObject);
        }
        else if (d == ChainDecoration)
        {
            var chain = NamedChild(ball.ChainChildName);
            if (chain != null) chain.SetActive(true);
            if (owner != null) owner.isChainBall = true;
            SmallPandaKey = false;
        }

        var renderer = Renderer;
        if (color is BallColor.largepanda or BallColor.largekey or BallColor.centerball)
        {
            if (renderer != null) renderer.SortingOrder = BigKindSortingOrder;
            if (color == BallColor.largepanda)
            {
                // A little larger than a bubble: the bubble's own scale (the board's bubble size) grown.
                Transform.LocalScale *= LargePandaScale;
                Transform.Position += LargePandaOffset;
                // The picture is drawn larger, not the bubble: its shape stays a cell's, so the
                // occupancy scan finds it in its own cell and not also in the one beside it.
                var box = GetComponent<BoxCollider2D>();
                if (box != null) box.Size = ball.StoppedBoxSize / new Vector2(LargePandaScale.X, LargePandaScale.Y);
            }
        }
        mainColor = ConvertColor(color);
        if (renderer != null) renderer.Sprite = LookOf(mainColor);
        if (mainColor == BallColor.largepanda)
        {
            if (renderer != null) renderer.Sprite = null;
            var picture = ChildAt(BallTemplate.LargePandaChildIndex);
            if (picture != null) picture.SetActive(true);
        }
        else if (mainColor == BallColor.centerball)
        {
            if (renderer != null) renderer.Sprite = null;
            var picture = ChildAt(BallTemplate.CenterBallChildIndex);
            if (picture != null)
            {
                var pictureRenderer = picture.GetComponent<SpriteRenderer>();
                if (pictureRenderer != null)
                    pictureRenderer.Sprite = CenterBallSpriteIndex < sprites.Length ? sprites[CenterBallSpriteIndex] : null;
                picture.SetActive(true);
            }
            if (owner != null) owner.isTarget = true;
        }
        SceneObject.Tag = mainColor.ToString();

        switch (mainColor)
        {
            case BallColor.plus3:
                AddWheel(plus3Wheel, 0, 1f, WheelTurn);
                break;
            case BallColor.fire:
                AddWheel(fireWheel, 0, 1f, -WheelTurn);
                break;
            case BallColor.thunder:
                AddWheel(thunderWheel1, 0, ThunderWheelScale, -WheelTurn);
                AddWheel(thunderWheel2, -1, 1f, null);
                break;
        }
    }

    /// <summary>A wheel picture over a special bubble, named "RotateWheel"; it turns when given a speed.</summary>
    private void AddWheel(Sprite? sprite, int order, float scale, float? turn)
    {
        var wheel = Runtime.CreateObject(ball.WheelChildName);
        var renderer = wheel.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = "MiddleGround";
        renderer.SortingOrder = order;
        wheel.Transform.Position = Transform.Position;
        wheel.Transform.SetParent(Transform, keepWorld: true);
        wheel.Transform.LocalScale = new Vector3(scale);
        if (turn is float speed)
        {
            // A turning wheel turns for as long as its bubble waits on the board.
            renderer.Ambient = true;
            var rotator = wheel.AddComponent<TransformRotator>();
            rotator.speed = speed;
        }
    }

    private static void RestartAnimation(SceneObject obj)
    {
        var animator = obj.GetComponent<Animator>();
        if (animator == null) return;
        animator.Enabled = true;
        if (animator.CurrentStateName is string state) animator.Play(state);
    }

    /// <summary>Sets only the kind number and the sprite at that index (empty placeholder bubbles).</summary>
    public void SetColor(int color)
    {
        _webbed = false;
        mainColor = (BallColor)color;
        var renderer = Renderer;
        if (renderer != null) renderer.Sprite = color >= 0 && color < sprites.Length ? sprites[color] : null;
    }

    /// <summary>Changes only the colour of a bubble on the board: kind, sprite and tag.</summary>
    public void SetColorRemain(BallColor color)
    {
        _webbed = false;
        mainColor = ConvertColor(color);
        var renderer = Renderer;
        if (renderer != null) renderer.Sprite = LookOf(mainColor);
        SceneObject.Tag = mainColor.ToString();
    }

    /// <summary>Gives the bubble the webbed look.</summary>
    public void SetSilver()
    {
        var renderer = Renderer;
        if (renderer != null) renderer.Sprite = silverBall;
        _webbed = true;
        SceneObject.Tag = "spider";
    }

    // Webbed (for a spider bubble: its spider is out). Kept as a state of its own rather than read
    // off the picture, so the rules are the same in a game drawn without pictures (the bot's).
    private bool _webbed;

    /// <summary>
    /// The "spider" animation of a spider bubble: the bubble is webbed at once (its spider is out from
    /// now on), the spider slides down onto it, and once its web is open the neighbours are webbed.
    /// </summary>
    public void PlaySpiderAnimation()
    {
        var spider = NamedChild(ball.SpiderChildName);
        if (spider == null || IsSpiderActive()) return;
        var renderer = Renderer;
        if (renderer != null) renderer.Sprite = silverBall;
        _webbed = true;
        // The small spider on the bubble is the one now coming down its thread.
        var small = NamedChild(BallTemplate.SmallPandaChild);
        var smallRenderer = small != null ? small.GetComponent<SpriteRenderer>() : null;
        if (smallRenderer != null && ReferenceEquals(smallRenderer.Sprite, smallspider)) smallRenderer.Sprite = null;
        StartRoutine(SpiderCreature.ComeOut(this, spider));
    }

    /// <summary>Whether the bubble is webbed (a spider bubble: its spider is out), until a new colour replaces it.</summary>
    public bool IsSpiderActive() => _webbed;

    /// <summary>End of the "spider" clip: webs the ordinary neighbours.</summary>
    public void EndSpiderAnimation()
    {
        var owner = Ball;
        if (owner == null) return;
        foreach (var entry in owner.nearBalls.ToArray())
        {
            if (entry == null) continue;
            var neighbour = entry.GetComponent<ball>();
            if (neighbour == null || neighbour.ballSpecial()) continue;
            var look = entry.GetComponent<ColorBallScript>();
            if (look != null) look.SetSilver();
        }
    }

    /// <summary>A random colour of the colours in play, or none when none is left.</summary>
    private BallColor? RandomColorInPlay()
    {
        var main = mainscript.Instance;
        if (main != null) main.GetColorsInGame();
        int n = mainscript.colorsDict.Count;
        if (n == 0) return null;
        return mainscript.colorsDict.TryGetValue(Random.Range(0, n), out var c) ? c : null;
    }

    private void StopAnimation()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Enabled = false;
    }

    /// <summary>Re-rolls the bubble's colour among the colours in play.</summary>
    public void ChangeRandomColor()
    {
        if (RandomColorInPlay() is not BallColor color) return;
        SetColor(color);
        StopAnimation();
    }

    /// <summary>Re-rolls the colour when <paramref name="b"/>'s colour is no longer in play.</summary>
    public void ChangeColorRemainInGame(ball b)
    {
        var main = mainscript.Instance;
        if (main != null) main.GetColorsInGame();
        foreach (var c in mainscript.colorsDict.Values)
            if (b.Tag == c.ToString()) return;
        if (RandomColorInPlay() is not BallColor color) return;
        SetColorRemain(color);
        StopAnimation();
    }

    /// <summary>The large panda's idle frames: a round of frames, then a rest of 1 to 3 s.</summary>
    public IEnumerator StartAnimation()
    {
        var picture = ChildAt(BallTemplate.LargePandaChildIndex);
        var renderer = picture != null ? picture.GetComponent<SpriteRenderer>() : null;
        int frame = 0;
        while (CanAnimation)
        {
            yield return Wait.Seconds(LargePandaFrameSeconds);
            if (LargePandaAnimation.Length == 0) yield break;
            frame++;
            bool roundDone = frame >= LargePandaAnimation.Length;
            if (roundDone) frame = 0;
            if (renderer != null) renderer.Sprite = LargePandaAnimation[frame];
            if (roundDone) yield return Wait.Seconds(Random.Range(LargePandaRestMin, LargePandaRestMax));
        }
    }

    // A bubble with a parent (on the board, in the launcher) cannot be lost, so its per-frame check
    // is held while it has one, and let go the moment it loses it.
    private Action? _onParentChanged;

    protected override void Awake()
    {
        _onParentChanged = () => { if (Transform.Parent == null) ReleaseUpdate(); };
        Transform.ParentChanged += _onParentChanged;
    }

    protected override void OnDestroy()
    {
        if (_onParentChanged is not null) Transform.ParentChanged -= _onParentChanged;
    }

    protected override void Update()
    {
        if (Transform.Parent != null)
        {
            HoldUpdate();
            return;
        }
        if (Transform.Position.Y > LostBelowY) return;
        var owner = Ball;
        if (owner == null) return;
        if (BallMeshRegister.instance != null) BallMeshRegister.instance.DestroyBall(owner);
        else Runtime.Destroy(SceneObject);
    }
}
