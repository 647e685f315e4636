using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// The rate prompt of the map: after every fifth level start since launch, until the player has
/// chosen to rate, the map opens with the rate window instead of the level-start window. Rating opens
/// the game's store page (only a web address is ever opened); either answer then asks for the
/// level-start window of the avatar's level.
/// </summary>
public sealed class RateUs : Component
{
    /// <summary>The rate window's name under "Canvas".</summary>
    public const string WindowName = "RateUs";

    /// <summary>How many level starts bring the prompt back.</summary>
    public const int showRateUs = 5;

    /// <summary>The game's own page, the default of <see cref="GameContext.StorePageLink"/>.</summary>
    public const string OneLinkURL = "https://poplar.example.org/";

    /// <summary>Level starts from the level-start window since launch.</summary>
    public static int countRateUs { get => GameContext.Current.RateUsCount; set => GameContext.Current.RateUsCount = value; }

    public SceneObject? rateWindow;
    public AutoOpenWindowPlay? autoOpen;
    public LevelMap? map;

    /// <summary>Whether the prompt shows now: after the fifth start since it last showed, while the player has not rated.</summary>
    public static bool Due(int starts, int rated) => starts >= showRateUs && rated == 0;

    /// <summary>Whether a link is a web address (http or https), the only kind the prompt opens.</summary>
    public static bool IsWebLink(string? link) =>
        link is not null && Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    // Decided before any start step of the map, so the level-start window the map may open on its
    // first frame finds the prompt already showing.
    protected override void Awake()
    {
        if (!Due(countRateUs, Runtime.Settings.GetInt(SettingsKeys.RateUs, 0))) return;
        countRateUs = 0;
        if (rateWindow != null)
        {
            rateWindow.SetActive(true);
            rateWindow.Transform.SetAsLastSibling();
        }
        if (autoOpen != null) autoOpen.PreventAutoOpen();
    }

    /// <summary>The answer: true rates now (the store page opens), false is later.</summary>
    public void OnRateUsPressed(bool rate)
    {
        if (rate)
        {
            Runtime.Settings.SetInt(SettingsKeys.RateUs, 1);
            Runtime.Settings.Save();
            var context = GameContext.For(Runtime);
            string link = context.StorePageLink;
            if (IsWebLink(link))
            {
                Runtime.Log.Info("opening " + Poplar.Engine.Diagnostics.SafeText.Escape(link, 200));
                context.OpenLink?.Invoke(link);
            }
            else Runtime.Log.Info("rate: the store page link is not a web address; not opened");
        }
        if (rateWindow != null) rateWindow.SetActive(false);
        if (autoOpen != null)
        {
            if (map != null) autoOpen.currentLevel = map.AvatarLevel;
            autoOpen.ManualOpenWindowPlay();
        }
    }
}
