/*
 * Animates transforms and plain float values over time. The Tweener's starting methods put a Tween
 * in the active list and return it, so a caller can chain a delay or completion handlers onto it.
 * Update must then be called with each frame's time step: it turns elapsed time into progress from
 * 0 to 1, shapes that through Easing.Apply, writes the blended value and runs the completion
 * handlers. Stopping only sets IsDone, and Update drops such tweens when it next reaches them.
 */
using System.Numerics;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tweening;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, InBack, OutElastic, OutBounce, InOutSine }

public static class Easing
{
    /// <summary>
    /// Maps progress to a blend factor. Progress outside 0 to 1 is clamped, but the result may
    /// leave that range: at t = 0.5 OutBack gives about 1.088 and InBack about -0.088, so value
    /// callbacks must accept overshoot.
    /// </summary>
    public static float Apply(Ease e, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutElastic:
                // The formula misses the end slightly: at t = 1 it gives about 1.0005, so both
                // ends are returned directly.
                if (t is 0 or 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.OutBounce:
                {
                    // Four parabolas joined at 1/d1, 2/d1 and 2.5/d1, each shifted so its low
                    // point sits mid-segment. For t = 0.5 the second applies: t becomes about
                    // -0.045 and the result is about 0.766.
                    const float n1 = 7.5625f, d1 = 2.75f;
                    if (t < 1 / d1) return n1 * t * t;
                    if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                    if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                    t -= 2.625f / d1; return n1 * t * t + 0.984375f;
                }
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: return t;
        }
    }
}

/// <summary>A running tween; stop it to leave the value where it is.</summary>
public sealed class Tween
{
    internal enum Kind { Move, LocalMove, Scale, Value }

    internal Kind kind;
    /// <summary>
    /// Null for value tweens, which therefore skip the liveness check in Update.
    /// </summary>
    internal Transform? target;
    internal Vector3 from, to;
    internal float duration, delay;
    // Summed in double and compared with a tiny tolerance: frame times like 0.1 or 1/60 are not exact
    // in binary, and a plain float sum of them may fall just short of the duration and end a frame late.
    internal double elapsed, delayElapsed;
    internal Ease ease;
    internal Action<float>? onValue;
    internal Action? onComplete;
    internal SceneObject? messageTarget;
    internal string? message;
    internal object? messageArgument;
    internal bool started;

    /// <summary>
    /// Also true after a stop, an exception or the loss of the target, so it doesn't prove the end
    /// value was reached.
    /// </summary>
    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;

    /// <summary>When done, send this message to an object (as the authoring tool's tween library does).</summary>
    public Tween OnCompleteMessage(SceneObject target, string name, object? argument = null)
    {
        // Holds one message; a second call replaces the first, whereas OnComplete actions
        // accumulate.
        messageTarget = target;
        message = name;
        messageArgument = argument;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    public Tween Delay(float seconds)
    {
        delay = seconds;
        return this;
    }
}

/// <summary>
/// Moves or scales objects (or any value) to a target over a time with an easing. Runs once a frame
/// after the per-frame step, on game time. A tween whose object is destroyed ends silently.
/// </summary>
public sealed class Tweener
{
    /// <summary>
    /// Update swaps these two lists, so callbacks can start tweens while it walks the old one. A
    /// tween added that way takes its first step in the next Update.
    /// </summary>
    private List<Tween> _active = new(), _spare = new();

    public int ActiveCount => _active.Count;

    public Tween MoveTo(Transform t, Vector3 target, float duration, Ease ease = Ease.Linear) =>
        Add(new Tween { kind = Tween.Kind.Move, target = t, to = target, duration = duration, ease = ease });

    public Tween MoveLocalTo(Transform t, Vector3 target, float duration, Ease ease = Ease.Linear) =>
        Add(new Tween { kind = Tween.Kind.LocalMove, target = t, to = target, duration = duration, ease = ease });

    public Tween ScaleTo(Transform t, Vector3 target, float duration, Ease ease = Ease.Linear) =>
        Add(new Tween { kind = Tween.Kind.Scale, target = t, to = target, duration = duration, ease = ease });

