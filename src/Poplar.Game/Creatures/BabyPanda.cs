using System.Collections;
using System.Numerics;
using Poplar.Engine.Curves;
using Poplar.Engine.Drawing.Skeletal;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Level;

namespace Poplar.Game.Creatures;

/// <summary>
/// A baby panda sitting beside the board as decoration: it idles, cheers on a win and sulks on a loss
/// (until moves are there again), and can drop in with a swing, then squash and pop out of the leaf
/// it sleeps in. Its looks are the character skeleton's animations: <see cref="Normals"/>,
/// <see cref="Wins"/> and <see cref="Loss"/> name them, each pass a run of 0.05 s steps.
/// </summary>
public sealed class BabyPanda : Component
{
    /// <summary>One step of a loop.</summary>
    public const float FrameSeconds = 0.05f;

    /// <summary>Random waits of the loops, in seconds.</summary>
    public const float IdleFirstMin = 3f, IdleFirstMax = 10f, IdleRestMin = 3f, IdleRestMax = 7f;
    public const float StartMin = 0f, StartMax = 1f, CheerRestMin = 0.1f, CheerRestMax = 1f;

    /// <summary>The drop-in: its length, where it lands (a random point of this box) and its last slope.</summary>
    public const float DropSeconds = 3f, DropXMin = 1.21f, DropXMax = 2.89f, DropYMin = -3.87f, DropYMax = -3.35f, DropEndSlope = -5.67f;

    /// <summary>The swing of the drop-in: (time, degrees) keys.</summary>
    public static readonly (float Time, float Degrees)[] DropSwing = [(0f, 0f), (0.2f, -10f), (0.5f, 0f), (1f, 10f), (1.8f, -10f), (3f, 0f)];

    /// <summary>The squash into the leaf and the pop out of it.</summary>
    public const float SquashSeconds = 0.75f, SquashDepth = 0.625f, SquashStartScale = 0.5f, SquashEndScale = 0.02f, PopSeconds = 0.4f;

    /// <summary>Children the pop removes: the leaf's front and the sleeping baby inside it.</summary>
    public const string LeafName = "Leaf", BodyName = "Body";

    /// <summary>Idle, cheering and sulking looks; <see cref="CreatureSkeletons.Rest"/> is the resting picture.</summary>
    public string[] Normals = [CreatureSkeletons.Idle];
    public string[] Wins = [CreatureSkeletons.Cheer];
    public string[] Loss = [CreatureSkeletons.Sulk];

    /// <summary>The baby's skeleton (shown once it is out of its leaf).</summary>
    public SkeletonAnimation? MySprite;

    /// <summary>The idle loop runs while this is true.</summary>
    public bool IsNormal = true;

    // Each loop started ends the ones before it: a routine carries the number it was started under.
    private int _loop;

    protected override void Start()
    {
        var p = Transform.Position;
        int k = Random.Range(1, 11);
        Transform.Position = new Vector3(p.X, p.Y, 0.5f * k);
        // Babies overlap in a random order: the deeper ones are drawn first.
        if (MySprite != null) MySprite.SortingOrder += 10 - k;
    }

    private IEnumerator PlayPass(string[] looks)
    {
        foreach (var look in looks)
        {
            var entry = MySprite != null ? MySprite.Play(look, loop: false) : null;
            float seconds = entry != null ? entry.Clip.Duration : FrameSeconds;
            yield return Wait.Seconds(seconds);
        }
    }

    private void ShowRest()
    {
        if (MySprite != null) MySprite.Play(CreatureSkeletons.Rest, loop: false);
    }

    /// <summary>Starts the idle loop.</summary>
    public void PlayAnimNormal()
    {
        IsNormal = true;
        StartRoutine(IdleLoop(++_loop));
    }

    private IEnumerator IdleLoop(int loop)
    {
        yield return Wait.Seconds(Random.Range(IdleFirstMin, IdleFirstMax));
        while (IsNormal && loop == _loop)
        {
            yield return PlayPass(Normals);
            if (!IsNormal || loop != _loop) yield break;
            ShowRest();
            yield return Wait.Seconds(Random.Range(IdleRestMin, IdleRestMax));
        }
    }

