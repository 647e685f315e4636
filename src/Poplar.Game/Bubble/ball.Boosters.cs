#pragma warning disable CS8981 // the game keeps its own lower-case class names
using System.Collections;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Board;
using Poplar.Game.Play;

namespace Poplar.Game.Bubble;

/// <summary>Boosters on a shot and the bursting board kinds (thunder, fire, plus-three).</summary>
public sealed partial class ball
{
    /// <summary>The effect templates of the four bubble boosters, by booster look (0 colour, 1 bomb, 2 and 3 thunder).</summary>
    public const string RainbowTemplatePath = "Particles/Rainbow", FireballTemplatePath = "Particles/Fireball",
        ThunderHTemplatePath = "Particles/ThunderH", ThunderVTemplatePath = "Particles/ThunderV";

    /// <summary>Rows above the hit (or landing) row that the colour and vertical sweeps reach.</summary>
    public const int SweepRowsAbove = 12;

    /// <summary>A horizontal sweep takes the bubbles whose height differs from the thunder bubble's by less than this.</summary>
    public const float ThunderBand = 0.2f;

    /// <summary>Pauses of the sweeps' pop lists at their empty entries (spider-protected bubbles).</summary>
    public const float ColourSweepDelay = 0.001f, ThunderSweepDelay = 0.01f, FireSweepDelay = 0.001f, VerticalSweepDelay = 0.15f;

    /// <summary>Wait of the vertical sweep between marking its column and popping it.</summary>
    public const float VerticalSweepPause = 0.02f;

    /// <summary>How long the vertical sweep's marks stay after the first marked bubble pops.</summary>
    public const float ThunderVMarkSeconds = 1.5f;

    /// <summary>Sorting order of a bomb shot's picture, above the board it burns through.</summary>
    public const int BombSortingOrder = 10;

    /// <summary>Pickups spawned by a burst plus-three bubble, and their pause inside a sweep.</summary>
    public const int PlusPickups = 3;
    public const float PlusPickupSweepInterval = 0.2f;

    /// <summary>Where a booster's effect sits under its bubble (in front of it).</summary>
    public static readonly Vector3 BoosterEffectLocalPosition = new(0f, 0f, -10f);

    private static readonly string[] EffectTemplates = [RainbowTemplatePath, FireballTemplatePath, ThunderHTemplatePath, ThunderVTemplatePath];
    private static readonly string[] EffectNames = [RainbowEffectName, FireballEffectName, ThunderHEffectName, ThunderVEffectName];

    /// <summary>The booster this bubble carries, read from its look; <see cref="BoostType.None"/> for none.</summary>
    public BoostType CarriedBoost
    {
        get
        {
            for (int i = 0; i < EffectNames.Length; i++)
                if (ShowsBooster(i)) return (BoostType)(i + 1);
            return BoostType.None;
        }
    }

    /// <summary>
    /// Puts a bubble booster (1 to 4) on this bubble: it no longer matches any colour, shows the
    /// booster's look with its effect, and a bomb is ready to burn. A booster already on the bubble is
    /// taken off first, effect and flags, so the bubble carries one booster at most.
    /// <para>The bubble keeps its size: the booster looks are painted at a bubble's size, so the
    /// bubble reads as the booster the player chose and flies and lands like any shot.</para>
    /// </summary>
    public void SetBoost(BoostType boostType)
    {
        int look = (int)boostType - 1;
        if (look < 0 || look >= EffectNames.Length)
            throw new ArgumentOutOfRangeException(nameof(boostType), boostType, "Only the four bubble boosters go on a bubble.");
        SceneObject.Tag = LooseTag;
        TakeOffBooster();

        var renderer = SpriteRenderer;
        if (renderer != null && look < boosts.Length && boosts[look] != null) renderer.Sprite = boosts[look];
        var template = Runtime.Resources.LoadTemplate(EffectTemplates[look]);
        if (template != null)
        {
            var effect = Runtime.Instantiate(template);
            effect.Name = EffectNames[look];
            effect.Transform.SetParent(Transform, keepWorld: false);
            effect.Transform.LocalPosition = BoosterEffectLocalPosition;
            effect.Transform.LocalScale = Vector3.One;
        }
        switch (boostType)
        {
            case BoostType.ColorBallBoost:
                colorBall = true;
                break;
            case BoostType.BombBallBoost:
                boomBall = true;
                if (renderer != null) renderer.SortingOrder = BombSortingOrder;
                // The shot routine switches the circle on again at launch.
                var circle = CircleCollider;
                if (circle != null) circle.Enabled = false;
                fireBall = true;
                fireballArray.Add(SceneObject);
                break;
        }
    }

