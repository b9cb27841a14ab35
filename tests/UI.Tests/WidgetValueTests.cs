/*
 * Checks that sliders, toggles and dropdowns tell a silent set from a notifying one, clamp or
 * round their values, and react to touch. Exercise runs one widget through a fixed script and
 * returns a trace, which the theory joins with "|" and compares with a string. The pointer tests
 * place a widget at a known rectangle, step a frame, feed touches through the fixture's scripted
 * source and step again. Their listeners collect values in a list, so a missing or an extra event
 * fails the comparison.
 */
using System.Numerics;

namespace Roamtown.Platform.UI.Tests;

public class WidgetValueTests
{
    /// <summary>Sets a value with and without notifying and reports the values the listener saw.</summary>
    private static List<string> Exercise(string widget, Canvas canvas)
    {
        // Holds what the listener saw, in order, then one entry starting with "=" that is read
        // back from the widget after the last silent set.
        var seen = new List<string>();
        var o = new SceneObject(widget, canvas.Transform);
        switch (widget)
        {
            case "slider":
            {
                // Just one assignment notifies: 1.2 equals the value set silently before it, 3
                // clamps to 1.5, and 0.7 is set silently. The trace is "1.5|=0.7".
                var s = o.AddComponent<UiSlider>();
                s.MinValue = 0.5f;
                s.MaxValue = 1.5f;
                // The invariant culture keeps the decimal separator a point whatever the machine's
                // locale, so the text matches the expected string.
                s.OnValueChanged.AddListener(v => seen.Add(v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)));
                s.SetValueWithoutNotify(1.2f);
                s.Value = 1.2f;     // unchanged: silent
                s.Value = 3f;       // clamped to 1.5
                s.SetValueWithoutNotify(0.7f);
                seen.Add("=" + s.Value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
                break;
            }
            case "toggle":
            {
                // Setting true after a silent true is no change, so the list gets just "off"
                // before the final "=on".
                var t = o.AddComponent<UiToggle>();
                t.OnValueChanged.AddListener(v => seen.Add(v ? "on" : "off"));
                t.SetIsOnWithoutNotify(true);
                t.IsOn = true;
                t.IsOn = false;
                t.SetIsOnWithoutNotify(true);
                seen.Add("=" + (t.IsOn ? "on" : "off"));
                break;
            }
            case "dropdown":
            {
                // Values are option indices: 7 becomes 2, the last of three. The caption is read
                // too, which shows that a silent set to 0 still refreshes the displayed text to
                // "off".
                var d = o.AddComponent<UiDropdown>();
                d.SetOptions(["off", "on", "max"]);
                d.OnValueChanged.AddListener(v => seen.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                d.SetValueWithoutNotify(1);
                d.Value = 1;
                d.Value = 7;        // clamped to the last option
                d.SetValueWithoutNotify(0);
                seen.Add("=" + d.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + d.CaptionText);
                break;
            }
        }
        return seen;
    }

    [Theory]
    [InlineData("slider", "1.5|=0.7")]
    [InlineData("toggle", "off|=on")]
    [InlineData("dropdown", "2|=0 off")]
    public void Set_without_notify_changes_the_value_silently(string widget, string expected)
    {
        using var f = new UiFixture();
        var seen = Exercise(widget, f.Canvas());
        Assert.Equal(expected, string.Join("|", seen));
    }

    [Fact]
    public void Slider_follows_a_pointer_and_whole_numbers_round()
    {
        using var f = new UiFixture();
        var slider = UiFixture.Widget<UiSlider>(f.Canvas(), "s", new Vector2(100, 100), new Vector2(1000, 50));
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        f.Step();

        // The slider spans x 100 to 1100, so 350 is 250 / 1000 of the way and gives 2.5 on a 0 to
        // 10 scale.
        f.Source.TouchDown(0, new Vector2(350, 120));  // a quarter along
        f.Step();
        // This point is beyond the slider's right edge, so the drag must keep hold of the slider
        // after leaving it. The value stops at 10, and lifting the finger adds no third event.
        f.Source.TouchMove(0, new Vector2(2000, 120)); // dragged far past the end
        f.Step();
        f.Source.TouchUp(0);
        f.Step();
        Assert.Equal([2.5f, 10f], seen);

        slider.WholeNumbers = true;
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
    }

    [Fact]
    public void Changing_slider_bounds_reclamps_without_notifying()
    {
        using var f = new UiFixture();
        var s = new SceneObject("s", f.Canvas().Transform).AddComponent<UiSlider>();
        // The maximum is raised first so that 1.8 is in range and lowering it to 1 really has
        // something to cut.
        s.MaxValue = 2;
        s.SetValueWithoutNotify(1.8f);
        int calls = 0;
        s.OnValueChanged.AddListener(_ => calls++);
        s.MaxValue = 1;
        Assert.Equal((1f, 0), (s.Value, calls));
    }

    [Fact]
    public void Toggle_flips_on_each_click()
    {
        using var f = new UiFixture();
        var toggle = UiFixture.Widget<UiToggle>(f.Canvas(), "t", new Vector2(100, 100), new Vector2(300, 60));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        f.Step();

        // A tap is a press in one frame and a release in the next, yet it must produce a single
        // flip.
        f.Tap(new Vector2(150, 130));
        f.Tap(new Vector2(150, 130));

        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void Dropdown_opens_over_everything_chooses_an_option_and_a_click_outside_only_closes_it()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var dropdown = UiFixture.Widget<UiDropdown>(canvas, "d", new Vector2(100, 100), new Vector2(400, 60));
        dropdown.SetOptions(["off", "on", "max"]);
        var seen = new List<int>();
        dropdown.OnValueChanged.AddListener(seen.Add);
        // This canvas sorts above the dropdown's, and its button covers y 160 to 360, just where
        // the options open. If the list did not win the touch, the button would count a click.
        var top = f.Canvas("top", sortOrder: 5);
        var under = new ButtonProbe(UiFixture.Widget<UiButton>(top, "covers-the-list", new Vector2(100, 160), new Vector2(400, 200)));
        var far = new ButtonProbe(UiFixture.Widget<UiButton>(canvas, "far", new Vector2(1200, 800), new Vector2(200, 100)));
        f.Step();

        f.Tap(new Vector2(300, 130));
        Assert.True(dropdown.IsExpanded);
        // The list starts at the dropdown's lower edge, 160, and rows are 60 high, so option 2
        // begins at 160 + 2 * 60 = 280.
        Assert.Equal(new Rect(100, 280, 400, 60), dropdown.ItemRect(2));

        f.Tap(new Vector2(300, 300)); // option 2, drawn over the button of the higher canvas
        Assert.Equal([2], seen);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, under.Clicks);

        f.Tap(new Vector2(300, 130));
        f.Tap(new Vector2(1300, 850)); // outside: closes, and the button there does not click
        Assert.False(dropdown.IsExpanded);
        // The count of 1 is the earlier choice of option 2; closing from outside adds nothing.
        Assert.Equal((0, 1), (far.Clicks, seen.Count));
    }

    [Fact]
    public void Dropdown_near_the_bottom_opens_upward()
    {
        using var f = new UiFixture();
        var dropdown = UiFixture.Widget<UiDropdown>(f.Canvas(), "d", new Vector2(100, 1000), new Vector2(400, 60));
        dropdown.SetOptions(["a", "b"]);
        f.Step();
        // Below the dropdown there are 1080 - 1060 = 20 units, too few for two rows of 60. The
        // list therefore ends at the dropdown's top edge, and option 0 starts at 1000 - 120 = 880.
        Assert.Equal(new Rect(100, 880, 400, 60), dropdown.ItemRect(0));
    }
}
