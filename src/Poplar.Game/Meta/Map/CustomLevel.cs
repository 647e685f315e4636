using System.Globalization;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// One button of the level grid: its number, its padlock and its stars, refreshed from the stored
/// progress. Pressing it chooses the level and opens the level-start panel.
/// </summary>
public sealed class CustomLevel : Component
{
    /// <summary>The level this button stands for.</summary>
    public int level;

    /// <summary>The level-start panel the button opens.</summary>
    public SceneObject? levelPanel;

    /// <summary>The button's star images, first star first.</summary>
    public SceneObject[] stars = [];

    /// <summary>The padlock image.</summary>
    public SceneObject? lockIcon;

    /// <summary>The number label, found among the children at set-up.</summary>
    public Label? text;

    /// <summary>The progress store every grid button shares, made on first use.</summary>
    public static MapProgressStore Progress
    {
        get
        {
            var context = GameContext.Current;
            return context.MapProgress ??= new MapProgressStore(context.Runtime.Settings);
        }
    }

    private bool _listening;

    /// <summary>Stores the level number and writes it into the child label.</summary>
    public void Setup(int number)
    {
        level = number;
        text = FindLabel(SceneObject);
        if (text != null) text.Text = number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>True when the level is 2 or more and the level before it has no stored star.</summary>
    public static bool IsLevelLocked(int number) => number >= 2 && Progress.LoadStars(number - 1) == 0;

    /// <summary>Shows the padlock when the level is locked (and no stars), otherwise the level's stars.</summary>
    public void UpdateState()
    {
        int s = Progress.LoadStars(level);
        if (level > 1 && Progress.LoadStars(level - 1) == 0)
        {
            Lock();
            return;
        }
        Unlock();
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].SetActive(i < s);
    }

    public void Lock()
    {
        if (lockIcon != null) lockIcon.SetActive(true);
        foreach (var star in stars) if (star != null) star.SetActive(false);
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = false;
    }

    public void Unlock()
    {
        if (lockIcon != null) lockIcon.SetActive(false);
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = true;
    }

    protected override void Start()
    {
        if (_listening) return;
        var button = GetComponent<Button>();
        if (button == null) return;
        button.AddListener(Press);
        _listening = true;
    }

    /// <summary>Chooses the level at once (saved), then shows the level-start panel titled with it.</summary>
    public void Press()
    {
        var settings = Runtime.Settings;
        settings.SetInt(SettingsKeys.OpenLevel, level);
        settings.Save();
        if (levelPanel == null) return;
        levelPanel.SetActive(true);
        var label = FindLabel(levelPanel);
        if (label != null) label.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The first label at or under an object, depth first.</summary>
    internal static Label? FindLabel(SceneObject o)
    {
        var own = o.GetComponent<Label>();
        if (own != null) return own;
        foreach (var child in o.Transform.Children)
        {
            var found = FindLabel(child.SceneObject);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>
/// The level grid: a button per level, shown a page at a time, refreshed from progress each time the
/// grid becomes active. It opens on the page of the level last chosen ("OpenLevel"); the previous and
/// next buttons turn the pages and are off on the first and the last page.
/// </summary>
public sealed class CustomLevelMap : Component
{
    /// <summary>How many buttons <see cref="Make"/> creates.</summary>
    public int howManyLevels = 55;

    /// <summary>Builds one grid button (a <see cref="CustomLevel"/>) under the grid.</summary>
    public Func<SceneObject, CustomLevel>? buttonTemplate;

    /// <summary>Buttons a page shows; 0 or less shows every level on one page.</summary>
    public int perPage;

    /// <summary>The buttons that turn to the page before and after, and the label naming the page ("2 / 5").</summary>
    public Button? previousButton, nextButton;
    public Label? pageLabel;

    /// <summary>The page showing, 0 for the first.</summary>
    public int Page { get; private set; }

    /// <summary>How many pages the levels fill (at least one).</summary>
    public int PageCount => PageCountFor(howManyLevels, perPage);

    /// <summary>How many pages <paramref name="levels"/> buttons fill at <paramref name="perPage"/> a page.</summary>
    public static int PageCountFor(int levels, int perPage) =>
        perPage <= 0 ? 1 : Math.Max(1, (levels + perPage - 1) / perPage);

    /// <summary>
    /// The page (0 for the first) holding <paramref name="level"/>; a level below 1 counts as level 1
    /// and one past the last level as the last level, so a stale "OpenLevel" still opens a real page.
    /// </summary>
    public static int PageOf(int level, int levels, int perPage)
    {
        if (perPage <= 0) return 0;
        level = Math.Clamp(level, 1, Math.Max(1, levels));
        return (level - 1) / perPage;
    }

    /// <summary>The place of a button on its page, 0 for the first: the same on every page.</summary>
    public static int SlotOf(int index, int perPage) => perPage <= 0 ? index : index % perPage;

    /// <summary>Creates <see cref="howManyLevels"/> buttons numbered 1 up, each a child of the grid.</summary>
    public void Make()
    {
        if (buttonTemplate == null) return;
        for (int i = 1; i <= howManyLevels; i++) buttonTemplate(SceneObject).Setup(i);
        ShowPage(Page);
    }

    private bool _started;

    protected override void Start()
    {
        _started = true;
        Validate();
    }

    protected override void OnEnable()
    {
        // The grid is a window opened again and again: it opens on the chosen level's page and shows
        // the progress as it is each time.
        ShowLevel(Runtime.Settings.GetInt(SettingsKeys.OpenLevel, 1));
        if (_started) Validate();
    }

    /// <summary>Shows the page holding <paramref name="level"/>.</summary>
    public void ShowLevel(int level) => ShowPage(PageOf(level, howManyLevels, perPage));

    /// <summary>Shows page <paramref name="page"/> (kept within the first and the last page) and only its buttons.</summary>
    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        foreach (var button in Buttons())
        {
            bool here = PageOf(button.level, howManyLevels, perPage) == Page;
            if (button.SceneObject.ActiveSelf != here) button.SceneObject.SetActive(here);
        }
        if (previousButton != null) previousButton.Interactable = Page > 0;
        if (nextButton != null) nextButton.Interactable = Page < PageCount - 1;
        if (pageLabel != null)
            pageLabel.Text = (Page + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
        if (previousButton != null) previousButton.SceneObject.SetActive(PageCount > 1);
        if (nextButton != null) nextButton.SceneObject.SetActive(PageCount > 1);
        if (pageLabel != null) pageLabel.SceneObject.SetActive(PageCount > 1);
    }

    public void NextPage() => ShowPage(Page + 1);

    public void PreviousPage() => ShowPage(Page - 1);

    /// <summary>The grid button of <paramref name="level"/>, on whatever page it is.</summary>
    public CustomLevel? ButtonOf(int level) => Buttons().FirstOrDefault(b => b.level == level);

    /// <summary>Refreshes every grid button from the stored progress.</summary>
    public void Validate()
    {
        foreach (var button in Buttons()) button.UpdateState();
    }

    /// <summary>Hides every padlock; the stored progress is left as it is.</summary>
    public void UnlockAll()
    {
        foreach (var button in Buttons()) button.Unlock();
    }

    private List<CustomLevel> Buttons()
    {
        var list = new List<CustomLevel>();
        Collect(SceneObject, list);
        return list;
    }

    private static void Collect(SceneObject o, List<CustomLevel> into)
    {
        foreach (var child in o.Transform.Children)
        {
            var button = child.SceneObject.GetComponent<CustomLevel>();
            if (button != null) into.Add(button);
            Collect(child.SceneObject, into);
        }
    }
}
