/*
 * Walks the UI's nodes once per frame and paints each one's components through UiDrawPrimitives,
 * UiTextRenderer and the sprite cache. Render takes the nodes from UiModule in drawing order, so
 * later ones cover earlier ones; key badges wait on a stack until their button's subtree is done,
 * and the open drop-down list comes last. Alpha and scale come from the node and its canvas.
 * Separately, each loaded scene triggers a font prefetch, so the constructor's subscription must
 * be undone by Dispose.
 */
using System.Numerics;
using Roamtown.Platform.UI;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>
/// Draws every enabled canvas over the finished 3D frame, bottom canvas first and, inside one, in hierarchy
/// order: images (solid shapes or sprites, with fill), text, the controls that draw themselves (sliders,
/// toggles, drop-downs, sticks), the keys carried by buttons, then an open drop-down list over everything.
/// </summary>
public sealed class UiDrawer : IEngineModule, IDisposable
{
    /// <summary>After the 3D renderer.</summary>
    public const int DrawOrder = RaylibRenderer.RenderOrder + 100;

    private readonly RaylibWindowHost _host;
    private readonly UiTextRenderer _text;
    /// <summary>
    /// Owned here and released in Dispose, unlike the host and its fonts.
    /// </summary>
    private readonly UiSpriteCache _sprites = new();
    /// <summary>
    /// Kept between frames so that drawing does not allocate new lists each time.
    /// </summary>
    private readonly List<UiNode> _nodes = new();
    /// <summary>
    /// Used as a stack of buttons whose subtrees are still being drawn: each entry lies inside the
    /// one before it.
    /// </summary>
    private readonly List<(UiButton button, UiNode node)> _badges = new();
    private bool _disposed;

    /// <summary>Create after the window opened, outside a frame; also sets the UI's text measure to the game font.</summary>
    public UiDrawer(RaylibWindowHost host)
    {
        _host = host;
        _text = new UiTextRenderer(host.Fonts);
        // Layout and drawing must measure with the same font, or lines would break and align
        // differently from how they are drawn.
        Engine.Current.GetOrAddModule<UiModule>().TextMeasure = _text.Measure;
        _engine = Engine.Current;
        _engine.SceneLoaded += PrefetchFonts;
    }

    /// <summary>
    /// Remembered so that Dispose unsubscribes from the same engine the constructor subscribed to,
    /// even if Engine.Current has changed.
    /// </summary>
    private readonly Engine _engine;

    /// <summary>
    /// The sizes a loaded scene's texts are drawn at, shown or not yet, are rasterised on workers now rather than
    /// in the frame that first draws each (a HUD of a dozen sizes is tens of milliseconds of one frame).
    /// </summary>
    private void PrefetchFonts(Scene scene)
    {
        // A set, because many texts share a size once it is quantised.
        var sizes = new HashSet<int>();
        foreach (var root in scene.RootObjects)
        {
            foreach (var text in root.GetComponentsInChildren<UiText>(includeInactive: true))
            {
                // The same product that DrawText computes, so the prefetched size matches the
                // drawn one; a text without a canvas counts as scale 1. Sizes under one pixel are
                // left out, as DrawText skips them too.
                float px = text.FontSize * (text.Rect?.Canvas?.ScaleFactor ?? 1f);
                if (px >= 1f) sizes.Add(UiTextRenderer.Quantise(px));
            }
        }
        foreach (int size in sizes) _host.Fonts.Prefetch(size);
    }

    public int Order => DrawOrder;

    public void Render()
    {
        // Drawing calls are only valid while the host has a frame open.
        if (_disposed || !_host.IsFrameOpen) return;
        var ui = UiModule.Current;
        if (ui is null) return;
        ui.CollectNodes(_nodes);
        _badges.Clear();
        foreach (var node in _nodes)
        {
            // Runs before the node is drawn, so the badge of a finished button lies under whatever
            // follows it.
            FlushBadges(node.Object.Transform);
            // Caught per node, so one failing element is logged and the others are still drawn.
            try { DrawNode(node); }
            catch (Exception e) { Log.Error("[UI] drawing " + node.Object.Name + " failed: " + e.Message); }
        }
        // No node follows the last one, so the badges still waiting are drawn here.
        FlushBadges(null);
        if (ui.OpenDropdownWidget is { } open) DrawDropdownList(open);
    }

