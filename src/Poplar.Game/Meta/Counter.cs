using System.Globalization;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Level;

namespace Poplar.Game.Meta;

/// <summary>A live number on the play or map screen, chosen by its object's name: "Moves", "Lifes" or "Gems".</summary>
public sealed class Counter : Component
{
    /// <summary>The label on its own object.</summary>
    public Label? label;

    /// <summary>The moves counter's alert animation, played (with the alert sound) while 3 or fewer moves are left in play.</summary>
    public PulseAnimation? animation;

    /// <summary>Moves left at or below which the moves counter alerts.</summary>
    public const float AlertMoves = 3;

    protected override void Awake()
    {
        label = GetComponent<Label>();
        animation = GetComponent<PulseAnimation>();
    }

    /// <summary>Whether the moves counter's alert starts now: few moves left, in play, and its animation not already running.</summary>
    public static bool AlertDue(float movesLeft, Poplar.Game.GameState status, bool animationPlaying) =>
        movesLeft <= AlertMoves && status == Poplar.Game.GameState.Playing && !animationPlaying;

    protected override void Update()
    {
        if (label == null) return;
        switch (SceneObject.Name)
        {
            case "Moves":
                Show(LevelData.limitAmountDisplay);
                if (animation != null && AlertDue(LevelData.limitAmount, Poplar.Game.Play.GamePlay.Status, animation.IsPlaying))
                {
                    animation.Play();
                    SoundBase.Instance?.PlayOneShotSound(SoundBase.Alert);
                }
                break;
            case "Lifes":
                if (PlayerInventory.Instance != null) Show(PlayerInventory.Instance.Lifes);
                break;
            case "Gems":
                if (PlayerInventory.Instance != null) Show(PlayerInventory.Instance.Gems);
                break;
        }
    }

    // The last number written and its text: an unchanged number keeps its string, so the label costs nothing per frame.
    private int _shownBits;
    private bool _shownFloat;
    private string? _shownText;

    private void Show(int value)
    {
        if (!Unchanged(value, false)) _shownText = value.ToString(CultureInfo.InvariantCulture);
        label!.Text = _shownText!;
    }

    private void Show(float value)
    {
        if (!Unchanged(BitConverter.SingleToInt32Bits(value), true)) _shownText = value.ToString(CultureInfo.InvariantCulture);
        label!.Text = _shownText!;
    }

    private bool Unchanged(int bits, bool isFloat)
    {
        if (_shownText is not null && bits == _shownBits && isFloat == _shownFloat && ReferenceEquals(label!.Text, _shownText)) return true;
        _shownBits = bits;
        _shownFloat = isFloat;
        return false;
    }
}

/// <summary>A short pulse of its object's scale: up and back, once per <see cref="Play"/>.</summary>
public sealed class PulseAnimation : Component
{
    public const float Seconds = 0.8f, Grow = 0.25f;

    private float _t = -1;

    public bool IsPlaying => _t >= 0;

    public void Play() => _t = 0;

    protected override void Update()
    {
        if (_t < 0) return;
        _t += Runtime.Clock.DeltaTime;
        float k = Math.Clamp(_t / Seconds, 0f, 1f);
        float s = 1f + Grow * MathF.Sin(k * MathF.PI);
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
        if (k >= 1f) _t = -1;
    }
}
