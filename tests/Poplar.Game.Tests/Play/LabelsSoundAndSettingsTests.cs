/*
 * Tests the small services around play on a bare headless host, without a play scene: the label
 * registry, the sound player, the settings switches and the player's inventory. They meet in the
 * host's settings store and its record of played sounds, which is where most results are read. A
 * label is found by name through a TextManager, and a switch passes its new value on to the sound
 * player or to a volume follower. Components that read their fields on the first frame need a host
 * step after those fields are set.
 */
using Poplar.Engine.Audio;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;
using Poplar.Game.Meta;

namespace Poplar.Game.Tests.PlayController;

public sealed class LabelsSoundAndSettingsTests : IDisposable
{
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes of it afterwards,
    /// so settings and recorded sounds do not carry over from one case to the next.
    /// </summary>
    public LabelsSoundAndSettingsTests()
    {
        _host = new HeadlessHost(3);
        PlayScene.LetLauncherRefill();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object's name and the lookup name are the same text. For a booster label that text has
    /// to be the booster's name, since the inventory refreshes the label by it.
    /// </summary>
    private TextObject Label(string name, bool booster = false, Transform? parent = null)
    {
        var o = _host.Runtime.CreateObject(name, parent);
        o.AddComponent<Label>();
        var t = o.AddComponent<TextObject>();
        t.nameText = name;
        t.useForBooster = booster;
        return t;
    }

    /// <summary>
    /// The samples are all zero, as the tests compare clips by name only.
    /// </summary>
    private static SoundData Clip(string name) => new(name, 1000, new float[100]);

    [Fact]
    public void A_name_finds_the_label_registered_first_and_exactly()
    {
        var manager = _host.Runtime.CreateObject("Texts").AddComponent<TextManager>();
        var first = Label("Scores");
        var second = Label("Scores");
        Label("Target");
        Assert.Same(first, manager.FindTextManager("Scores"));
        Assert.NotSame(second, manager.FindTextManager("Scores"));
        // The lookup is case-sensitive, and a name that is not registered gives null rather than
        // an exception.
        Assert.Null(manager.FindTextManager("scores"));
        Assert.Null(manager.FindTextManager("Moves"));
    }

    [Fact]
    public void A_label_made_before_its_manager_registers_at_its_first_active_frame_once()
    {
        var early = Label("Scores");
        var manager = _host.Runtime.CreateObject("Texts").AddComponent<TextManager>();
        // The label had no manager to register with when it was made, so the list stays empty
        // until a frame runs.
        Assert.Empty(manager.texts);
        _host.Step();
        Assert.Same(early, manager.FindTextManager("Scores"));
        // Switching the object off and on makes it active anew; the single entry below shows that
        // this does not register it twice.
        early.SceneObject.SetActive(false);
        early.SceneObject.SetActive(true);
        Assert.Single(manager.texts);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("3", true)]
    [InlineData("-1", false)]
    [InlineData("many", false)]
    public void A_booster_label_shows_itself_and_its_background_only_for_a_positive_count(string count, bool shown)
    {
        _host.Runtime.CreateObject("Texts").AddComponent<TextManager>();
        var background = _host.Runtime.CreateObject("Background");
        var image = background.AddComponent<Image>();
        // The holder stands between label and background, so the image that is shown or hidden
        // belongs to the label's grandparent.
        var holder = _host.Runtime.CreateObject("Holder", background.Transform);
        var label = Label("BombBallBoost", booster: true, parent: holder.Transform);
        label.UpdateInfor(count);
        // The text is written even when the label is hidden or the count is not a number: "many"
        // is stored as it is and treated as not positive.
        Assert.Equal(count, label.GetText!.Text);
        Assert.Equal(shown, image.Enabled);
        Assert.Equal(shown, label.GetText.Enabled);
    }

    /// <summary>
    /// Only the clips these tests play are filled in. By number, 0 is the click, 5 the hit, 17 the
    /// coins, and 8 starts the separate win source.
    /// </summary>
    private SoundBase SoundPlayer()
    {
        var player = _host.Runtime.CreateObject("SoundBase").AddComponent<SoundBase>();
        player.click = Clip("click");
        player.hit = Clip("hit");
        player.coins = Clip("coins");
        player.WinAudio = _host.Runtime.CreateObject("Win").AddComponent<AudioSource>();
        player.WinAudio.Clip = Clip("WinAudio");
        return player;
    }

    [Fact]
    public void Sound_eight_starts_the_win_source_and_replays_the_main_clip()
    {
        var player = SoundPlayer();
        player.PlayOneShotSound(5);
        player.PlayOneShotSound(8);
        // Number 8 does not load a clip into the main source, which still holds the hit from the
        // call before and therefore plays it again.
        Assert.Equal(["hit", "WinAudio", "hit"], _host.Audio.Played.Select(p => p.Clip));
    }

    [Theory]
    [InlineData(19)]
    [InlineData(-1)]
    public void A_number_outside_the_table_replays_the_main_clip(int number)
    {
        var player = SoundPlayer();
        // Loads the coins clip into the main source first; a number without an entry then leaves
        // that clip in place and plays it once more.
        player.PlayOneShotSound(17);
        player.PlayOneShotSound(number);
        Assert.Equal(["coins", "coins"], _host.Audio.Played.Select(p => p.Clip));
    }

    [Fact]
    public void The_click_goes_through_its_own_source_and_silences_the_main_one()
    {
        var player = SoundPlayer();
        player.PlayOneShotSound(5);
        player.PlayOneShotSound(0);
        Assert.Equal(["hit", "click"], _host.Audio.Played.Select(p => p.Clip));
        // The click also clears the main source's clip, so the earlier hit is no longer there to
        // be replayed.
        Assert.Null(player.Audio!.Clip);
    }

    [Fact]
    public void The_player_takes_its_volume_from_the_sound_key_with_one_as_default()
    {
        Assert.Equal(1f, SoundPlayer().Audio!.Volume);
        _host.Settings.SetFloat("Sound", 0f);
        // A second player is made because the key is read when a player is created.
        Assert.Equal(0f, SoundPlayer().Audio!.Volume);
    }

    private SettingsFloatToggle Switch(string name)
    {
        var o = _host.Runtime.CreateObject(name);
        o.AddComponent<Image>();
        var toggle = o.AddComponent<SettingsFloatToggle>();
        // The key is set after the component has been added, so a host step must follow before the
        // switch has read its stored value.
        toggle.toggleName = name;
        return toggle;
    }

    [Theory]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-0.5f, 1f, 1f)]
    public void Pressing_the_sound_switch_flips_the_stored_value_and_the_player_volume(float stored, float after, float volume)
    {
        var player = SoundPlayer();
        _host.Settings.SetFloat("Sound", stored);
        var toggle = Switch("Sound");
        _host.Step();
        toggle.Toggle();
        Assert.Equal(after, _host.Settings.GetFloat("Sound"));
        Assert.Equal(volume, player.Audio!.Volume);
        // The press saves at once, so the choice does not wait for a later save.
        Assert.False(_host.Settings.HasUnsavedChanges);
    }

    [Fact]
    public void A_switch_whose_key_is_missing_starts_on_and_stores_one()
    {
        Switch("Music");
        _host.Step();
        Assert.Equal(1f, _host.Settings.GetFloat("Music"));
    }

    [Fact]
    public void A_volume_follower_starts_from_its_key_and_follows_every_press()
    {
        var music = _host.Runtime.CreateObject("Music");
        var source = music.AddComponent<AudioSource>();
        music.AddComponent<AudioSourceSettingsTrigger>().triggerName = "Music";
        // The switch object has a name of its own, and its key is then set to the follower's. The
        // two are linked by that key and not by the object's name.
        var toggle = Switch("MusicSwitch");
        toggle.toggleName = "Music";
        // With the key missing, a default of false stores 0 instead of 1, so the follower starts
        // silent and the presses take it to 1 and back to 0.
        toggle.defaultValue = false;
        _host.Step();
        Assert.Equal(0f, source.Volume);
        toggle.Toggle();
        Assert.Equal(1f, source.Volume);
        toggle.Toggle();
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void Deleting_all_settings_empties_the_store()
    {
        _host.Settings.SetInt("Gems", 4);
        _host.Runtime.CreateObject("Tools").AddComponent<SettingsTools>().DeleteAll();
        Assert.False(_host.Settings.HasKey("Gems"));
    }

    [Fact]
    public void The_first_launch_grants_lives_gems_and_volumes_once()
    {
        var first = _host.Runtime.CreateObject("Inventory").AddComponent<PlayerInventory>();
        Assert.Equal(5, first.Lifes);
        Assert.Equal(50, first.Gems);
        Assert.Equal(1f, _host.Settings.GetFloat("Sound"));
        Assert.Equal(1f, _host.Settings.GetFloat("Music"));
        first.Gems = 7;
        // The second inventory reads the same settings store. It finds the 7 gems saved by the
        // first, so the starting grant of 50 is not given again.
        var again = _host.Runtime.CreateObject("Inventory2").AddComponent<PlayerInventory>();
        Assert.Equal(7, again.Gems);
    }

    [Theory]
    [InlineData(4, 1, 5)]
    [InlineData(5, 1, 5)]
    [InlineData(6, 1, 5)]
    [InlineData(1, 2, 3)]
    public void Adding_lives_caps_them_at_five(int lives, int added, int expected)
    {
        var inventory = _host.Runtime.CreateObject("Inventory").AddComponent<PlayerInventory>();
        inventory.Lifes = lives;
        inventory.AddLife(added);
        Assert.Equal(expected, _host.Settings.GetInt("Lifes"));
    }

    [Fact]
    public void Spending_gems_plays_the_coins_sound_and_saves()
    {
        SoundPlayer();
        var inventory = _host.Runtime.CreateObject("Inventory").AddComponent<PlayerInventory>();
        inventory.SpendGems(12);
        inventory.AddGems(2);
        // The first launch grants 50 gems, so 50 - 12 + 2 leaves 40. The single coins entry below
        // shows that adding gems makes no sound.
        Assert.Equal(40, inventory.Gems);
        Assert.Equal(["coins"], _host.Audio.Played.Select(p => p.Clip));
        Assert.False(_host.Settings.HasUnsavedChanges);
    }

    [Fact]
    public void Buying_a_booster_sets_its_stock_and_refreshes_its_label()
    {
        _host.Runtime.CreateObject("Texts").AddComponent<TextManager>();
        var label = Label("BombBallBoost", booster: true);
        var inventory = _host.Runtime.CreateObject("Inventory").AddComponent<PlayerInventory>();
        inventory.Gems = 30;
        // The arguments are the booster, the number bought and the price. The price equals the 30
        // gems held, so spending down to exactly zero is allowed.
        inventory.BuyBoost(BoostType.BombBallBoost, 3, 30);
        Assert.Equal(0, inventory.Gems);
        Assert.Equal(3, inventory.GetBoostCount(BoostType.BombBallBoost));
        Assert.Equal("3", label.GetText!.Text);
    }

    [Fact]
    public void Using_the_extra_moves_booster_twice_adds_ten_moves()
    {
        var inventory = _host.Runtime.CreateObject("Inventory").AddComponent<PlayerInventory>();
        // The stock is stored under the booster's name. It is written after the inventory exists
        // and is still found by the uses below.
        _host.Settings.SetInt("FiveBallsBoost", 2);
        Poplar.Game.Level.LevelData.LimitAmount = 1;
        Poplar.Game.Level.LevelData.LimitAmountDisplay = 1;
        inventory.UseBoost(BoostType.FiveBallsBoost);
        inventory.UseBoost(BoostType.FiveBallsBoost);
        // Each use adds 5 to both counters and takes one from the stock: 1 + 5 + 5 is 11, and the
        // stock goes from 2 to 0.
        Assert.Equal(11f, Poplar.Game.Level.LevelData.limitAmount);
        Assert.Equal(11f, Poplar.Game.Level.LevelData.limitAmountDisplay);
        Assert.Equal(0, inventory.GetBoostCount(BoostType.FiveBallsBoost));
    }
}
