/*
 * Drives the map scene in a headless host, frame by frame, to check which levels are locked, what
 * the map and the paged grid show, and what a click on a level does. A test stores stars and the
 * chosen level in the settings, opens the map so that the scene reads them, then presses, taps or
 * drags and looks at windows and settings. The last tests cover the loader that switches scenes.
 * The host, its settings and its scenes belong to one test case, and stored values generally have
 * to be in place before the map opens.
 */
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Game.Meta;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Meta;

/// <summary>The lock rule, the level map and grid, the level click and the scene loader, on the scene "map".</summary>
public sealed class LevelMapTests : IDisposable
{
    private readonly HeadlessHost _host = new(strictErrors: true);

    /// <summary>
    /// Prepares the runtime before any test loads a scene by name.
    /// </summary>
    public LevelMapTests()
    {
        GameBoot.Prepare(_host.Runtime);
    }

    public void Dispose() => _host.Dispose();

    private Engine.Storage.SettingsStore Settings => _host.Settings;

    /// <summary>
    /// Loads the map and steps two frames before looking for its LevelMap. Single also fails the
    /// test if a second map was left standing.
    /// </summary>
    private LevelMap OpenMap()
    {
        _host.LoadScene(MapScene.Name);
        _host.Step(2);
        return _host.Runtime.Objects.FindAll<LevelMap>().Single();
    }

    /// <summary>
    /// Inactive buttons are included, because the grid starts closed and the buttons of the other
    /// pages are hidden while it is open.
    /// </summary>
    private CustomLevel GridButton(int level) =>
        _host.Runtime.Objects.FindAll<CustomLevel>(includeInactive: true).Single(b => b.level == level);

    /// <summary>
    /// Looks the window up among the children of the canvas, so a closed window can be found too
    /// and checked for not showing.
    /// </summary>
    private SceneObjectView Window(string name) => new(_host.Runtime.Find("Canvas")!.Transform.Find(name)!.SceneObject);

    private readonly record struct SceneObjectView(Engine.Scene.SceneObject Object)
    {
        /// <summary>
        /// True when the window and all its parents are active, which is what decides whether it
        /// can be seen.
        /// </summary>
        public bool Showing => Object.ActiveInHierarchy;
    }

