/*
 * Checks the screen-fitting rules twice: as static functions fed with plain numbers, and as
 * components at work on a HeadlessHost. The scene tests prepare the runtime, load the map and step
 * once so the components have run, then change the safe area or the window size and step again to
 * see them react.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Hosting;
using Poplar.Engine.Interface;
using Poplar.Game.Meta;
using Poplar.Game.Scenes;

namespace Poplar.Game.Tests.Meta;

/// <summary>The screen-fitting rules, alone and on the scenes, including a window that changes size.</summary>
public sealed class ScreenFittingTests
{
    /// <summary>
    /// The quotient is rounded, not cut: 2340 / 1080 is 2.1666 and gives 2.17. Later rules work
    /// with this rounded value, so the match is exact.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.78f)]
    [InlineData(1080, 2340, 2.17f)]
    [InlineData(768, 1024, 1.33f)]
    [InlineData(540, 960, 1.78f)]
    [InlineData(800, 1000, 1.25f)]
    public void The_aspect_is_height_over_width_to_two_decimals(int w, int h, float aspect) =>
        Assert.Equal(aspect, ScreenShape.Aspect(w, h));

    [Theory]
    [InlineData(1.78f, -6.38f, 0.4405502f)]
    [InlineData(1.33f, -6.38f, 0.5913452f)]
    [InlineData(1.25f, -6.69f, 0.6426266f)]
    [InlineData(2.0f, -6.38f, 0.3959621f)]
    public void The_bottom_picture_table_gives_place_and_scale_by_aspect(float aspect, float y, float scale)
    {
        // A null row means that the picture keeps its authored place and scale, as the 2.17 aspect
        // of a tall phone does in the next test.
        var row = BottomSize.Lookup(aspect);
        Assert.NotNull(row);
        Assert.Equal(new Vector3(-0.11f, y, 0), row!.Value.Position);
        Assert.Equal(scale, row.Value.Scale);
    }

    [Fact]
    public void A_tall_phone_leaves_the_bottom_picture_as_authored() =>
        Assert.Null(BottomSize.Lookup(ScreenShape.Aspect(1080, 2340)));

    /// <summary>
    /// 1500 by 2000 has the same rounded aspect as 768 by 1024, 1.33, yet keeps its authored 0.2,
    /// so the tablet is not recognised by aspect alone.
    /// </summary>
    [Theory]
    [InlineData(768, 1024, 0f, 0.5f)]
    [InlineData(1600, 2560, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 0f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1500, 2000, 0.2f, 0.2f)]
    public void The_scaler_balance_is_even_on_wide_screens_and_the_768_tablet(int w, int h, float authored, float balance) =>
        Assert.Equal(balance, CanvasScaleHelper.Balance(w, h, authored));

    /// <summary>
    /// 3 less 1 gives 2, while 1 less 1 and 1 less 2 would give 0 and -1 and come back as 1
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(3f, 1f, 2f)]
    [InlineData(1f, 2f, 1f)]
    public void The_safe_area_divisor_is_never_zero_or_below(float ratio, float android, float divisor) =>
        Assert.Equal(divisor, ScreenSafeHelper.Divisor(ratio, android));

    /// <summary>
    /// Level 36 gives 3 as level 16 does, 20 levels earlier. Level 0 must still yield a usable
    /// index.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(6, 1)]
    [InlineData(11, 2)]
    [InlineData(16, 3)]
    [InlineData(20, 3)]
    [InlineData(21, 0)]
    [InlineData(36, 3)]
    [InlineData(40, 0)]
    [InlineData(0, 0)]
    public void The_background_follows_the_level_in_fives_and_starts_over_every_20(int level, int index) =>
        Assert.Equal(index, BackGroundChange.BackgroundIndex(level));

    [Fact]
    public void The_banner_room_puts_the_item_at_distance_less_the_android_margin()
    {
        using var host = new HeadlessHost();
        var o = host.Runtime.CreateObject("Banner");
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(40, 300);
        o.AddComponent<SpaceHasBanner>().SpaceUI();
        // The height is replaced, not shifted: -29 does not depend on the 300 set above, and x
        // stays at 40.
        Assert.Equal(new Vector2(40, -29), rect.AnchoredPosition);
    }

    [Fact]
    public void The_map_top_bar_moves_down_by_the_safe_area_inset_and_back_when_the_inset_goes()
    {
        using var host = new HeadlessHost();
        GameBoot.Prepare(host.Runtime);
        host.LoadScene(MapScene.Name);
        host.Step();
        var bar = host.Runtime.Find("Canvas/Map/TopBar")!.GetComponent<RectTransform>()!;
        // Read after the first step and before any inset, as the position that later offsets are
        // measured from.
        var authored = bar.AnchoredPosition;

        host.Runtime.Screen.SetSafeArea(new RectF(0, 0, 540, 900));
        host.Step();
        Assert.Equal(authored + new Vector2(0, -60), bar.AnchoredPosition);
        host.Runtime.Screen.SetSafeArea(null);
        host.Step();
        // Exact equality shows that the offset is taken from the authored place each time and does
        // not add up over steps.
        Assert.Equal(authored, bar.AnchoredPosition);
    }

    [Fact]
    public void The_map_camera_zooms_by_the_aspect_and_again_when_the_window_changes_shape()
    {
        using var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        GameBoot.Prepare(host.Runtime);
        host.LoadScene(MapScene.Name);
        host.Step();
        var camera = Camera.Main(host.Runtime)!;
        Assert.Equal(3.98f * 1.78f, camera.OrthographicSize, 4);
        Assert.True(host.Log.Contains("aspect 1.78"));

        // Both sides change before the next step, so the camera goes straight from 3.98 * 1.78 to
        // 3.98 * 1.33, from about 7.08 to 5.29.
        host.Runtime.Screen.Width = 768;
        host.Runtime.Screen.Height = 1024;
        host.Step();
        Assert.Equal(3.98f * 1.33f, camera.OrthographicSize, 4);
    }
}