    private void DrawNode(in UiNode node)
    {
        var cs = node.Object.Components;
        float scale = node.Canvas.ScaleFactor;
        // Component order decides the overlap within one object: an image listed before a text
        // lies behind it.
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case UiImage image: DrawImage(image, node, scale); break;
                case UiText text: DrawText(text, node, scale); break;
                case UiSlider slider: DrawSlider(slider, node, scale); break;
                case UiToggle toggle: DrawToggle(toggle, node); break;
                case UiDropdown dropdown: DrawDropdown(dropdown, node, scale); break;
                // With drawDefault off the stick draws nothing itself, which leaves its look to
                // other components.
                case TouchStick stick when stick.drawDefault: DrawStick(stick, node, scale); break;
            }
        }
        // The key goes over the button's picture and label, which may be its children: it is drawn once the
        // button's subtree is done.
        var button = node.Object.GetComponent<UiButton>();
        if (button is not null && button.IsActiveAndEnabled && button.showKeyLabel && button.KeyLabel.Length > 0) _badges.Add((button, node));
    }

    // Draws the badges of buttons whose subtree ends before this object (all of them for null).
    private void FlushBadges(Transform? next)
    {
        // Goes from the innermost button outwards. If button A holds button B and the next object
        // is in A but outside B, B's badge is drawn and the loop stops at A. Stopping there is
        // right because the entries below A contain A, and so the next object as well.
        for (int i = _badges.Count - 1; i >= 0; i--)
        {
            var (button, node) = _badges[i];
            if (next is not null && next.IsChildOf(node.Object.Transform)) break;
            // Removed before drawing, so a badge that throws is not tried again.
            _badges.RemoveAt(i);
            try { DrawKeyBadge(button, node, node.Canvas.ScaleFactor); }
            catch (Exception e) { Log.Error("[UI] drawing the key of " + button.Name + " failed: " + e.Message); }
        }
    }

    private void DrawImage(UiImage image, in UiNode node, float scale)
    {
        var color = image.Color * image.Tint;
        color.a *= node.Alpha;
        if (color.a <= 0f || image.FillAmount <= 0f) return;
        var r = node.ScreenRect;
        // An image without a sprite, or whose sprite yields no texture, falls through to its plain
        // shape.
        if (image.Sprite is { } sprite && _sprites.Get(sprite) is { } tex)
        {
            var part = image.FilledPart(r);
            // The source rectangle shrinks with the fill so the picture is cut, not squeezed.
            float u0 = r.Width > 0 ? (part.X - r.X) / r.Width : 0, v0 = r.Height > 0 ? (part.Y - r.Y) / r.Height : 0;
            float u1 = r.Width > 0 ? (part.XMax - r.X) / r.Width : 1, v1 = r.Height > 0 ? (part.YMax - r.Y) / r.Height : 1;
            // The filled part as a share of the whole rectangle, in texture pixels: a fill
            // covering the left 50 of 200 pixels gives u0 = 0 and u1 = 0.25, so 64 columns of a
            // 256 pixel wide texture.
            var src = new Raylib_cs.Rectangle(u0 * tex.Width, v0 * tex.Height, (u1 - u0) * tex.Width, (v1 - v0) * tex.Height);
            if (image.FillMethod == FillMethod.Radial && image.FillAmount < 1f)
            {
                // Half the diagonal is the smallest radius that reaches the corners: 50 for a 60
                // by 80 rectangle. The scissor then trims what sticks out past the sides.
                UiDrawPrimitives.Clip(r);
                UiDrawPrimitives.Sector(r.Center, Diagonal(r) * 0.5f, image.FillAmount, color);
                UiDrawPrimitives.EndClip();
                return;
            }
            Raylib_cs.Raylib.DrawTexturePro(tex, src, UiDrawPrimitives.ToRaylib(part), Vector2.Zero, 0f, UiDrawPrimitives.ToRaylib(color));
            return;
        }
        DrawShape(image, r, color, scale);
    }

    private static void DrawShape(UiImage image, Rect r, Color color, float scale)
    {
        // A full radial fill counts as no fill, so the ordinary shape is drawn instead of a closed
        // sector.
        bool radial = image.FillMethod == FillMethod.Radial && image.FillAmount < 1f;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (image.shape)
        {
            // The guarded cases must stand before the plain ones of the same shape, which would
            // otherwise take every circle and ring.
            case UiShape.Circle when radial:
                UiDrawPrimitives.Sector(r.Center, radius, image.FillAmount, color);
                return;
            case UiShape.Circle:
                UiDrawPrimitives.Circle(r.Center, radius, color);
                return;
            case UiShape.Ring when radial:
                UiDrawPrimitives.Clip(r);
                // Starts at the top and runs clockwise as Sector does: a fill of 0.25 spans -90 to
                // 0 degrees.
                Raylib_cs.Raylib.DrawRing(r.Center, MathF.Max(0, radius - image.lineWidth * scale), radius, -90f, -90f + 360f * image.FillAmount, 48, UiDrawPrimitives.ToRaylib(color));
                UiDrawPrimitives.EndClip();
                return;
            case UiShape.Ring:
                UiDrawPrimitives.Ring(r.Center, radius, image.lineWidth * scale, color);
                return;
        }
        // Circles and rings have returned by now; what is left fills a rectangle, so it uses the
        // clipped sector for radial fills and FilledPart for the rest.
        if (radial)
        {
            UiDrawPrimitives.Clip(r);
            UiDrawPrimitives.Sector(r.Center, Diagonal(r) * 0.5f, image.FillAmount, color);
            UiDrawPrimitives.EndClip();
            return;
        }
        var part = image.FilledPart(r);
        if (image.shape == UiShape.RoundedRectangle) UiDrawPrimitives.Rounded(part, image.cornerRadius * scale, color);
        else UiDrawPrimitives.Rectangle(part, color);
    }

    private void DrawText(UiText text, in UiNode node, float scale)
    {
        if (text.Text.Length == 0) return;
        float px = text.FontSize * scale;
        if (px < 1f) return;
        // Lines are laid out at the final pixel size, not scaled afterwards, so wrapping follows
        // the glyph widths actually drawn.
        var lines = text.LayoutLines(node.ScreenRect, px, _text.Measure);
        _text.Draw(lines, px, text.Color * text.Tint, node.Alpha);
    }

    /// <summary>
    /// Multiplies in the control's current state tint, then fades only the alpha by the node's.
    /// </summary>
    private static Color Tinted(Color c, UiSelectable s, float alpha)
    {
        var t = c * s.CurrentTint;
        t.a *= alpha;
        return t;
    }

    private static void DrawSlider(UiSlider slider, in UiNode node, float scale)
    {
        var r = node.ScreenRect;
        // The track takes 30 percent of the height, 12 of 40 pixels, but at least 2 so that it
        // stays visible on a thin slider.
        float trackH = MathF.Max(2f, r.Height * 0.3f);
        var track = new Rect(r.X, r.Center.Y - trackH * 0.5f, r.Width, trackH);
        UiDrawPrimitives.Rounded(track, trackH * 0.5f, Tinted(slider.trackColor, slider, node.Alpha));
        float x = r.X + r.Width * slider.NormalizedValue;
        // At value 0 the width is 0 and Rounded draws nothing, so only the track and handle show.
        UiDrawPrimitives.Rounded(track with { Width = x - r.X }, trackH * 0.5f, Tinted(slider.fillColor, slider, node.Alpha));
        // handleSize is in canvas units and needs the scale; the fallback, the rectangle's height,
        // is already in window pixels.
        float handle = slider.handleSize > 0 ? slider.handleSize * scale : r.Height;
        UiDrawPrimitives.Circle(new Vector2(x, r.Center.Y), handle * 0.5f, Tinted(slider.handleColor, slider, node.Alpha));
    }

    private static void DrawToggle(UiToggle toggle, in UiNode node)
    {
        var r = node.ScreenRect;
        // The box is the largest square that fits, at the left edge and centred vertically. With a
        // side of 40 the inset is 8, which leaves a check mark of 24.
        float side = MathF.Min(r.Height, r.Width);
        var box = new Rect(r.X, r.Center.Y - side * 0.5f, side, side);
        UiDrawPrimitives.Rounded(box, side * 0.15f, Tinted(toggle.boxColor, toggle, node.Alpha));
        if (!toggle.IsOn) return;
        float inset = side * 0.2f;
        UiDrawPrimitives.Rounded(new Rect(box.X + inset, box.Y + inset, side - 2 * inset, side - 2 * inset), side * 0.1f, Tinted(toggle.checkColor, toggle, node.Alpha));
    }

    private void DrawDropdown(UiDropdown dropdown, in UiNode node, float scale)
    {
        var r = node.ScreenRect;
        UiDrawPrimitives.Rounded(r, 6f * scale, Tinted(dropdown.backgroundColor, dropdown, node.Alpha));
        float pad = r.Height * 0.25f;
        var textColor = Tinted(dropdown.textColor, dropdown, node.Alpha);
        // Leaves a square of the row's height free at the right for the arrow: at 200 by 40 the
        // caption starts at 10 and is 150 wide, and the arrow is centred at 180.
        _text.DrawLabel(dropdown.CaptionText, new Rect(r.X + pad, r.Y, r.Width - r.Height - pad, r.Height), dropdown.fontSize * scale, TextAlign.MiddleLeft, textColor);
        // The arrow points down when closed, up when open.
        var c = new Vector2(r.XMax - r.Height * 0.5f, r.Center.Y);
        float a = r.Height * 0.15f;
        if (dropdown.IsExpanded) UiDrawPrimitives.Triangle(c + new Vector2(-a, a * 0.5f), c + new Vector2(a, a * 0.5f), c + new Vector2(0, -a * 0.5f), textColor);
        else UiDrawPrimitives.Triangle(c + new Vector2(-a, -a * 0.5f), c + new Vector2(a, -a * 0.5f), c + new Vector2(0, a * 0.5f), textColor);
    }

    private void DrawDropdownList(UiDropdown dropdown)
    {
        // The list is drawn outside the node loop, so scale and group alpha are worked out again
        // from the drop-down itself.
        float scale = dropdown.Rect.Canvas?.ScaleFactor ?? 1f;
        var (alpha, _, _) = CanvasGroup.Effective(dropdown.SceneObject);
        for (int i = 0; i < dropdown.Options.Count; i++)
        {
            var item = dropdown.ItemRect(i);
            var bg = i == dropdown.Value ? dropdown.selectedItemColor : dropdown.itemColor;
            bg.a *= alpha;
            UiDrawPrimitives.Rectangle(item, bg);
            float pad = item.Height * 0.25f;
            var tc = dropdown.textColor;
            tc.a *= alpha;
            _text.DrawLabel(dropdown.Options[i], new Rect(item.X + pad, item.Y, item.Width - 2 * pad, item.Height), dropdown.fontSize * scale, TextAlign.MiddleLeft, tc);
        }
    }

    private static void DrawStick(TouchStick stick, in UiNode node, float scale)
    {
        var center = node.ScreenRect.Center;
        float range = stick.handleRange * scale;
        var baseColor = stick.baseColor;
        baseColor.a *= node.Alpha;
        var handleColor = stick.handleColor;
        handleColor.a *= node.Alpha;
        // The base is a disc at half the base alpha with a rim of 4 percent of the range, at least
        // 2 pixels; a range of 100 gives a rim of 4 and a handle radius of 40.
        UiDrawPrimitives.Circle(center, range, baseColor.WithAlpha(baseColor.a * 0.5f));
        UiDrawPrimitives.Ring(center, range, MathF.Max(2f, range * 0.04f), baseColor);
        UiDrawPrimitives.Circle(center + stick.HandleOffset, range * 0.4f, handleColor);
    }

    private void DrawKeyBadge(UiButton button, in UiNode node, float scale)
    {
        var r = node.ScreenRect;
        string label = button.KeyLabel;
        // Follows the button's height between a floor of 10 pixels and a cap of 28 canvas units:
        // at scale 1 a height of 80 gives 22.4, and 200 gives 28 instead of 56.
        float size = MathF.Max(10f, MathF.Min(r.Height * 0.28f, 28f * scale));
        // Never narrower than it is tall, so a single letter sits in a square.
        float w = MathF.Max(size * 1.3f, _text.Measure(label, size) + size * 0.6f);
        float h = size * 1.3f;
        var badge = new Rect(r.XMax - w - size * 0.2f, r.Y + size * 0.2f, w, h);
        // A button that cannot be used shows its key at half strength.
        float alpha = node.Alpha * (button.IsInteractableInHierarchy ? 1f : 0.5f);
        UiDrawPrimitives.Rounded(badge, h * 0.25f, new Color(0f, 0f, 0f, 0.65f * alpha));
        _text.DrawLabel(label, badge, size, TextAlign.MiddleCenter, new Color(1f, 1f, 1f, alpha));
    }

    private static float Diagonal(Rect r) => MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        // Shutdown and Dispose may both be called; the second call does nothing.
        if (_disposed) return;
        _disposed = true;
        // The event would otherwise keep this object alive and go on prefetching for later scenes.
        _engine.SceneLoaded -= PrefetchFonts;
        _sprites.Dispose();
    }
}
