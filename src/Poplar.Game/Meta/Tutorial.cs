using System.Collections;
using System.Globalization;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Routines;
using Poplar.Engine.Scene;
using Poplar.Game.Level;
using Poplar.Game.Play;

namespace Poplar.Game.Meta;

/// <summary>One page of a tutorial: its picture and its text.</summary>
public readonly record struct TutorialPage(string? Picture, string Text);

/// <summary>The pre-tutorial: one explanation per level mode, shown on the first level of each mode.</summary>
public static class PreTutorialScript
{
    /// <summary>The explanation of a mode.</summary>
    public static TutorialPage PageFor(ModeGame mode) => mode switch
    {
        ModeGame.Rounded => new(Art.ArtNames.BallCenterBall, "A TURNING BOARD!\nIT TURNS AROUND ITS CENTRE\nAFTER EVERY SHOT: CLEAR IT."),
        ModeGame.Animals => new(Art.ArtNames.SmallPanda, "FREE THE PANDAS!\nPOP THE BUBBLES AROUND THEM\nAND LET THEM FALL."),
        ModeGame.Key => new(Art.ArtNames.LargeKeyFly, "COLLECT THE KEYS!\nDROP THE KEY BUBBLES\nTO THE BOTTOM."),
        _ => new(Art.ArtNames.TargetStar, "BRING DOWN THE BUBBLES!\nWHAT NO LONGER HANGS\nFROM THE TOP FALLS."),
    };
}

/// <summary>
/// The tutorial window at the start of a level: the mode's explanation on the first level of each
/// mode, then the level's numbered page, if it has one. While it shows the game waits (status
/// <see cref="GameState.Tutorial"/>); next turns the page, and on the last page, or the close button,
/// play begins. A level's tutorial shows while the level has not been won yet, and only in a game that
/// came through the map (not a level started straight from the command line, nor the headless bot).
/// </summary>
public sealed class Tutorial : Component
{
    public const string WindowName = "Tutorial";

    public SceneObject? window;
    public Label? label, number;
    public Image? picture;
    public Label? nextCaption;

    /// <summary>The numbered pages, by index (the level table below picks one).</summary>
    public static readonly TutorialPage[] Pages =
    [
        new(Art.ArtNames.BallBlue, "DRAG TO AIM, RELEASE TO SHOOT.\nTHREE OR MORE OF A COLOUR POP."),
        new(Art.ArtNames.BallGreen, "BOUNCE A SHOT OFF THE WALLS\nTO REACH THE BUBBLES BEHIND."),
        new(Art.ArtNames.BallRed, "DROP WHOLE GROUPS: WHAT HANGS\nBELOW A POPPED GROUP FALLS TOO."),
        new(Art.ArtNames.SwapButton, "TAP THE SWAP SWITCH TO SWAP\nYOUR BUBBLE WITH THE NEXT ONE."),
        new(Art.ArtNames.StarFull, "SCORE MORE FOR MORE STARS:\nFALLING BUBBLES SCORE IN THE POTS."),
        new(Art.ArtNames.BallCenterBall, "THE BOARD TURNS AFTER EVERY SHOT:\nAIM FOR WHERE IT WILL BE."),
        new(Art.ArtNames.BoosterRainbow, "BOOSTERS! THE BUTTONS BESIDE THE\nLAUNCHER PUT ONE ON YOUR BUBBLE."),
        new(Art.ArtNames.BallViolet, "POP A GROUP WITH EVERY SHOT\nTO BUILD A COMBO."),
        new(Art.ArtNames.BoosterPlus5, "SHORT OF MOVES? THE +5\nIN THE TOP BAR ADDS FIVE."),
        new(Art.ArtNames.BoosterBomb, "THE BOMB BURNS THROUGH\nA WHOLE PATCH OF BUBBLES."),
        new(Art.ArtNames.BoosterThunderH, "LIGHTNING POPS A WHOLE ROW\nOR A WHOLE COLUMN."),
        new(Art.ArtNames.Gem, "GEMS BUY BOOSTERS, LIVES\nAND MORE MOVES."),
        new(Art.ArtNames.BallFire, "FIRE AND THUNDER BUBBLES\nBURST THEIR NEIGHBOURS."),
    ];