    /// <summary>Takes off the booster this bubble shows, if any: its effect and its flags.</summary>
    private void TakeOffBooster()
    {
        if (ShowsBooster(1))
        {
            RemoveEffect(FireballEffectName);
            fireBall = false;
            boomBall = false;
            if (fireballArray.Count > 0) fireballArray.RemoveAt(fireballArray.Count - 1);
        }
        else if (ShowsBooster(0))
        {
            RemoveEffect(RainbowEffectName);
            colorBall = false;
        }
        else if (ShowsBooster(2)) RemoveEffect(ThunderHEffectName);
        else if (ShowsBooster(3)) RemoveEffect(ThunderVEffectName);
    }

    /// <summary>
    /// Removes a booster effect child at once: it leaves the bubble now, so a booster put on in the
    /// same frame never finds the old effect beside its own, and is destroyed at the end of the frame.
    /// </summary>
    private void RemoveEffect(string name)
    {
        var effect = Child(name);
        if (effect == null) return;
        effect.SetActive(false);
        effect.Transform.SetParent(null, keepWorld: true);
        Destroy(effect);
    }

    /// <summary>Whether a sweep must spare this object: the centre bubble, the large panda and key, animals and empty cells.</summary>
    public static bool SweepExcluded(SceneObject obj)
    {
        var tag = obj.Tag;
        return tag == nameof(BallColor.centerball) || tag == nameof(BallColor.largepanda) || tag == nameof(BallColor.largekey)
            || tag.Contains("animal", StringComparison.Ordinal) || tag.Contains("empty", StringComparison.Ordinal);
    }

    /// <summary>
    /// The colour booster's sweep around the bubble it hit: every bubble of the hit bubble's kind, not
    /// special, in the hit row and the <see cref="SweepRowsAbove"/> rows above it, then the booster
    /// bubble itself. One combo step; spiders do not protect against it.
    /// </summary>
    public void DestroyAround(SceneObject? obj)
    {
        if (obj == null) return;
        var hit = BallOf(obj);
        int hitRow = hit != null ? hit.row : 0;
        Runtime.Log.Info("obj " + obj.Name);
        Runtime.Log.Info("tempRow " + hitRow);
        var list = new List<SceneObject?>();
        var builder = creatorBall.Instance;
        if (builder != null)
        {
            var (from, to) = ColourSweepRows(hitRow);
            for (int r = from; r >= to; r--)
            {
                if (r >= builder.ballRows.Count) continue;
                foreach (var b in builder.ballRows[r].ballCol)
                {
                    if (b == null || !b.IsAlive || b.destroyed) continue;
                    if (b.SceneObject.Tag == obj.Tag && !b.ballSpecial()) list.Add(b.SceneObject);
                }
            }
        }
        if (!ballSpecial()) list.Add(SceneObject);
        Sweep(list, ColourSweepDelay, true);
        if (builder != null) builder.CheckDestroyBall();
        var main = mainscript.Instance;
        if (main != null) main.boostType = BoostType.None;
    }

    /// <summary>The rows a colour (or vertical) sweep from row <paramref name="hitRow"/> covers, from the hit row up: never above row 0.</summary>
    public static (int From, int To) ColourSweepRows(int hitRow) => (hitRow, Math.Max(0, hitRow - SweepRowsAbove));

