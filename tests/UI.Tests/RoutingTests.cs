/*
 * Checks which widget receives a pointer and what a button makes of it. The topmost blocking
 * element under the pointer is hit, by canvas sort order and then by sibling order, and the event
 * goes to it or up to a parent that handles it. From then on the pointer belongs to that widget
 * until it is released. ButtonProbe counts a button's presses, releases and clicks. Tests use
 * f.Tap where only the click matters, and script touches with their own steps where the states in
 * between do.
 */
using System.Numerics;

namespace Roamtown.Platform.UI.Tests;

public class RoutingTests
{
    private static readonly Vector2 Size = new(200, 100);

    /// <summary>
    /// Places a 200 × 100 button by its top left corner. The image on the same object carries the
    /// tint that several tests read back.
    /// </summary>
    private static UiButton Button(Component parent, string name, Vector2 topLeft) =>
        UiFixture.Widget<UiButton>(parent, name, topLeft, Size, b => b.SceneObject.AddComponent<UiImage>());

    [Fact]
    public void Overlapping_buttons_the_later_sibling_takes_the_click()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        // This one covers x 100 to 300 and y 100 to 200, the next x 150 to 350 and y 120 to 220.
        // They overlap, but (110, 105) lies left of the second.
        var below = new ButtonProbe(Button(canvas, "below", new Vector2(100, 100)));
        var above = new ButtonProbe(Button(canvas, "above", new Vector2(150, 120)));
        f.Step();

        f.Tap(new Vector2(200, 150));     // in both
        f.Tap(new Vector2(110, 105));     // only in the lower one

