using System.Globalization;
using System.Numerics;
using Poplar.Engine.Interface;
using Poplar.Game.Board;
using Poplar.Game.Level;
using Poplar.Game.Meta;

namespace Poplar.Game.Play;

// Score, combo and stars.
public sealed partial class mainscript
{
    /// <summary>The combo from which the rain shows and pots score double.</summary>
    public const int RainCombo = 6;

    /// <summary>Seconds a floating score label stays.</summary>
    public const float PopupLifetime = 1f;

    /// <summary>The combo; writing it runs the combo rule (sounds, bugs, rain and double score).</summary>
    public int ComboCount
    {
        get => _ComboCount;
        set
        {
            _ComboCount = value;
            if (value <= 0)
            {
                DestroyBugs();
                if (rainEffect != null) rainEffect.SetActive(false);
                doubleScore = 1;
                return;
            }
            var player = SoundBase.Instance;
            if (player != null) player.PlayOneShotCombo(Math.Clamp(value - 1, 0, 5));
            if (creatorBall != null) creatorBall.CreateBug(lastBall, 1);
            if (value >= RainCombo)
            {
                if (rainEffect != null) rainEffect.SetActive(true);
                doubleScore = 2;
            }
        }
    }

    /// <summary>Awards points: adds them, updates "Scores" and shows a floating label at <paramref name="pos"/>.</summary>
    public void PopupScore(int value, Vector3 pos)
    {
        score += value;
        TextManager.SetText("Scores", score.ToString(CultureInfo.InvariantCulture));
        if (popupScore == null) return;
        var popup = Runtime.Instantiate(popupScore, pos, Quaternion.Identity);
        string text = value.ToString(CultureInfo.InvariantCulture);
        var label = popup.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.Text = text;
        else
        {
            var worldText = popup.GetComponentInChildren<Poplar.Engine.Drawing.TextRenderer>(includeInactive: true);
            if (worldText != null) worldText.Text = text;
        }
        var layer = Runtime.Find("CanvasScore");
        if (layer != null) popup.Transform.SetParent(layer.Transform, keepWorld: true);
        popup.Transform.LocalScale = Vector3.One;
        Destroy(popup, PopupLifetime);
    }

    /// <summary>Updates <see cref="stars"/> and the star markers from the score.</summary>
    public void SetStarComplete()
    {
        int s = score;
        if (s >= LevelData.star1 && stars <= 0) stars = 1;
        if (s >= LevelData.star2 && stars < 2) stars = 2;
        if (s >= LevelData.star3 && stars < 3) stars = 3;
        ShowMarker(0, s >= LevelData.star1);
        ShowMarker(1, s >= LevelData.star2);
        ShowMarker(3, s >= LevelData.star3);
    }

    private void ShowMarker(int index, bool reached)
    {
        // A marker is switched on once reached and otherwise left as it is.
        if (!reached || index >= starsObject.Length) return;
        var marker = starsObject[index];
        if (marker != null) marker.SetActive(true);
    }
}