    /// <summary>Whether a height lies strictly inside the horizontal thunder band around <paramref name="thunderHeight"/>.</summary>
    public static bool InThunderBand(float height, float thunderHeight) =>
        height > thunderHeight - ThunderBand && height < thunderHeight + ThunderBand;

    /// <summary>
    /// The horizontal sweep list of this bubble: the board bubbles strictly inside the band at its
    /// height, never the excluded kinds; a fire bubble in the band brings its whole neighbourhood
    /// instead of itself, and a plus-three bubble bursts into pickups. The bubble itself comes last.
    /// </summary>
    public List<SceneObject?> GetGridThunderBall()
    {
        var list = new List<SceneObject?>();
        float h = Transform.Position.Y;
        var builder = creatorBall.Instance;
        if (builder != null)
        {
            var board = builder.CreatedBalls;
            for (int i = 0; i < board.Count; i++)
            {
                var b = board[i];
                // The bubble itself comes once, at the end, so it pops once.
                if (b == null || b == this || !b.IsAlive) continue;
                var o = b.SceneObject;
                if (Holds(list, o) || SweepExcluded(o) || !InThunderBand(o.Transform.Position.Y, h)) continue;
                if (o.Tag == nameof(BallColor.fire))
                {
                    foreach (var n in b.nearBalls)
                        if (n != null && n.IsAlive && !Holds(list, n) && !SweepExcluded(n)) list.Add(n);
                    continue;
                }
                if (o.Tag == nameof(BallColor.plus3)) StartPlusBurst(o, PlusPickupSweepInterval, pop: false);
                list.Add(o);
            }
        }
        list.Add(SceneObject);
        return list;
    }

