/*
 * Checks how the pointer finds graphics and how buttons answer to it. Hit tests call
 * EventSystem.RaycastTop directly with a screen point. The other tests place the pointer, set
 * Input.Down and then step the host, because presses, hovering, clicks and tints are brought up to
 * date by a frame. Points are given in units of the 1080 x 1920 canvas and converted before use.
 * MakeButton supplies the button for the click tests, along with its click count and press
 * reports.
 */
using System.Numerics;
using Poplar.Engine.Drawing;
using Poplar.Engine.Interface;
using Poplar.Engine.Scene;

namespace Poplar.Engine.Tests.Interface;

public class PointerTests
{
    /// <summary>
    /// The centre of the 1080 x 1920 canvas, where elements anchored at (0.5, 0.5) with no offset
    /// lie.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 960);

    [Fact]
    public void The_top_sibling_and_children_win_the_hit_test()
    {
        using var f = new InterfaceFixture();
        var back = f.Element("back", null, new(0.5f, 0.5f), Vector2.Zero, new(600, 600));
        var front = f.Element("front", null, new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        var child = f.Element("child", back.Transform, new(0.5f, 0.5f), new(200, 0), new(100, 100));
        var screen = f.Canvas.CanvasToScreen(Middle);

        // "front" was made later, so it is the later sibling and lies on top.
        Assert.Same(front.GetComponent<Image>(), EventSystem.RaycastTop(f.Host.Runtime, screen));
        // First sibling means drawn first, so "front" drops behind "back" though both still cover
        // the middle.
        front.Transform.SetAsFirstSibling();
        Assert.Same(back.GetComponent<Image>(), EventSystem.RaycastTop(f.Host.Runtime, screen));
        // The child spans x 690 to 790 and lies wholly within "back", so it wins only because
        // children lie above their parent.
        Assert.Same(child.GetComponent<Image>(), EventSystem.RaycastTop(f.Host.Runtime, f.Canvas.CanvasToScreen(Middle + new Vector2(200, 0))));
        Assert.Null(EventSystem.RaycastTop(f.Host.Runtime, f.Canvas.CanvasToScreen(new Vector2(10, 10))));
    }

    [Fact]
    public void Inactive_windows_hidden_graphics_and_non_targets_are_ignored()
    {
        using var f = new InterfaceFixture();
        var window = f.Element("window", null, new(0.5f, 0.5f), Vector2.Zero, new(600, 600));
        var inWindow = f.Element("button", window.Transform, new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var screen = f.Canvas.CanvasToScreen(Middle);
        Assert.Same(inWindow.GetComponent<Image>(), EventSystem.RaycastTop(f.Host.Runtime, screen));

        // Switching off the window has to take the button inside it out of the hit test too.
        window.SceneObject.SetActive(false);
        Assert.Null(EventSystem.RaycastTop(f.Host.Runtime, screen));
        window.SceneObject.SetActive(true);

        inWindow.GetComponent<Image>()!.RaycastTarget = false;
        // A graphic that is no target lets the pointer through to what lies behind it.
        Assert.Same(window.GetComponent<Image>(), EventSystem.RaycastTop(f.Host.Runtime, screen));
        window.GetComponent<Image>()!.Enabled = false;
        Assert.Null(EventSystem.RaycastTop(f.Host.Runtime, screen));

        // The image comes back on first, so that the miss that follows can only be due to the
        // group.
        window.GetComponent<Image>()!.Enabled = true;
        window.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Null(EventSystem.RaycastTop(f.Host.Runtime, screen));

        f.Canvas.SceneObject.SetActive(false);
        Assert.Null(EventSystem.RaycastTop(f.Host.Runtime, screen));
    }

    [Fact]
    public void The_canvas_with_the_higher_sort_order_is_on_top()
    {
        using var f = new InterfaceFixture();
        var low = f.Element("low", null, new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        var top = f.MakeCanvas("Popup", 10);
        var high = f.Element("high", top.Transform, new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        // At 20 against 10 the first canvas is on top, although "Popup" was made later: the sort
        // order decides, not creation.
        f.Canvas.SortOrder = 20;
        var screen = f.Canvas.CanvasToScreen(Middle);
        Assert.Same(low.GetComponent<Image>(), EventSystem.RaycastTop(f.Host.Runtime, screen));
        f.Canvas.SortOrder = 0;
        Assert.Same(high.GetComponent<Image>(), EventSystem.RaycastTop(f.Host.Runtime, screen));
    }

    [Fact]
    public void Over_interface_follows_the_pointer_every_frame()
    {
        using var f = new InterfaceFixture();
        f.Element("bar", null, new(0.5f, 1), new(0, -100), new(1080, 200));
        // The bar hangs from the top edge and covers y 1720 to 1920, so 1850 is on it and 900 is
        // not.
        f.PointerAtCanvas(new Vector2(540, 1850));
        f.Host.Step();
        Assert.True(EventSystem.IsPointerOverInterface(f.Host.Runtime));
        f.PointerAtCanvas(new Vector2(540, 900));
        f.Host.Step();
        Assert.False(EventSystem.IsPointerOverInterface(f.Host.Runtime));
    }

    // Gestures in canvas units: where the press happens, where the pointer goes while held, where it is released.
    public static TheoryData<string, Vector2[], int> Gestures => new()
    {
        { "tap inside", [new(540, 960), new(540, 960)], 1 },
        { "release outside", [new(540, 960), new(540, 300)], 0 },
        { "drag off and back in", [new(540, 960), new(540, 300), new(560, 950)], 1 },
        { "press outside, release inside", [new(540, 300), new(540, 960)], 0 },
        { "drag inside the button", [new(450, 940), new(630, 980)], 1 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Buttons_click_on_press_and_release_over_them(string gesture, Vector2[] path, int clicks)
    {
        using var f = new InterfaceFixture();
        var (button, count, reports) = MakeButton(f);
        // The pointer is placed before the button goes down, so that the press is seen at the
        // first point of the path.
        f.PointerAtCanvas(path[0]);
        f.Host.Input.Down = true;
        f.Host.Step();
        // Each further point gets a frame of its own with the button still held, so a drag is seen
        // as movement and not as a jump at the release.
        for (int i = 1; i < path.Length; i++)
        {
            f.PointerAtCanvas(path[i]);
            f.Host.Step();
        }
        f.Host.Input.Down = false;
        f.Host.Step();
        Assert.Equal(clicks, count());
        // The button covers x 390 to 690 and y 900 to 1020. These are the starting points in the
        // table that lie on it; a new gesture that starts elsewhere on the button must be added
        // here.
        bool pressedOnButton = path[0] == new Vector2(540, 960) || path[0] == new Vector2(450, 940);
        // A press on the button is followed by "up" even when the release is outside and no click
        // comes. A press outside gives no reports at all.
        Assert.True((pressedOnButton ? new[] { "down", "up" } : []).SequenceEqual(reports), gesture);
        Assert.True(button.IsAlive);
    }

    [Fact]
    public void A_button_does_not_click_when_not_interactable_hidden_or_covered()
    {
        using var f = new InterfaceFixture();
        var (button, count, _) = MakeButton(f);
        // A complete click when nothing is in the way: two frames held and one released.
        void Tap()
        {
            f.PointerAtCanvas(Middle);
            f.Host.Input.Down = true;
            f.Host.Step(2);
            f.Host.Input.Down = false;
            f.Host.Step();
        }

        button.Interactable = false;
        Tap();
        // Each obstacle is lifted before the next is set, so each tap meets just one of them.
        button.Interactable = true;
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap();
        group.Interactable = true;
        // Made after the button, so it lies over it and takes the press.
        var cover = f.Element("cover", null, new(0.5f, 0.5f), Vector2.Zero, new(800, 800));
        Tap();
        cover.SceneObject.SetActive(false);
        button.SceneObject.SetActive(false);
        Tap();
        // The count was not reset between taps, so zero covers all four of them.
        Assert.Equal(0, count());

        button.SceneObject.SetActive(true);
        // Proves that the taps do reach the button once nothing hinders them; without it the zero
        // above could have other causes.
        Tap();
        Assert.Equal(1, count());
    }

    [Fact]
    public void A_held_button_shows_its_pressed_tint_only_while_the_pointer_is_over_it()
    {
        using var f = new InterfaceFixture();
        var (button, _, _) = MakeButton(f);
        var image = button.GetComponent<Image>()!;
        f.PointerAtCanvas(Middle);
        f.Host.Input.Down = true;
        f.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, image.Tint);
        // The button is still held, but the pointer has left it, so the tint goes back to white.
        f.PointerAtCanvas(new Vector2(10, 10));
        f.Host.Step();
        Assert.Equal(Rgba.White, image.Tint);
        // The pressed tint returns without a new press, because the press that began on the button
        // is still going on.
        f.PointerAtCanvas(Middle);
        f.Host.Step();
        Assert.Equal(button.PressedTint, image.Tint);
        f.Host.Input.Down = false;
        f.Host.Step();
        Assert.Equal(Rgba.White, image.Tint);
        button.Interactable = false;
        // The disabled tint is read after a frame has passed with Interactable off.
        f.Host.Step();
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    /// <summary>
    /// Keeps the event data object from a press. The test below reads it again in later frames and
    /// expects Hovered in that same object to follow the pointer.
    /// </summary>
    private sealed class KeepsPressData : Component, IPointerDownHandler
    {
        public PointerEventData? Data;
        public void OnPointerDown(PointerEventData e) => Data = e;
    }

    [Fact]
    public void The_graphic_under_the_pointer_is_known_in_frames_without_a_press_too()
    {
        using var f = new InterfaceFixture();
        var left = f.Element("left", null, new(0.5f, 0.5f), new(-300, 0), new(200, 200));
        var right = f.Element("right", null, new(0.5f, 0.5f), new(300, 0), new(200, 200));
        var keeper = left.SceneObject.AddComponent<KeepsPressData>();
        f.PointerAtCanvas(Middle + new Vector2(-300, 0));
        f.Host.Input.Down = true;
        f.Host.Step();
        // Press data reaches the keeper only through a press, so one is made on "left" before the
        // moves without a button.
        var data = keeper.Data!;
        Assert.Same(left.GetComponent<Image>(), data.Hovered);
        f.Host.Input.Down = false;
        f.Host.Step();

        // (canvas point, the element expected under it or none) visited with no button held
        (Vector2 At, RectTransform? Expected)[] moves =
        [
            (Middle + new Vector2(300, 0), right),
            (Middle, null),
            (Middle + new Vector2(-300, 0), left),
            (Middle + new Vector2(300, 0), right),
        ];
        foreach (var (at, expected) in moves)
        {
            f.PointerAtCanvas(at);
            f.Host.Step();
            // For a place with nothing there, expected is null and so is the graphic looked for.
            // The middle is such a place: the squares end at x 340 and begin again at 740.
            Assert.Same(expected?.GetComponent<Image>(), data.Hovered);
        }
        // The pointer stays where "right" was, so the hovered graphic has to be cleared by the
        // frame alone, without a movement.
        right.SceneObject.SetActive(false);
        f.Host.Step();
        Assert.Null(data.Hovered);
    }

    /// <summary>
    /// The count comes back as a function because clicks is a captured local that changes later; a
    /// plain int would stay at zero. The report list is shared, so it fills up as events arrive.
    /// </summary>
    private static (Button, Func<int>, List<string>) MakeButton(InterfaceFixture f)
    {
        var rt = f.Element("Play", null, new(0.5f, 0.5f), Vector2.Zero, new(300, 120));
        // The caption has no image and lies over the middle of the button, where the taps land, so
        // the tests also cover a press on a button's child.
        var label = f.Element("Caption", rt.Transform, new(0.5f, 0.5f), Vector2.Zero, new(200, 60), image: false);
        label.SceneObject.AddComponent<Label>().Text = "Play";
        var button = rt.SceneObject.AddComponent<Button>();
        int clicks = 0;
        var reports = new List<string>();
        button.AddListener(() => clicks++);
        button.Pressed += _ => reports.Add("down");
        button.Released += _ => reports.Add("up");
        return (button, () => clicks, reports);
    }
}
