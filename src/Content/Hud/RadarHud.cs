using System.Numerics;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Hud;

/// <summary>
/// The car-part radar on the HUD, shown walking and driving while there is a target: a dial with a needle towards
/// the part, a turning sweep, and the distance under it.
/// </summary>
public sealed class RadarHud
{
    public SceneObject Root = null!;
    public RadarPointer Pointer = null!;
    public RadarSpinner Spinner = null!;
    public UiText Distance = null!;
    public UiRect Needle = null!;
    public UiRect Sweep = null!;

    public const float DialSize = 220f;

    public static RadarHud Build(Transform? parent)
    {
        var canvas = UiKit.Canvas("Radar", 11, parent);
        var h = new RadarHud();
        // Under the money, left of the item slots and the jump button, which it must not cover.
        var root = UiKit.Node(canvas.Transform, "radar", UiKit.TopRight, new Vector2(1, 0), new Vector2(-480, 135), new Vector2(DialSize, DialSize + 50), active: false);
        h.Root = root;
        var dial = UiKit.Image(root.Transform, "dial", UiKit.TopCenter, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(DialSize, DialSize), new Color(0.04f, 0.16f, 0.10f, 0.82f), UiShape.Circle);
        UiKit.Image(dial.Transform, "rim", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DialSize, DialSize), new Color(0.35f, 0.95f, 0.55f, 0.9f), UiShape.Ring).lineWidth = 4f;
        UiKit.Image(dial.Transform, "inner ring", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(DialSize * 0.55f, DialSize * 0.55f), new Color(0.35f, 0.95f, 0.55f, 0.35f), UiShape.Ring).lineWidth = 2f;
        // Straight ahead is up: a tick marks it.
        UiKit.Image(dial.Transform, "ahead", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(6, 16), new Color(0.35f, 0.95f, 0.55f, 0.9f), UiShape.Rectangle);

        var sweep = UiKit.Image(dial.Transform, "sweep", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 4), new Color(0, 0, 0, 0), UiShape.Circle);
        h.Sweep = sweep.Rect;
        Arm(sweep, 6, DialSize * 0.46f, new Color(0.45f, 1f, 0.6f, 0.35f), 10f);
        var needle = UiKit.Image(dial.Transform, "needle", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 16), new Color(1f, 0.85f, 0.2f, 1f), UiShape.Circle);
        h.Needle = needle.Rect;
        Arm(needle, 7, DialSize * 0.40f, new Color(1f, 0.85f, 0.2f, 1f), 12f, tip: 22f);

        h.Distance = UiKit.Text(root.Transform, "distance", UiKit.BottomCenter, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(DialSize + 60, 44), "", fontSize: 34f);
        h.Pointer = dial.SceneObject.AddComponent<RadarPointer>(p =>
        {
            p.sweep = needle.Rect;
            p.sweepImage = needle;
        });
        h.Spinner = dial.SceneObject.AddComponent<RadarSpinner>(s => s.sweep = sweep.Rect);
        return h;
    }

    private static void Arm(UiImage hub, int dots, float length, Color colour, float size, float tip = 0f)
    {
        var rects = new UiRect[dots];
        for (int i = 0; i < dots; i++)
        {
            bool last = i == dots - 1 && tip > 0f;
            float s = last ? tip : size;
            rects[i] = UiKit.Image(hub.Transform, "dot " + i, UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s, s), colour, UiShape.Circle).Rect;
        }
        hub.SceneObject.AddComponent<DialArm>(a =>
        {
            a.dots = rects;
            a.length = length;
        });
    }
}

/// <summary>
/// Draws a dial's turning arm: the widgets cannot rotate, so the arm's dots are laid out along the direction its
/// node's rotation about z gives (0 is straight up, positive z turns it anticlockwise).
/// </summary>
public sealed class DialArm : Behaviour
{
    public UiRect[] dots = [];
    public float length = 80f;

    protected override void LateUpdate()
    {
        float z = Transform.LocalEulerAngles.Z * MathUtil.Deg2Rad;
        // Screen y grows downwards: up is -y, and turning anticlockwise moves the tip left.
        var dir = new Vector2(-MathF.Sin(z), -MathF.Cos(z));
        for (int i = 0; i < dots.Length; i++)
        {
            if (!dots[i].Alive()) continue;
            float t = (i + 1f) / dots.Length;
            dots[i].AnchoredPosition = dir * (length * t);
        }
    }
}