    private static bool Holds(List<SceneObject?> list, SceneObject o)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], o)) return true;
        return false;
    }

    /// <summary>Pops this bubble's horizontal sweep list: one combo step, spiders do not protect against it.</summary>
    public void DestroyGridThunderBall() => Sweep(GetGridThunderBall(), ThunderSweepDelay, true);

    /// <summary>
    /// The vertical sweep of a shot that carried the vertical thunder, from the cell it took: the
    /// bubbles of that column in its row and the <see cref="SweepRowsAbove"/> rows above are marked
    /// (special ones too, which are not popped), then popped with spiders protecting as usual, and the
    /// shot pops. One combo step.
    /// </summary>
    public IEnumerator ThunderVBall(Grid? grid)
    {
        var list = new List<SceneObject?>();
        if (grid != null)
        {
            Runtime.Log.Info("grid.y " + grid.x);
            Runtime.Log.Info("y  " + grid.y);
            var builder = creatorBall.Instance;
            if (builder != null)
            {
                var (from, to) = ColourSweepRows(grid.x);
                for (int i = from; i >= to; i--)
                {
                    var cell = builder.matrixGrid[i, grid.y];
                    var b = cell != null ? BallOf(cell.busy) : null;
                    if (b == null) continue;
                    b.isThunderV = true;
                    // The shot itself pops on its own below, once.
                    if (b == this || b.ballSpecial()) continue;
                    list.Add(b.SceneObject);
                }
            }
        }
        activeThunderV = true;
        yield return Wait.Seconds(VerticalSweepPause);
        Sweep(list, VerticalSweepDelay, false);
        // The pop routine runs on this shot and pauses at each entry a spider spared; the shot pops
        // once it is through, or the bubbles after those pauses would never pop.
        int spared = 0;
        foreach (var o in list)
            if (o == null) spared++;
        if (spared > 0) yield return Wait.Seconds(VerticalSweepDelay * spared);
        DestroySingle(SceneObject, 0f);
        var after = creatorBall.Instance;
        if (after != null) after.CheckDestroyBall();
        var main = mainscript.Instance;
        if (main != null) main.boostType = BoostType.None;
    }

    /// <summary>Clears the vertical sweep marks of every board bubble after <see cref="ThunderVMarkSeconds"/>.</summary>
    public IEnumerator ResetThunderV()
    {
        yield return Wait.Seconds(ThunderVMarkSeconds);
        var builder = creatorBall.Instance;
        if (builder == null) yield break;
        foreach (var b in builder.CreatedBalls)
            if (b != null) b.isThunderV = false;
    }

    /// <summary>
    /// The fire sweep of this fire bubble: its neighbourhood and itself, never the excluded kinds; a
    /// horizontal thunder shot resting among them sweeps its line too, and a plus-three bubble bursts
    /// into pickups. One combo step; spiders do not protect against it.
    /// </summary>
    public void DestroyGridFireBall()
    {
        var list = new List<SceneObject?>();
        foreach (var n in nearBalls.ToArray())
        {
            if (n == null || !n.IsAlive || Holds(list, n) || SweepExcluded(n)) continue;
            var nb = BallOf(n);
            if (nb != null && nb.ShowsBooster(2))
            {
                MoveThunderParticle(n.Transform.Position.Y);
                foreach (var x in nb.GetGridThunderBall())
                    if (x != null && !Holds(list, x)) list.Add(x);
                continue;
            }
            if (n.Tag == nameof(BallColor.plus3)) StartPlusBurst(n, PlusPickupSweepInterval, pop: false);
            list.Add(n);
        }
        Sweep(list, FireSweepDelay, true);
        var builder = creatorBall.Instance;
        if (builder != null) builder.CheckDestroyBall();
    }

    /// <summary>
    /// Pops a sweep's list as one combo step and counts its bubbles as swept. The pop routine runs on
    /// this bubble, as every pop list does.
    /// </summary>
    private void Sweep(List<SceneObject?> list, float delay, bool isColorBall)
    {
        var main = mainscript.Instance;
        if (main != null) main.ComboCount = main.ComboCount + 1;
        destroy(list, delay, isColorBall);
        var builder = creatorBall.Instance;
        if (builder == null) return;
        // Spider protection has emptied the entries it spares by now.
        int swept = 0;
        foreach (var o in list)
            if (o != null) swept++;
        builder.sweptBubbles += swept;
    }

    /// <summary>Plus-three burst after a shot touched <paramref name="Other"/>: it pops, then three pickups 0.1 s apart.</summary>
    public IEnumerator Create3Ball(SceneObject Other) => PlusBurst(Other, PlusPickupInterval, pop: true);

    /// <summary>Plus-three burst inside a sweep: three pickups 0.2 s apart; the sweep pops the bubble itself.</summary>
    public IEnumerator DestroyPlus3(SceneObject obj) => PlusBurst(obj, PlusPickupSweepInterval, pop: false);

    /// <summary>
    /// Starts a plus-three burst on the board builder, which lives as long as the board: the bubble
    /// that starts it (a thunder or fire bubble, a shot) may pop before all three pickups are out.
    /// </summary>
    internal void StartPlusBurst(SceneObject plus, float interval, bool pop)
    {
        var builder = creatorBall.Instance;
        var routine = PlusBurst(plus, interval, pop);
        if (builder != null && builder.SceneObject.ActiveInHierarchy) builder.StartRoutine(routine);
        else StartRoutine(routine);
    }

    /// <summary>
    /// A plus-three burst: the bubble's wheel comes off (and, after a touch or a landing, the bubble
    /// pops, then a pause), then <see cref="PlusPickups"/> pickups fly from its place, one every <paramref name="interval"/>.
    /// </summary>
    private IEnumerator PlusBurst(SceneObject plus, float interval, bool pop)
    {
        var place = plus.Transform.Position;
        var wheel = plus.Transform.Find(WheelChildName);
        if (wheel != null) Destroy(wheel.SceneObject);
        var builder = creatorBall.Instance;
        var template = builder != null ? builder.plusBall : null;
        var runtime = Runtime;
        if (pop)
        {
            DestroySingle(plus, 0f);
            yield return Wait.Seconds(interval);
        }
        for (int i = 0; i < PlusPickups; i++)
        {
            if (template != null)
            {
                var pickup = runtime.Instantiate(template, place, Quaternion.Identity);
                pickup.SendMessage("PlayAnim");
            }
            yield return Wait.Seconds(interval);
        }
    }
}