    /// <summary>Cheers for as long as it lives.</summary>
    public void PlayAnimWin()
    {
        IsNormal = false;
        StartRoutine(CheerLoop(++_loop));
    }

    private IEnumerator CheerLoop(int loop)
    {
        yield return Wait.Seconds(Random.Range(StartMin, StartMax));
        while (loop == _loop)
        {
            yield return PlayPass(Wins);
            yield return Wait.Seconds(Random.Range(CheerRestMin, CheerRestMax));
        }
    }

    /// <summary>Sulks, pass after pass, until the moves shown are above 0 again after a pass.</summary>
    public void PlayAnimLose()
    {
        IsNormal = false;
        StartRoutine(SulkLoop(++_loop));
    }

    private IEnumerator SulkLoop(int loop)
    {
        yield return Wait.Seconds(Random.Range(StartMin, StartMax));
        while (loop == _loop)
        {
            yield return PlayPass(Loss);
            yield return Wait.Seconds(FrameSeconds);
            if (LevelData.limitAmountDisplay > 0)
            {
                ShowRest();
                yield break;
            }
        }
    }

    /// <summary>0 drops the baby in and then pops it out of its leaf; 1 only squashes and pops; other values do nothing.</summary>
    public void DropBaby(int N)
    {
        if (N == 0) StartRoutine(DropIn());
        else if (N == 1) StartRoutine(SquashAndPop());
    }

    /// <summary>The drop-in's curves from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static (Curve X, Curve Y, Curve Angle) DropCurves(Vector2 start, Vector2 end)
    {
        var x = Curve.Flat((0f, start.X), (DropSeconds, end.X));
        var y = new Curve();
        y.AddKey(0f, start.Y);
        y.AddKey(new CurveKey(DropSeconds, end.Y, DropEndSlope, DropEndSlope));
        return (x, y, Curve.Flat(DropSwing));
    }

    private IEnumerator DropIn()
    {
        var p = Transform.Position;
        var end = new Vector2(Random.Range(DropXMin, DropXMax), Random.Range(DropYMin, DropYMax));
        var (x, y, angle) = DropCurves(new Vector2(p.X, p.Y), end);
        float began = Time.Time, t = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (t >= DropSeconds) break;
            t = Time.Time - began;
            Transform.Position = new Vector3(x.Evaluate(t), y.Evaluate(t), p.Z);
            Transform.EulerAngles = new Vector3(0f, 0f, angle.Evaluate(t));
        }
        yield return SquashAndPop();
    }

    private IEnumerator SquashAndPop()
    {
        var p = Transform.Position;
        var s = Transform.LocalScale;
        var y = new Curve();
        y.AddKey(new CurveKey(0f, p.Y, 0f, -1f));
        y.AddKey(SquashSeconds, p.Y - SquashDepth);
        var ys = new Curve();
        ys.AddKey(new CurveKey(0f, SquashStartScale, 0f, -1f));
        ys.AddKey(SquashSeconds, SquashEndScale);
        float began = Time.Time, t = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (t >= SquashSeconds) break;
            t = Time.Time - began;
            Transform.Position = new Vector3(p.X, y.Evaluate(t), p.Z);
            Transform.LocalScale = new Vector3(s.X, ys.Evaluate(t), s.Z);
        }
        // Out of the leaf: the baby itself shows, the leaf and the sleeper go.
        if (MySprite != null)
        {
            MySprite.SceneObject.SetActive(true);
            ShowRest();
        }
        foreach (var name in new[] { LeafName, BodyName })
        {
            var child = Transform.Find(name);
            if (child != null) Destroy(child.SceneObject);
        }
        var up = Curve.Flat((0f, p.Y - SquashDepth), (PopSeconds, p.Y));
        var grow = Curve.Flat((0f, SquashEndScale), (PopSeconds, 1f));
        began = Time.Time;
        t = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (t >= PopSeconds) break;
            t = Time.Time - began;
            Transform.Position = new Vector3(p.X, up.Evaluate(t), p.Z);
            Transform.LocalScale = new Vector3(1f, grow.Evaluate(t), 1f);
        }
        PlayAnimNormal();
    }
}
