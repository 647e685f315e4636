using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>A switch button for a volume key of the settings store ("Sound" or "Music"): on is 1.0, off is 0.</summary>
public sealed class SettingsFloatToggle : Component
{
    /// <summary>Raised after every press; the volume followers listen to it.</summary>
    public static event Action? onToggle
    {
        add => GameContext.Current.SettingsToggled += value;
        remove => GameContext.Current.SettingsToggled -= value;
    }

    /// <summary>The settings key the switch keeps.</summary>
    public string toggleName = "";

    /// <summary>Whether a missing key starts switched on (and is stored as 1.0).</summary>
    public bool defaultValue = true;

    /// <summary>The picture for off.</summary>
    public Sprite? greySprite;

    /// <summary>The picture for on, taken from the button image when first active.</summary>
    public Sprite? normalSprite;

    /// <summary>The switch's button image.</summary>
    public Image? image;

    private Image? ButtonImage
    {
        get
        {
            if (image == null) image = GetComponent<Image>();
            return image;
        }
    }

    protected override void Start()
    {
        var img = ButtonImage;
        if (img != null) normalSprite = img.Sprite;
        var settings = Runtime.Settings;
        if (!settings.HasKey(toggleName) && defaultValue)
        {
            Show(normalSprite);
            settings.SetFloat(toggleName, 1f);
        }
        if (settings.GetFloat(toggleName, 0f) > 0f)
        {
            Show(normalSprite);
        }
        else
        {
            Show(greySprite);
            Runtime.Log.Debug("IN");
        }
    }

    /// <summary>Flips the stored value; any value above 0 counts as on.</summary>
    public void Toggle()
    {
        var settings = Runtime.Settings;
        float a = settings.GetFloat(toggleName, 0f);
        if (a <= 0f)
        {
            Show(normalSprite);
            settings.SetFloat(toggleName, 1f);
        }
        else
        {
            Show(greySprite);
            settings.SetFloat(toggleName, 0f);
        }
        settings.Save();
        GameContext.For(Runtime).SettingsToggled?.Invoke();
        if (SceneObject.Name == "Sound")
        {
            var player = SoundBase.Instance;
            if (player != null && player.Audio != null) player.Audio.Volume = a <= 0f ? 1f : 0f;
        }
    }

    private void Show(Sprite? sprite)
    {
        var img = ButtonImage;
        if (img != null) img.Sprite = sprite;
    }
}