    /// <summary>
    /// The float travels in the X component, so value tweens share the vector blend with the
    /// others.
    /// </summary>
    public Tween ValueTo(float from, float to, float duration, Action<float> onValue, Ease ease = Ease.Linear) =>
        Add(new Tween { kind = Tween.Kind.Value, from = new Vector3(from, 0, 0), to = new Vector3(to, 0, 0), duration = duration, ease = ease, onValue = onValue });

    /// <summary>Stops every tween of a transform.</summary>
    public void StopAll(Transform t)
    {
        foreach (var tw in _active) if (ReferenceEquals(tw.target, t)) tw.IsDone = true;
    }

    public bool IsTweening(Transform t)
    {
        foreach (var tw in _active) if (!tw.IsDone && ReferenceEquals(tw.target, t)) return true;
        return false;
    }

    /// <summary>
    /// The tolerance grows with the target, about 2e-6 for 2 seconds; the constant part keeps it
    /// above zero for tiny targets.
    /// </summary>
    private static bool Reached(double elapsed, float target) => elapsed >= target - (target * 1e-6 + 1e-9);

    private Tween Add(Tween t)
    {
        _active.Add(t);
        return t;
    }

    internal void Update(float dt, Action<string, Exception> report)
    {
        if (_active.Count == 0) return;
        var current = _active;
        _active = _spare;
        for (int i = 0; i < current.Count; i++)
        {
            var tw = current[i];
            if (tw.IsDone) continue;
            if (tw.target is not null && !tw.target.SceneObject.IsAlive) { tw.IsDone = true; continue; }
            // The delay is tested before time is added, and the overshoot isn't carried over. With
            // a 0.1 delay and 0.05 frames, two updates only wait and the third makes the first
            // move.
            if (tw.delay > 0 && !Reached(tw.delayElapsed, tw.delay)) { tw.delayElapsed += dt; _active.Add(tw); continue; }
            if (!tw.started)
            {
                tw.started = true;
                // The start is read on the first moving frame, not at creation, so a delayed tween
                // leaves from wherever the object is by then.
                tw.from = tw.kind switch
                {
                    Tween.Kind.Move => tw.target!.Position,
                    Tween.Kind.LocalMove => tw.target!.LocalPosition,
                    Tween.Kind.Scale => tw.target!.LocalScale,
                    _ => tw.from,
                };
            }
            tw.elapsed += dt;
            // A zero or negative duration finishes on this step and avoids dividing by zero.
            float k = tw.duration <= 0 || Reached(tw.elapsed, tw.duration) ? 1f : (float)(tw.elapsed / tw.duration);
            float e = Easing.Apply(tw.ease, k);
            var v = tw.from + (tw.to - tw.from) * e;
            // Lands exactly on the target, free of rounding in the blend.
            if (k >= 1f) v = tw.to;
            try
            {
                switch (tw.kind)
                {
                    case Tween.Kind.Move: tw.target!.Position = v; break;
                    case Tween.Kind.LocalMove: tw.target!.LocalPosition = v; break;
                    case Tween.Kind.Scale: tw.target!.LocalScale = v; break;
                    default: tw.onValue!(v.X); break;
                }
                if (k >= 1f)
                {
                    // Set before the handlers run, so they see the tween as finished. Actions come
                    // before the message, and an action that throws prevents the message.
                    tw.IsDone = true;
                    tw.onComplete?.Invoke();
                    if (tw.message is not null && tw.messageTarget is not null && tw.messageTarget.IsAlive)
                        tw.messageTarget.SendMessage(tw.message, tw.messageArgument);
                }
            }
            catch (Exception ex)
            {
                // A failing tween is dropped and reported, and the loop goes on with the rest.
                tw.IsDone = true;
                report("Tween failed", ex);
            }
            if (!tw.IsDone) _active.Add(tw);
        }
        // Must be emptied before reuse, since the next Update collects its surviving tweens in
        // this list.
        current.Clear();
        _spare = current;
    }
}