        Assert.Equal((1, 1), (above.Clicks, below.Clicks));
    }

    [Fact]
    public void Higher_sort_order_is_on_top_whatever_the_creation_order()
    {
        using var f = new UiFixture();
        // The canvas with the higher order is created first, so a router that went by creation
        // order alone would pick the wrong button.
        var top = f.Canvas("top", sortOrder: 10);
        var bottom = f.Canvas("bottom", sortOrder: 0);
        var onTop = new ButtonProbe(Button(top, "a", new Vector2(100, 100)));
        var under = new ButtonProbe(Button(bottom, "b", new Vector2(100, 100)));
        f.Step();

        f.Tap(new Vector2(150, 150));
        Assert.Equal((1, 0), (onTop.Clicks, under.Clicks));

        // Now below the other canvas's 0. The order must be read afresh for the next tap, not kept
        // from when the canvas was made.
        top.sortOrder = -1;
        f.Tap(new Vector2(150, 150));
        Assert.Equal((1, 1), (onTop.Clicks, under.Clicks));
    }

    [Theory]
    [InlineData("inactive-panel")]
    [InlineData("disabled-canvas")]
    public void A_hidden_panel_is_ignored_and_pointers_reach_what_is_below(string how)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var under = new ButtonProbe(Button(canvas, "under", new Vector2(100, 100)));
        var topCanvas = f.Canvas("top", sortOrder: 1);
        var panel = UiFixture.Panel(topCanvas, "panel");
        panel.AddComponent<UiImage>();
        var onPanel = new ButtonProbe(Button(panel.GetComponent<UiRect>()!, "onPanel", new Vector2(100, 100)));
        f.Step();

        // Proves that the panel really was on top. Without this first tap, the second could reach
        // the lower button simply because the panel never blocked it.
        f.Tap(new Vector2(150, 150));
        // Two ways to hide the same button: deactivating the panel object it sits in, or disabling
        // the canvas component above it while the objects stay active.
        if (how == "inactive-panel") panel.SetActive(false);
        else topCanvas.Enabled = false;
        f.Tap(new Vector2(150, 150));

        Assert.Equal((1, 1), (onPanel.Clicks, under.Clicks));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("group")]
    public void A_non_interactable_button_blocks_but_does_not_click(string how)
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var under = new ButtonProbe(Button(canvas, "under", new Vector2(100, 100)));
        var topButton = Button(canvas, "top", new Vector2(100, 100));
        var top = new ButtonProbe(topButton);
        if (how == "button") topButton.Interactable = false;
        else topButton.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        f.Step();

        f.Tap(new Vector2(150, 150));

        // The lower button gets nothing either: a disabled button still swallows the pointer, so a
        // tap on it cannot trigger something hidden behind it.
        Assert.Equal((0, 0, 0), (top.Clicks, top.Presses, under.Clicks));
        Assert.Equal(topButton.disabledColor, topButton.SceneObject.GetComponent<UiImage>()!.Tint);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_pointers_fall_through()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var under = new ButtonProbe(Button(canvas, "under", new Vector2(100, 100)));
        var overlay = UiFixture.Panel(canvas, "overlay");
        // The image alone is enough to block, even though nothing on the overlay handles pointers.
        overlay.AddComponent<UiImage>();
        var group = overlay.AddComponent<CanvasGroup>();
        f.Step();

        f.Tap(new Vector2(150, 150));
        Assert.Equal(0, under.Clicks); // the overlay image catches it

        // Takes the overlay out of hit testing while it stays active and visible, so the same tap
        // now reaches the button.
        group.BlocksRaycasts = false;
        f.Tap(new Vector2(150, 150));
        Assert.Equal(1, under.Clicks);
    }

    /// <summary>
    /// The finger's going down decides who owns it. The end position decides only whether the
    /// release counts as a click.
    /// </summary>
    [Fact]
    public void The_button_keeps_its_pointer_and_clicks_only_when_released_over_it()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = Button(canvas, "b", new Vector2(100, 100));
        var other = new ButtonProbe(Button(canvas, "other", new Vector2(600, 100)));
        var probe = new ButtonProbe(button);
        f.Step();

        f.Source.TouchDown(3, new Vector2(150, 150));
        f.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedColor, button.SceneObject.GetComponent<UiImage>()!.Tint);
        f.Source.TouchMove(3, new Vector2(650, 150)); // dragged onto the other button
        f.Step();
        f.Source.TouchUp(3);
        f.Step();

        // The release goes to the first button although the finger is over the other one by then.
        // It needs that event to leave its pressed state, but it must not count a click.
        Assert.Equal((1, 1, 0), (probe.Presses, probe.Releases, probe.Clicks));
        Assert.Equal(0, other.Presses + other.Clicks);
        Assert.False(button.IsPressed);

        // Going down elsewhere and ending on the button is no click either.
        f.Source.TouchDown(4, new Vector2(1000, 900));
        f.Step();
        f.Source.TouchMove(4, new Vector2(150, 150));
        f.Step();
        f.Source.TouchUp(4);
        f.Step();
        // The probe's count runs over the whole test, so zero covers both the drag off the button
        // and the drag onto it.
        Assert.Equal(0, probe.Clicks);
    }

    [Fact]
    public void A_label_on_the_button_does_not_take_its_touch_and_a_child_image_passes_it_up()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = Button(canvas, "b", new Vector2(100, 100));
        var probe = new ButtonProbe(button);
        var label = new SceneObject("label", button.Transform);
        // Stretch without arguments fills the button, so the label lies over its whole surface and
        // would catch the tap if text were hit.
        label.AddComponent<UiRect>().Stretch();
        label.AddComponent<UiText>().Text = "OK";
        var icon = new SceneObject("icon", button.Transform);
        // Sits 10 units inside the button and covers 110 to 150 on both axes, so (120, 120) hits
        // it. Unlike the label it does take the hit, and the click must travel up to the button.
        icon.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(40, 40));
        icon.AddComponent<UiImage>();
        f.Step();

        f.Tap(new Vector2(200, 150)); // on the label
        f.Tap(new Vector2(120, 120)); // on the icon

        Assert.Equal(2, probe.Clicks);
    }

    [Fact]
    public void The_mouse_acts_as_a_pointer_and_hover_tints_the_button()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var button = Button(canvas, "b", new Vector2(100, 100));
        var probe = new ButtonProbe(button);
        var image = button.SceneObject.GetComponent<UiImage>()!;
        f.Step();

        // Moves without pressing, so the highlight comes from hovering alone.
        f.Source.MouseMoveTo(new Vector2(150, 150));
        f.Step();
        Assert.Equal(button.highlightedColor, image.Tint);
        f.Source.MouseDown();
        f.Step();
        f.Source.MouseUp();
        f.Step();
        // The cursor has to leave before the tint is read, since after the release it would still
        // be hovering over the button.
        f.Source.MouseMoveTo(new Vector2(900, 900));
        f.Step();

        Assert.Equal(1, probe.Clicks);
        Assert.Equal(button.normalColor, image.Tint);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_other_pointers_still_work()
    {
        using var f = new UiFixture();
        using var log = Log.Capture();
        var canvas = f.Canvas();
        var bad = Button(canvas, "bad", new Vector2(100, 100));
        // This fails at the click, while ThrowingHandler, added to the same object below, fails at
        // the press. The two failures therefore come at different moments.
        bad.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        var good = new ButtonProbe(Button(canvas, "good", new Vector2(600, 100)));
        bad.SceneObject.AddComponent<ThrowingHandler>();
        f.Step();

        // Both fingers go down and up in the same frames, with the failing button's finger first,
        // so an exception that escaped would cost the good button its events.
        f.Source.TouchDown(0, new Vector2(150, 150));
        f.Source.TouchDown(1, new Vector2(650, 150));
        f.Step();
        f.Source.TouchUp(0);
        f.Source.TouchUp(1);
        f.Step();

        Assert.Equal(1, good.Clicks);
        // A click needs an earlier press, so finding "boom" also shows that the failing press
        // handler did not keep the press from the button on the same object.
        Assert.True(log.Count(LogLevel.Error, "boom") >= 1);
        // The exception's own message is only "handler", so the log has to name the type that
        // failed.
        Assert.True(log.Count(LogLevel.Error, "ThrowingHandler") >= 1);
    }

    private sealed class ThrowingHandler : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData e) => throw new InvalidOperationException("handler");
    }
}
