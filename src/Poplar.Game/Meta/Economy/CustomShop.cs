using System.Globalization;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Play;

namespace Poplar.Game.Meta;

/// <summary>
/// The shops' buttons: two lives for gems, gems granted, and the gem packs of the store, bought
/// through a confirmation window.
/// </summary>
public sealed class CustomShop : Component
{
    /// <summary>The gem cost of two lives in the life shop.</summary>
    public const int TwoLifesPrice = 10;

    /// <summary>The confirmation window of a pack purchase, its text, and the pack it would buy.</summary>
    public SceneObject? confirmWindow;
    public Label? confirmText;
    public GemPack? pendingPack;

    /// <summary>Two lives for <paramref name="cost"/> gems; with fewer gems nothing happens.</summary>
    public void Buy2Lifes(int cost)
    {
        var inventory = PlayerInventory.Instance;
        if (inventory != null) inventory.Buy2Lifes(cost);
    }

    /// <summary>Grants <paramref name="amount"/> gems.</summary>
    public void EarnCoins(int amount)
    {
        var inventory = PlayerInventory.Instance;
        if (inventory != null) inventory.AddGems(amount);
        else
        {
            Runtime.Settings.SetInt(SettingsKeys.Gems, Runtime.Settings.GetInt(SettingsKeys.Gems, 0) + amount);
            Runtime.Settings.Save();
        }
    }

    /// <summary>A pack's button: asks for confirmation first (a stand-in store says it takes no money).</summary>
    public void RequestPack(GemPack pack)
    {
        pendingPack = pack;
        if (confirmWindow == null) { ConfirmPack(); return; }
        if (confirmText != null) confirmText.Text = ConfirmText(pack, GameContext.For(Runtime).PurchaseService.IsStandIn);
        confirmWindow.SetActive(true);
        confirmWindow.Transform.SetAsLastSibling();
    }

    /// <summary>What the confirmation window says before a pack is bought.</summary>
    public static string ConfirmText(GemPack pack, bool standIn)
    {
        string gems = pack.Gems.ToString(CultureInfo.InvariantCulture) + " GEMS";
        return standIn
            ? "STAND-IN STORE:\nNO REAL PAYMENT,\nNO MONEY TAKEN.\nGET " + gems + "?"
            : "BUY " + gems + "\nFOR " + pack.Price + "?";
    }

    /// <summary>The confirmation: the store is asked to buy the pack, and its gems come once it is paid.</summary>
    public void ConfirmPack()
    {
        var pack = pendingPack;
        pendingPack = null;
        if (confirmWindow != null) confirmWindow.SetActive(false);
        if (pack is null) return;
        GameContext.For(Runtime).PurchaseService.Purchase(pack, paid =>
        {
            if (paid) EarnCoins(pack.Gems);
        });
    }

    public void CancelPack()
    {
        pendingPack = null;
        if (confirmWindow != null) confirmWindow.SetActive(false);
    }

    /// <summary>A shop's advert button: asks for a rewarded advert of that kind (shown only when one is ready).</summary>
    public void WatchAdvert(RewardedAdsType kind)
    {
        if (!AdvertButtons.Ready(Runtime)) return;
        GameContext.For(Runtime).RewardedAdvertRequested?.Invoke(kind);
    }
}

/// <summary>Shows a window's rewarded-advert buttons only while an advert is ready.</summary>
public sealed class AdvertButtons : Component
{
    public SceneObject[] buttons = [];

    public static bool Ready(Poplar.Engine.Runtime.GameRuntime runtime) =>
        GamePlay.AdvertHook.RewardedVideoReady && GameContext.For(runtime).RewardedAdvertRequested != null;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool ready = Ready(Runtime);
        foreach (var b in buttons)
            if (b != null && b.ActiveSelf != ready) b.SetActive(ready);
    }
}

/// <summary>Copies the lives-restoring countdown into its own label every frame (the life shop's timer).</summary>
public sealed class LifeShopTimer : Component
{
    public Label? RefTimer;
    public Label? Me;

    /// <summary>The line above the countdown: it asks the wait only while lives are coming back.</summary>
    public Label? caption;

    public const string CaptionCounting = "NEXT LIFE IN", CaptionFull = "LIVES";

    protected override void Start() => Me ??= GetComponent<Label>();

    protected override void Update()
    {
        if (Me == null) return;
        string text = RefTimer != null ? RefTimer.Text : PlayerInventory.Instance?.LifeCountdown ?? "";
        if (Me.Text != text) Me.Text = text;
        if (caption != null)
        {
            string line = text == LifeTimer.FullText ? CaptionFull : CaptionCounting;
            if (caption.Text != line) caption.Text = line;
        }
    }
}

/// <summary>The lives-restoring countdown of the map's top bar: "mm:ss" below five lives, "FULL" at five.</summary>
public sealed class LifeTimerLabel : Component
{
    private Label? _label;

    protected override void Awake() => _label = GetComponent<Label>();

    protected override void Update()
    {
        var inventory = PlayerInventory.Instance;
        if (_label == null || inventory == null) return;
        string text = inventory.LifeCountdown;
        if (_label.Text != text) _label.Text = text;
    }
}
