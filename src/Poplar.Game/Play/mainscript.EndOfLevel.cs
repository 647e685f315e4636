using System.Collections;
using System.Numerics;
using Poplar.Engine.Curves;
using Poplar.Engine.Drawing;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Bubble;
using Poplar.Game.Level;

namespace Poplar.Game.Play;

// The lose check and the clearing of a rounded level.
public sealed partial class mainscript
{
    /// <summary>Seconds the lose check waits for moves to come back.</summary>
    public const float GameOverDelay = 0.7f;

    /// <summary>Where the freed centre bubble flies, and how long the flight and the whole exit take.</summary>
    public static readonly Vector2 FreeFlightTarget = new(2.3f, 6f);
    public const float FreeFlightSeconds = 0.5f, FreeFlightDipTime = 0.2f, FreeFlightEnd = 0.6f;

    /// <summary>Degrees the freed centre bubble turns each frame (clockwise on screen).</summary>
    public const float FreeFlightSpin = -10f;

    /// <summary>
    /// The lose check: after 0.7 s, with no moves back while playing, the level ends
    /// (<see cref="EndWithNothingToFire"/>).
    /// </summary>
    public IEnumerator GameOverRoutine()
    {
        yield return Wait.Seconds(GameOverDelay);
        if (LevelData.limitAmountDisplay > 0) yield break;
        var holder = GamePlay.Instance;
        if (holder == null || creatorBall == null) yield break;
        if (EndWithNothingToFire(creatorBall.CreatedBalls.Count, holder.GameStatus) is GameState end)
            holder.GameStatus = end;
    }

    /// <summary>
    /// How a level ends once no bubble is left to fire: lost with bubbles left on the board; with the
    /// board empty it is won, since nothing is left to clear (a level whose target total the board
    /// could not reach would otherwise wait for ever). Only a level still being played ends here.
    /// </summary>
    public static GameState? EndWithNothingToFire(int bubblesOnBoard, GameState state) =>
        state != GameState.Playing ? null
        : bubblesOnBoard > 0 ? GameState.GameOver
        : GameState.Win;

    /// <summary>Starts the rounded-level clearing routine (the centre bubble flies off once it is alone).</summary>
    public void CheckFreeChicken()
    {
        if (LevelData.mode == ModeGame.Rounded && GamePlay.Status == GameState.Playing)
            StartRoutine(FreeChickenRoutine());
    }

    private IEnumerator FreeChickenRoutine()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.Seconds(0.5f);
        if (LevelData.mode == ModeGame.Rounded && OnlyCentreLeft())
        {
            var centre = Runtime.Objects.FindWithTag("centerball");
            if (centre != null)
            {
                yield return FlyCentreAway(centre);
                yield break;
            }
        }
        GetColorsInGame();
        // The clearing may have waited through a win or a lost level; only normal play is resumed.
        var holder = GamePlay.Instance;
        if (holder != null && holder.GameStatus == GameState.Playing) holder.GameStatus = GameState.Playing;
    }

    private bool OnlyCentreLeft()
    {
        var root = Runtime.Find(Board.creatorBall.BallsObjectName);
        if (root == null) return false;
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (o.Tag == "Ball" || o.Tag == "centerball") continue;
            var b = o.GetComponent<ball>();
            if (b == null || !b.destroyed) return false;
        }
        return true;
    }

    private IEnumerator FlyCentreAway(SceneObject centre)
    {
        var sprite = centre.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.SortingLayerName = "UI layer";
        var start = centre.Transform.Position;
        var x = new Curve();
        x.AddSmoothKey(0f, start.X);
        x.AddSmoothKey(FreeFlightSeconds, FreeFlightTarget.X);
        var y = new Curve();
        y.AddSmoothKey(0f, start.Y);
        y.AddSmoothKey(FreeFlightDipTime, start.Y - 1f);
        y.AddSmoothKey(FreeFlightSeconds, FreeFlightTarget.Y);
        float t0 = Time.Time;
        while (true)
        {
            float t = Time.Time - t0;
            if (centre == null) yield break;
            centre.Transform.Position = new Vector3(x.Evaluate(t), y.Evaluate(t), 0f);
            centre.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, FreeFlightSpin * MathF.PI / 180f);
            if (t >= FreeFlightEnd)
            {
                // Freeing the centre bubble is the rounded level's target.
                var freed = centre.GetComponent<ball>();
                if (freed != null) CountTarget(freed);
                Destroy(centre);
                yield break;
            }
            yield return null;
        }
    }
}