    /// <summary>The numbered page a level shows: levels 1 to 8 their own, a few chosen levels later, none elsewhere.</summary>
    public static int? PageOf(int level) => level switch
    {
        >= 1 and <= 8 => level - 1,
        11 => 8,
        15 => 9,
        17 => 10,
        26 => 11,
        31 => 12,
        _ => null,
    };

    /// <summary>
    /// The pages of a level: the mode's explanation when no level before it has its mode
    /// (<paramref name="modeOf"/> gives a level's mode), then its numbered page.
    /// </summary>
    public static List<TutorialPage> PagesFor(int level, ModeGame mode, Func<int, ModeGame?> modeOf)
    {
        var pages = new List<TutorialPage>();
        bool first = true;
        for (int l = 1; l < level && first; l++)
            if (modeOf(l) == mode) first = false;
        if (first && level >= 1) pages.Add(PreTutorialScript.PageFor(mode));
        if (PageOf(level) is { } page && page < Pages.Length) pages.Add(Pages[page]);
        return pages;
    }

    private List<TutorialPage> _pages = new();
    private int _index;

    /// <summary>The page showing now (0-based), and how many the level has.</summary>
    public int PageIndex => _index;
    public int PageCount => _pages.Count;

    protected override void Start() => StartRoutine(Begin());

    // One frame on, once the controller has put the level into play.
    private IEnumerator Begin()
    {
        yield return null;
        var context = GameContext.For(Runtime);
        var controller = mainscript.Instance;
        var state = GamePlay.Instance;
        if (!context.TutorialsAllowed || controller == null || state == null) yield break;
        int level = controller.currentLevel;
        if (Runtime.Settings.GetInt(SettingsKeys.LevelStars(level), 0) > 0) yield break;
        _pages = PagesFor(level, LevelData.mode, ModeOf);
        if (_pages.Count == 0 || state.GameStatus != GameState.Playing) yield break;
        state.GameStatus = GameState.Tutorial;
        Runtime.Log.Debug("tutorial of level " + level.ToString(CultureInfo.InvariantCulture) + ": "
            + string.Join(" | ", _pages.Select(p => p.Text.Split('\n')[0])));
        _index = 0;
        Show();
        if (window != null)
        {
            window.SetActive(true);
            window.Transform.SetAsLastSibling();
        }
    }

    private ModeGame? ModeOf(int level)
    {
        string? text = Runtime.Resources.LoadText(Board.creatorBall.LevelPath(level));
        if (text is null) return null;
        try { return LevelFileReader.ReadMode(text, Board.creatorBall.LevelPath(level)) ?? ModeGame.Vertical; }
        catch (LevelLoadException) { return null; }
    }

    private void Show()
    {
        if (_index >= _pages.Count) return;
        var page = _pages[_index];
        if (label != null) label.Text = page.Text;
        if (picture != null && page.Picture is { } name && Art.GameSprites.Get(Runtime, name) is { } sprite) picture.Sprite = sprite;
        if (number != null)
            number.Text = _pages.Count > 1
                ? (_index + 1).ToString(CultureInfo.InvariantCulture) + " / " + _pages.Count.ToString(CultureInfo.InvariantCulture)
                : "";
        if (nextCaption != null) nextCaption.Text = _index + 1 < _pages.Count ? "NEXT" : "PLAY";
    }

    /// <summary>The next button: the following page, or play on the last one.</summary>
    public void Next()
    {
        if (_index + 1 < _pages.Count)
        {
            _index++;
            Show();
            return;
        }
        Close();
    }

    /// <summary>The close button: play begins.</summary>
    public void Close()
    {
        var state = GamePlay.Instance;
        if (state != null && state.GameStatus == GameState.Tutorial) state.GameStatus = GameState.Playing;
        WindowStyle.Close(window);
    }
}
