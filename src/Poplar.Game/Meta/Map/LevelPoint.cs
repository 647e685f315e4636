using System.Globalization;
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// A level on the map's path: its number, its padlock under the lock rule and its stored stars. A
/// tap on a locked point only shakes the padlock.
/// </summary>
public sealed class LevelPoint : Component
{
    /// <summary>Seconds and amplitude (world units) of the padlock's shake.</summary>
    public const float ShakeSeconds = 0.45f, ShakeAmplitude = 0.12f, ShakeTurns = 4f;

    public int level;

    /// <summary>The padlock, and the three star pictures (first star first).</summary>
    public SceneObject? lockIcon;
    public SceneObject[] stars = [];

    /// <summary>The empty star places shown under an open level's stars.</summary>
    public SceneObject[] starSlots = [];

    /// <summary>The node pictures for an open and a locked level.</summary>
    public Sprite? openSprite, lockedSprite;
    public SpriteRenderer? node;
    public TextRenderer? number;

    /// <summary>The stored stars of the level (0..3).</summary>
    public int StarsCount { get; private set; }

    public bool Locked { get; private set; }

    /// <summary>Whether the padlock is shaking now.</summary>
    public bool Shaking { get; private set; }

    /// <summary>The level number as the point shows it.</summary>
    public string Caption => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the level's stars and lock from the stored progress and shows them.</summary>
    public void UpdateState()
    {
        var settings = Runtime.Settings;
        StarsCount = Math.Clamp(settings.GetInt(MapProgressStore.StarsKey(level), 0), 0, 3);
        Locked = MapProgressStore.IsLevelLocked(settings, level);
        if (lockIcon != null) lockIcon.SetActive(Locked);
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].SetActive(!Locked && i < StarsCount);
        foreach (var slot in starSlots)
            if (slot != null) slot.SetActive(!Locked);
        if (node != null) node.Sprite = Locked ? lockedSprite ?? node.Sprite : openSprite ?? node.Sprite;
        if (number != null)
        {
            number.Text = Caption;
            number.Color = Locked ? MapLooks.LockedNumberColour : MapLooks.NumberColour;
        }
    }

    /// <summary>Shakes the padlock from side to side; a shake under way is not started again.</summary>
    public void Shake()
    {
        if (Shaking || lockIcon == null) return;
        StartRoutine(Shaking_());
    }

    private System.Collections.IEnumerator Shaking_()
    {
        Shaking = true;
        var icon = lockIcon!.Transform;
        var home = icon.LocalPosition;
        float t = 0;
        while (t < ShakeSeconds)
        {
            t += Runtime.Clock.DeltaTime;
            float k = 1f - Math.Clamp(t / ShakeSeconds, 0f, 1f);
            icon.LocalPosition = home + new Vector3(ShakeAmplitude * k * MathF.Sin(t / ShakeSeconds * ShakeTurns * MathF.Tau), 0, 0);
            yield return null;
        }
        icon.LocalPosition = home;
        Shaking = false;
    }
}

/// <summary>
/// The avatar's walk watcher: when a walk to a level ends, the level-start window opens for that
/// level, unless automatic opening was switched off for this map.
/// </summary>
public sealed class AutoOpenWindowPlay : Component
{
    /// <summary>How close the avatar must come to its target to count as arrived.</summary>
    public const float ArriveDistance = 0.1f;

    public Vector3 target;
    public int currentLevel = 1;
    public bool isUpdate;
    public bool preventUpdate;

    /// <summary>Whether the avatar has been placed once since launch (walks follow after that).</summary>
    public static bool openApp
    {
        get => GameContext.Current.MapOpenApp;
        set => GameContext.Current.MapOpenApp = value;
    }

    /// <summary>A walk to <paramref name="level"/> at <paramref name="point"/> has begun.</summary>
    public void SetPositionTarget(Vector3 point, int level)
    {
        target = point;
        currentLevel = level;
        isUpdate = true;
    }

    /// <summary>Opens the level-start window for the avatar's level now.</summary>
    public void ManualOpenWindowPlay()
    {
        var inventory = PlayerInventory.Instance;
        if (inventory != null) inventory.LevelClick(currentLevel);
    }

    public void PreventAutoOpen() => preventUpdate = true;

    protected override void Update()
    {
        if (preventUpdate || !isUpdate) return;
        if (Vector3.Distance(Transform.Position, target) > ArriveDistance) return;
        isUpdate = false;
        ManualOpenWindowPlay();
    }
}
