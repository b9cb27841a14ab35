/*
 * Converts the UI's rectangles and colours to raylib's types and draws simple shapes with them.
 * The shape methods return early for sizes or alphas that would show nothing, so callers need not
 * check. Clip and EndClip must be paired around the draws they limit.
 */
using System.Numerics;
using Roamtown.Platform.UI;
using RL = Raylib_cs;

namespace Roamtown.Platform.RaylibBackend;

/// <summary>The shapes the UI is drawn from, in window pixels, with our colours.</summary>
internal static class UiDrawPrimitives
{
    public static RL.Color ToRaylib(Color c)
    {
        // The assignment converts the float channels to the bytes raylib takes.
        Color32 b = c;
        return new RL.Color(b.r, b.g, b.b, b.a);
    }

    public static RL.Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public static void Rectangle(Rect r, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.a <= 0f) return;
        RL.Raylib.DrawRectangleRec(ToRaylib(r), ToRaylib(c));
    }

    public static void Rounded(Rect r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || c.a <= 0f) return;
        float shortSide = MathF.Min(r.Width, r.Height);
        // raylib wants roundness as a share of half the short side: radius 10 on a 200 by 40
        // rectangle gives 20 / 40 = 0.5. Larger radii stop at 1, fully round ends.
        float roundness = shortSide > 0 ? Math.Clamp(radius * 2f / shortSide, 0f, 1f) : 0f;
        RL.Raylib.DrawRectangleRounded(ToRaylib(r), roundness, 8, ToRaylib(c));
    }

    public static void Circle(Vector2 center, float radius, Color c)
    {
        if (radius <= 0 || c.a <= 0f) return;
        RL.Raylib.DrawCircleV(center, radius, ToRaylib(c));
    }

    public static void Ring(Vector2 center, float radius, float width, Color c)
    {
        if (radius <= 0 || c.a <= 0f) return;
        // A width beyond the radius stops at an inner radius of 0 and fills the disc.
        RL.Raylib.DrawRing(center, MathF.Max(0, radius - width), radius, 0, 360, 48, ToRaylib(c));
    }

    /// <summary>A clockwise sector from twelve o'clock covering <paramref name="fraction"/> of the turn.</summary>
    public static void Sector(Vector2 center, float radius, float fraction, Color c)
    {
        if (radius <= 0 || fraction <= 0f || c.a <= 0f) return;
        // Angle 0 points right and, with y downwards, angles grow clockwise, so -90 is the top; a
        // fraction of 0.25 runs from -90 to 0.
        RL.Raylib.DrawCircleSector(center, radius, -90f, -90f + 360f * Math.Clamp(fraction, 0f, 1f), 48, ToRaylib(c));
    }

    /// <summary>
    /// raylib keeps one scissor rectangle, not a stack, so a second Clip replaces the first and
    /// EndClip removes clipping altogether.
    /// </summary>
    public static void Clip(Rect r) => RL.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    public static void EndClip() => RL.Raylib.EndScissorMode();

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (color.a <= 0f) return;
        // Raylib wants counter-clockwise order on screen.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // With y downwards a positive cross product means clockwise: (0,0), (10,0), (0,10) gives
        // 100, so b and c are swapped. Callers may pass the corners in either order.
        if (cross > 0) (b, c) = (c, b);
        RL.Raylib.DrawTriangle(a, b, c, ToRaylib(color));
    }
}
