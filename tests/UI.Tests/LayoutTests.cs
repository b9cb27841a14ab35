/*
 * Checks how anchors, pivots and offsets become screen rectangles for different window sizes.
 * Build sets up one named arrangement in canvas units, a Step runs the layout, and AssertRect
 * compares the outcome in window pixels. The canvas is designed for 1920 × 1080 and by default
 * scales with the window's height, so at 1280 × 720 each unit is two thirds of a pixel, and at
 * 2560 × 1080 only the width to fill changes. Coordinates start at the top left, with y running
 * down.
 */
using System.Numerics;

namespace Roamtown.Platform.UI.Tests;

public class LayoutTests
{
    /// <summary>
    /// Returns the rectangle to be measured, which for "left-half-of-stretch" is the child and not
    /// the stretched parent. The kind also serves as the object's name, and one that matches no
    /// case leaves the rectangle at its defaults.
    /// </summary>
    private static UiRect Build(string kind, Canvas canvas)
    {
        var o = new SceneObject(kind, canvas.Transform);
        var r = o.AddComponent<UiRect>();
        switch (kind)
        {
            case "top-right":
                // Anchor, pivot, position and size, in that order. With both anchor and pivot at
                // the top right, the right edge is at 1920 - 20 = 1900 and the left at 1900 - 200
                // = 1700.
                r.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
                break;
            case "stretch":
                // The four values are insets from the parent's edges: 1920 - 10 - 30 = 1880 wide
                // and 1080 - 20 - 40 = 1020 high.
                r.Stretch(left: 10, top: 20, right: 30, bottom: 40);
                break;
            case "bottom-center":
                // The pivot is the middle of the bottom edge: x = 960 - 150 = 810, and y = 1080 -
                // 50 - 80 = 950.
                r.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(300, 80));
                break;
            case "left-half-of-stretch":
                r.Stretch(left: 10, top: 20, right: 30, bottom: 40);
                var child = new SceneObject("child", o.Transform).AddComponent<UiRect>();
                // Anchors are fractions of the parent, not of the canvas, so with zero offsets the
                // child takes half of 1880, which is 940, and starts at the parent's own (10, 20).
                child.AnchorMin = Vector2.Zero;
                child.AnchorMax = new Vector2(0.5f, 1);
                child.SetOffsets(Vector2.Zero, Vector2.Zero);
                return child;
        }
        return r;
    }

    /// <summary>
    /// For top-right at 1280 × 720 the scale is 2/3: the margin is 13.333 and the width 133.333, so
    /// x = 1280 - 13.333 - 133.333 = 1133.333. At 2560 × 1080 the size stays 200 and only x moves,
    /// to 2560 - 20 - 200 = 2340.
    /// </summary>
    [Theory]
    [InlineData("top-right", 1920, 1080, 1700, 20, 200, 100)]
    [InlineData("top-right", 1280, 720, 1133.333, 13.333, 133.333, 66.667)]
    [InlineData("top-right", 2560, 1080, 2340, 20, 200, 100)]
    [InlineData("stretch", 1920, 1080, 10, 20, 1880, 1020)]
    [InlineData("stretch", 1280, 720, 6.667, 13.333, 1253.333, 680)]
    [InlineData("stretch", 2560, 1080, 10, 20, 2520, 1020)]
    [InlineData("bottom-center", 1920, 1080, 810, 950, 300, 80)]
    [InlineData("bottom-center", 1280, 720, 540, 633.333, 200, 53.333)]
    [InlineData("bottom-center", 2560, 1080, 1130, 950, 300, 80)]
    [InlineData("left-half-of-stretch", 1920, 1080, 10, 20, 940, 1020)]
    [InlineData("left-half-of-stretch", 1280, 720, 6.667, 13.333, 626.667, 680)]
    public void Anchors_place_the_rectangle_for_the_window(string kind, float w, float h, float x, float y, float rw, float rh)
    {
        using var f = new UiFixture(w, h);
        var rect = Build(kind, f.Canvas());
        f.Step();

        AssertRect(new Rect(x, y, rw, rh), rect.ScreenRect);
        // The router lays out top-down; it must agree with the rectangle's own answer.
        var node = f.Ui.Nodes.Single(n => ReferenceEquals(n.Rect, rect));
        AssertRect(rect.ScreenRect, node.ScreenRect);
    }

    [Fact]
    public void Resizing_the_window_moves_anchored_widgets_on_the_next_frame()
    {
        using var f = new UiFixture(1920, 1080);
        var rect = Build("top-right", f.Canvas());
        f.Step();
        AssertRect(new Rect(1700, 20, 200, 100), rect.ScreenRect);

        // Nothing on the rectangle is touched; the new position must follow from the window size
        // alone.
        f.Source.ScreenSize = new Vector2(1280, 720);
        f.Step();
        AssertRect(new Rect(1133.333f, 13.333f, 133.333f, 66.667f), rect.ScreenRect);
        Assert.True(rect.Contains(new Vector2(1200, 40)));
        // This point lay inside the old rectangle, which spanned 1700 to 1900. The new one ends at
        // 1266.667, so hit testing must not use the old layout.
        Assert.False(rect.Contains(new Vector2(1760, 40)));
    }

    /// <summary>
    /// A match of 1 takes the height ratio and 0 the width ratio, 2560 / 1920 = 1.3333. At 0.5 the
    /// blend is geometric: the square root of 1 × 1.3333 is 1.1547, where a plain average would
    /// give 1.1667.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f, 1f)]
    [InlineData(1280, 720, 1f, 0.6667f)]
    [InlineData(2560, 1080, 1f, 1f)]
    [InlineData(2560, 1080, 0f, 1.3333f)]
    [InlineData(2560, 1080, 0.5f, 1.1547f)]
    public void Scale_factor_fits_the_reference_by_height_width_or_a_blend(float w, float h, float match, float expected)
    {
        using var f = new UiFixture(w, h);
        var canvas = f.Canvas();
        canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 3);
    }

    [Fact]
    public void Offsets_round_trip_through_anchored_position_and_size()
    {
        using var f = new UiFixture();
        var r = new SceneObject("r", f.Canvas().Transform).AddComponent<UiRect>();
        // An off-centre pivot and uneven anchors make an error in the conversion show up; with a
        // centred pivot, mistakes on opposite sides could cancel out.
        r.Pivot = new Vector2(0.25f, 0.75f);
        r.AnchorMin = new Vector2(0.1f, 0.2f);
        r.AnchorMax = new Vector2(0.6f, 0.9f);
        r.SetOffsets(new Vector2(5, -7), new Vector2(-11, 13));
        Assert.Equal(new Vector2(5, -7), r.OffsetMin);
        Assert.Equal(new Vector2(-11, 13), r.OffsetMax);
        var cr = r.CanvasRect;
        // Each edge is its anchor plus its offset: left 192 + 5 = 197, top 216 - 7 = 209, width
        // 960 - 11 - 5 = 944, height 756 + 13 + 7 = 776.
        AssertRect(new Rect(0.1f * 1920 + 5, 0.2f * 1080 - 7, 0.5f * 1920 - 16, 0.7f * 1080 + 20), cr);
    }

    /// <summary>
    /// Two decimals are enough to accept expected values such as 1133.333, which are themselves
    /// rounded thirds.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