    /// <summary>
    /// Null means that no star key is stored. A stored 0 locks the level just the same, and levels
    /// 1 and below are open whatever is stored.
    /// </summary>
    [Theory]
    [InlineData(1, null, false)]
    [InlineData(0, null, false)]
    [InlineData(-4, null, false)]
    [InlineData(2, null, true)]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 3, false)]
    public void A_level_is_locked_from_level_2_up_until_the_one_before_has_a_star(int level, int? starsBefore, bool locked)
    {
        if (starsBefore is int s) Settings.SetInt(MapProgressStore.StarsKey(level - 1), s);
        Assert.Equal(locked, MapProgressStore.IsLevelLocked(Settings, level));
        // The static rule takes no settings, so it needs a current runtime to find them; both
        // forms must agree.
        using var current = _host.Runtime.Enter();
        Assert.Equal(locked, CustomLevel.IsLevelLocked(level));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1)]
    public void The_star_key_of_a_level_below_2_is_the_key_of_level_1(int level)
    {
        // Levels below 2 are clamped to 1, so saving stars for -3 lands in "Level1Stars" and no
        // odd key is created.
        Assert.Equal("Level1Stars", MapProgressStore.StarsKey(level));
        var store = new MapProgressStore(Settings);
        store.SaveStars(level, 2);
        Assert.Equal(2, Settings.GetInt("Level1Stars"));
        store.ClearProgress(level);
        // Clearing removes the key and does not store a 0.
        Assert.False(Settings.HasKey("Level1Stars"));
    }

    [Fact]
    public void Level_1_is_open_with_nothing_stored_and_level_5_shows_its_padlock_and_no_stars_while_level_4_has_none()
    {
        // Level 5 has stars of its own but level 4 has none. The lock wins, and the stored stars
        // stay hidden.
        Settings.SetInt("Level5Stars", 3);
        var map = OpenMap();
        Assert.False(map.PointOf(1)!.Locked);
        Assert.False(map.PointOf(1)!.lockIcon!.ActiveSelf);
        var five = map.PointOf(5)!;
        Assert.True(five.Locked);
        Assert.True(five.lockIcon!.ActiveSelf);
        Assert.All(five.stars, s => Assert.False(s.ActiveSelf));

        var grid = GridButton(5);
        // The grid is closed in this test, so the button's state is refreshed by hand.
        grid.UpdateState();
        Assert.True(grid.lockIcon!.ActiveSelf);
        Assert.All(grid.stars, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void The_map_shows_each_levels_stored_stars_and_opens_the_level_after_a_starred_one()
    {
        Settings.SetInt("Level1Stars", 3);
        Settings.SetInt("Level2Stars", 1);
        var map = OpenMap();
        // Active star objects are counted, so the stored number must match the picture exactly.
        Assert.Equal(3, map.PointOf(1)!.stars.Count(s => s.ActiveSelf));
        Assert.Equal(1, map.PointOf(2)!.stars.Count(s => s.ActiveSelf));
        Assert.False(map.PointOf(3)!.Locked);
        // Level 3 is open through the star on level 2 but has none itself, so the chain stops at
        // level 4.
        Assert.True(map.PointOf(4)!.Locked);
    }

    [Fact]
    public void Unlock_all_hides_the_padlocks_and_validate_brings_them_back_where_the_rule_says()
    {
        OpenMap();
        var gridWindow = _host.Runtime.Find("Canvas")!.Transform.Find(MapScene.GridName)!.SceneObject;
        gridWindow.SetActive(true);
        // One frame lets the newly activated grid set itself up before it is used.
        _host.Step();
        var grid = gridWindow.GetComponentInChildren<CustomLevelMap>()!;
        grid.UnlockAll();
        Assert.False(GridButton(2).lockIcon!.ActiveSelf);
        // UnlockAll changes the icons and stores no stars, which is why Validate can bring the
        // padlocks back from the settings.
        Assert.False(Settings.HasKey("Level1Stars"));
        grid.Validate();
        Assert.True(GridButton(2).lockIcon!.ActiveSelf);
        Assert.False(GridButton(1).lockIcon!.ActiveSelf);
    }

    /// <summary>
    /// Opens the window and steps one frame, in which the grid chooses its page from the stored
    /// level; calling it after closing the window chooses again.
    /// </summary>
    private CustomLevelMap OpenGrid()
    {
        var gridWindow = _host.Runtime.Find("Canvas")!.Transform.Find(MapScene.GridName)!.SceneObject;
        gridWindow.SetActive(true);
        _host.Step();
        return gridWindow.GetComponentInChildren<CustomLevelMap>()!;
    }

    private static void StarLevelsUpTo(Engine.Storage.SettingsStore settings, int last)
    {
        // Gives 1 to 3 stars, never 0, so every level up to last unlocks the one after it. Level
        // 68 gets 1 + 68 % 3 = 3.
        for (int level = 1; level <= last; level++) settings.SetInt(MapProgressStore.StarsKey(level), 1 + level % 3);
    }

    /// <summary>
    /// A page holds 30 levels, so the page counted from 0 is (level - 1) / 30: 30 gives 0 and 31
    /// gives 1. Numbers outside the range go to the nearest page, 999 to the last and -2 to the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(30, 0)]
    [InlineData(31, 1)]
    [InlineData(70, 2)]
    [InlineData(125, 4)]
    [InlineData(999, 4)]
    [InlineData(-2, 0)]
    public void The_grid_opens_on_the_page_of_the_chosen_level_showing_only_that_pages_buttons(int? openLevel, int page)
    {
        // The expected pages rest on this count: four pages of 30 and a last one of 5. If the
        // number of shipped levels changes, the rows need working out again.
        Assert.Equal(125, Poplar.Game.Level.EmbeddedLevelSource.ShippedCount);
        if (openLevel is int chosen) Settings.SetInt(SettingsKeys.OpenLevel, chosen);
        OpenMap();
        var grid = OpenGrid();
        Assert.Equal(page, grid.Page);
        Assert.Equal((page + 1) + " / 5", grid.pageLabel!.Text);
        var showing = _host.Runtime.Objects.FindAll<CustomLevel>(includeInactive: true)
            .Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.level).Order().ToArray();
        // The last page runs from 121 to 125, the others hold 30 consecutive levels. The exact
        // list also proves that no button of another page shows.
        Assert.Equal(Enumerable.Range(page * 30 + 1, page == 4 ? 5 : 30), showing);
        Assert.Equal(page > 0, grid.previousButton!.Interactable);
        Assert.Equal(page < 4, grid.nextButton!.Interactable);
    }

    [Fact]
    public void The_pages_stop_at_the_first_and_the_last_and_the_grid_reopens_on_the_chosen_page()
    {
        OpenMap();
        var grid = OpenGrid();
        grid.PreviousPage();
        Assert.Equal(0, grid.Page);
        // Seven presses from the first of five pages go past the end, and the page stops at 4.
        for (int i = 0; i < 7; i++) grid.NextPage();
        Assert.Equal(4, grid.Page);
        Assert.False(grid.nextButton!.Interactable);
        Assert.True(GridButton(125).SceneObject.ActiveInHierarchy);
        // 120 is the last level of the page before, the nearest one that must be hidden.
        Assert.False(GridButton(120).SceneObject.ActiveInHierarchy);

        // Closed on the last page, the grid opens again on the chosen level's page.
        grid.SceneObject.Transform.Parent!.Parent!.SceneObject.SetActive(false);
        Settings.SetInt(SettingsKeys.OpenLevel, 40);
        // Level 40 lies on the second page, so the page left open before is forgotten.
        Assert.Equal(1, OpenGrid().Page);
    }

    [Fact]
    public void A_locked_level_on_page_3_shows_its_padlock_and_the_open_one_before_it_its_stars()
    {
        // Level 68 has stars, so 69 is open. 69 has none, so 70 is locked. All three lie on the
        // page of levels 61 to 90.
        StarLevelsUpTo(Settings, 68);
        Settings.SetInt(SettingsKeys.OpenLevel, 69);
        OpenMap();
        var grid = OpenGrid();
        Assert.Equal(2, grid.Page);
        var open = GridButton(69);
        Assert.False(open.lockIcon!.ActiveSelf);
        Assert.True(open.GetComponent<Engine.Interface.Button>()!.Interactable);
        var locked = GridButton(70);
        Assert.True(locked.SceneObject.ActiveInHierarchy);
        Assert.True(locked.lockIcon!.ActiveSelf);
        Assert.All(locked.stars, s => Assert.False(s.ActiveSelf));
        // A locked grid button is also switched off as a button, not just marked with a padlock.
        Assert.False(locked.GetComponent<Engine.Interface.Button>()!.Interactable);
        var starred = GridButton(68);
        Assert.Equal(1 + 68 % 3, starred.stars.Count(s => s.ActiveSelf));
    }

    [Fact]
    public void A_script_tapping_a_level_on_another_page_turns_the_grid_to_it_and_the_turners_are_tappable()
    {
        // Stars on level 3 unlock the calendar as well, which is why its window opens on this map.
        // No chosen level is stored, so the grid starts on the first page.
        StarLevelsUpTo(Settings, 68);
        OpenMap();
        using var scope = _host.Runtime.Enter();
        var driver = new Poplar.Game.Play.Driver.PlayDriver(_host, Poplar.Game.Play.Driver.PlayOptions.DefaultNow);
        // The daily calendar and the level-start window open by themselves on the map; they are closed first.
        _host.RunFor(3);
        Assert.True(Poplar.Game.Play.Driver.ScriptStep.TryParseScript("tap DailyReward/Close; tap MenuPlay/Close; tap Map/Levels; tap CustomLevelMap/Next; tap CustomLevelMap/Next", out var steps, out var error), error);
        Assert.Null(driver.Run(steps));
        Assert.Equal(2, _host.Runtime.Objects.FindAll<CustomLevelMap>().Single().Page);
        var tappable = Poplar.Game.Play.Driver.Tappables.Visible(_host.Runtime).Select(t => t.Name).ToList();
        Assert.Contains("CustomLevelMap/Previous", tappable);
        Assert.Contains("CustomLevelMap/Level69", tappable);
        // Level 70 is on the visible page but locked, and level 1 is open but on a hidden page;
        // neither counts as tappable.
        Assert.DoesNotContain("CustomLevelMap/Level70", tappable);
        Assert.DoesNotContain("CustomLevelMap/Level1", tappable);

        // Back on page 1, a tap on level 69 turns to page 3 and presses it.
        Assert.True(Poplar.Game.Play.Driver.ScriptStep.TryParseScript("tap CustomLevelMap/Previous; tap CustomLevelMap/Previous; tap CustomLevelMap/Level69", out steps, out error), error);
        Assert.Null(driver.Run(steps));
        // The chosen level is stored by the press, so this shows that the driver turned the page
        // and also pressed the button.
        Assert.Equal(69, Settings.GetInt(SettingsKeys.OpenLevel));
        Assert.True(Window(MapScene.MenuPlayName).Showing);

        // A locked level's button is found on its page but takes no tap.
        Window(MapScene.MenuPlayName).Object.SetActive(false);
        Assert.True(Poplar.Game.Play.Driver.ScriptStep.TryParseScript("tap Map/Levels; tap CustomLevelMap/Level70", out steps, out error), error);
        // A result that is not null is the driver's error: the tap is refused, and the chosen
        // level stays 69.
        Assert.NotNull(driver.Run(steps));
        Assert.Equal(69, Settings.GetInt(SettingsKeys.OpenLevel));
    }

    [Fact]
    public void A_grid_button_writes_the_chosen_level_at_once_and_titles_the_start_window_with_it()
    {
        OpenMap();
        // The star is stored after the map opened, so the press must not refuse because of a lock
        // seen earlier.
        Settings.SetInt("Level2Stars", 1);
        var button = GridButton(3);
        button.Press();
        Assert.Equal(3, Settings.GetInt(SettingsKeys.OpenLevel));
        // The choice is already saved when Press returns, so it would survive the game closing
        // right after.
        Assert.False(Settings.HasUnsavedChanges);
        // Pressing a level opens the start window on the map; it does not load the level yet.
        Assert.Equal(MapScene.Name, _host.Runtime.Scenes.ActiveSceneName);
        Assert.True(Window(MapScene.MenuPlayName).Showing);
        Assert.Equal("Level 3", CustomLevel.FindLabel(Window(MapScene.MenuPlayName).Object)!.Text);
    }

    [Fact]
    public void A_second_level_click_while_the_start_window_shows_neither_reopens_nor_retargets_it()
    {
        // This opens level 2, so the second click below is turned away by the showing window and
        // not by the lock.
        Settings.SetInt("Level1Stars", 2);
        OpenMap();
        var inventory = PlayerInventory.Instance!;
        inventory.LevelClick(1);
        Assert.True(Window(MapScene.MenuPlayName).Showing);
        inventory.LevelClick(2);
        Assert.Equal(1, Settings.GetInt(SettingsKeys.OpenLevel));
        Assert.Equal(1, inventory.OpenLevel);
        var stars = _host.Runtime.Objects.FindAll<StarWindowPlayShow>().Single();
        // Two stars lit and the third dark are still the stars of level 1, so the window's
        // contents were not changed either.
        Assert.True(stars.star2!.ActiveSelf);
        Assert.False(stars.star3!.ActiveSelf);
    }

    [Fact]
    public void A_level_click_does_nothing_while_a_guarding_window_shows()
    {
        OpenMap();
        // Level 1 is open, so the showing shop is the one reason for the click to be ignored.
        Window(MapScene.LiveShopName).Object.SetActive(true);
        PlayerInventory.Instance!.LevelClick(1);
        Assert.False(Window(MapScene.MenuPlayName).Showing);
        Assert.False(Settings.HasKey(SettingsKeys.OpenLevel));
    }

    [Fact]
    public void Tapping_a_locked_point_shakes_its_padlock_and_opens_nothing()
    {
        var map = OpenMap();
        var two = map.PointOf(2)!;
        // Taken before the tap, since the shake moves the padlock and its resting place must be
        // compared afterwards.
        var home = two.lockIcon!.Transform.LocalPosition;
        map.Tap(map.ScreenPointOf(two));
        Assert.True(two.Shaking);
        Assert.False(Window(MapScene.MenuPlayName).Showing);
        // Runs a little past the length of the shake, so that its last frame has put the padlock
        // back.
        _host.RunFor(LevelPoint.ShakeSeconds + 0.1f);
        Assert.False(two.Shaking);
        Assert.Equal(home, two.lockIcon.Transform.LocalPosition);
    }

    [Fact]
    public void The_map_opens_scrolled_to_the_avatar_on_the_chosen_level_and_drags_and_the_wheel_scroll_it()
    {
        Settings.SetInt(SettingsKeys.OpenLevel, 12);
        var map = OpenMap();
        float y12 = MapScene.PointPosition(12).Y;
        Assert.Equal(y12 + MapLooks.AvatarOffset.Y, map.avatar!.Transform.Position.Y, 3);
        // The camera stands at the avatar's height and not at the point's own, so the avatar's
        // offset is part of both values.
        Assert.Equal(y12 + MapLooks.AvatarOffset.Y, map.CameraY, 3);

        float before = map.CameraY;
        _host.Input.Wheel = 1;
        _host.Step();
        // One notch of the wheel moves the camera by one step within a single frame.
        Assert.Equal(before + MapLooks.WheelStep, map.CameraY, 3);

        // A drag down the screen brings higher levels into view and carries on a little once let go.
        _host.PointerAtScreen(new System.Numerics.Vector2(270, 400));
        _host.Input.Down = true;
        _host.Step();
        // The pointer goes from 400 to 520 in six frames. Moving it gradually gives the map a
        // speed to carry on with after release.
        for (int i = 0; i < 6; i++)
        {
            _host.PointerAtScreen(new System.Numerics.Vector2(270, 420 + i * 20));
            _host.Step();
        }
        _host.Input.Down = false;
        _host.Step();
        float released = map.CameraY;
        // Compared with the height after the wheel step, so the movement measured is that of the
        // drag alone.
        Assert.True(released > before + MapLooks.WheelStep);
        _host.Step(10);
        Assert.True(map.CameraY > released);
        // The press and release were a drag, so no level under the pointer was opened.
        Assert.False(Window(MapScene.MenuPlayName).Showing);

        // Never past the ends of the path.
        _host.Input.Wheel = -1000;
        _host.Step();
        // A turn far beyond the path's length stops exactly at the lower limit.
        Assert.Equal(map.minCameraY, map.CameraY, 3);
    }

    [Fact]
    public void Loading_from_a_scene_with_no_board_shows_the_loading_panel_until_the_next_scene_stands()
    {
        _host.LoadScene(TitleScene.Name);
        _host.Step();
        var loader = LoadLevelManager.instance;
        Assert.NotNull(loader);
        LoadLevelManager.LoadLevel(_host.Runtime, MapScene.Name);
        // The panel shows as soon as LoadLevel returns, before any frame has run; the scene itself
        // changes in the steps that follow.
        Assert.True(loader!.panel!.ActiveSelf);
        _host.Step(3);
        Assert.Equal(MapScene.Name, _host.Runtime.Scenes.ActiveSceneName);
        // The instance is read again, because the variable above belongs to the title scene that
        // has been replaced.
        Assert.False(LoadLevelManager.instance!.panel!.ActiveSelf);
        Assert.Equal(0, _host.Runtime.ErrorCount);
    }

    [Fact]
    public void A_scene_without_a_loader_still_loads()
    {
        // A scene with one plain object and no loader, so LoadLevel has to manage without a panel.
        _host.Runtime.Scenes.Register("bare", rt => rt.CreateObject("Nothing"));
        _host.LoadScene("bare");
        LoadLevelManager.LoadLevel(_host.Runtime, MapScene.Name);
        _host.Step(3);
        Assert.Equal(MapScene.Name, _host.Runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_reset_switch_deletes_all_progress_when_a_loader_is_made()
    {
        Settings.SetInt("Level4Stars", 2);
        var o = _host.Runtime.CreateObject("Loader");
        // The object is inactive while the component is added, so B is set before its start-up
        // code runs. Activating it then triggers the deletion.
        o.SetActive(false);
        o.AddComponent<LoadLevelManager>().B = true;
        o.SetActive(true);
        Assert.False(Settings.HasKey("Level4Stars"));
    }
}
