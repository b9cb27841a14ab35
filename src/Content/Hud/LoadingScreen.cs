/*
 * Builds a full-screen canvas from UiKit widgets: a plain back, a random-looking skyline, the
 * title, one caller-supplied line and an empty bar. Nothing here animates. Build hands back the
 * canvas root and the bar, so the caller moves the bar through FillAmount and decides when the
 * root goes.
 */
using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Hud;

/// <summary>The loading picture: title, a line of text and a fill bar, over the whole screen.</summary>
public static class LoadingScreen
{
    public static readonly Color Background = new(0.07f, 0.09f, 0.13f);
    public static readonly Color BarColor = new(0.95f, 0.72f, 0.2f);

    public static (SceneObject root, UiImage bar) Build(string name, UiKit.Words line, int sortOrder)
    {
        var root = UiKit.Canvas(name, sortOrder);
        var t = root.Transform;
        var back = UiKit.Image(t, "Background", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080), Background, UiShape.Rectangle);
        back.Rect.Stretch();
        // Blocks pointer input to whatever lies under the loading screen.
        back.raycastTarget = true;
        // A skyline along the bottom: blocks of a few heights, lit windows.
        var rng = new SeededRandom(7);
        // The reference screen reaches from -960 to 960 around the centre, so starting and ending
        // at 980 leaves no gap at either edge.
        float x = -980f;
        while (x < 980f)
        {
            float w = 70f + 90f * rng.Value, h = 120f + 260f * rng.Value;
            UiKit.Image(t, "Block", UiKit.BottomCenter, new Vector2(0, 1), new Vector2(x, 0), new Vector2(w - 6f, h), new Color(0.12f, 0.15f, 0.21f), UiShape.Rectangle);
            // Rows go from the roof down: a block 200 high gets windows with their bottoms at 160,
            // 114 and 68; the next, 22, fails the test against 30.
            for (float wy = h - 40f; wy > 30f; wy -= 46f)
            {
                for (float wx = 14f; wx < w - 30f; wx += 30f)
                {
                    // A draw below 0.55 leaves the window dark. The fixed seed repeats the same
                    // picture, and an added or removed draw changes everything after it.
                    if (rng.Value < 0.55f) continue;
                    UiKit.Image(t, "Window", UiKit.BottomCenter, new Vector2(0, 1), new Vector2(x + wx, -wy), new Vector2(12f, 18f), new Color(0.98f, 0.85f, 0.45f, 0.8f), UiShape.Rectangle);
                }
            }
            x += w;
        }
        UiKit.Text(t, "Title", UiKit.Center, new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(1200, 180), "Roamtown", 140f);
        UiKit.Text(t, "Line", UiKit.Center, new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(1200, 70), line, 40f, color: new Color(0.8f, 0.84f, 0.9f));
        UiKit.Image(t, "BarBack", UiKit.Center, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(820, 34), new Color(1, 1, 1, 0.15f));
        // The bar is 8 units smaller than its back both ways, which leaves a rim of 4 units around
        // it.
        var bar = UiKit.Image(t, "loadingBar", UiKit.Center, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(812, 26), BarColor);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        return (root, bar);
    }
}
