/*
 * Builds the driving controls under the canvas it is given and connects them to the components
 * that use them. Build makes the buttons and the speedometer first and adds the input component
 * last, because its setup copies the button references out of the CarHud being filled. The held
 * buttons have no click handler and carry only a bound action, while the view button has both and
 * calls the static camera toggle.
 */
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.UI;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Content.Hud;

/// <summary>
/// The driving panel (canvasCar): steering buttons bottom left, brake and gas pedals bottom right, the
/// speedometer bottom centre, the camera-view button beside the leave-car button. The held buttons and the
/// keyboard and gamepad reach the car through one <see cref="PlayerCarInput"/> on the panel.
/// </summary>
public sealed class CarHud
{
    /// <summary>
    /// Null until Build fills them, so take an instance from Build rather than from the
    /// constructor.
    /// </summary>
    public UiButton Gas = null!, Brake = null!, Left = null!, Right = null!, Handbrake = null!, CameraView = null!;
    public Speedometer Speedometer = null!;
    public PlayerCarInput Input = null!;

    private static readonly Color PedalColor = new(0.22f, 0.24f, 0.28f, 0.88f);
    private static readonly Color GasColor = new(0.18f, 0.55f, 0.28f, 0.9f);
    private static readonly Color BrakeColor = new(0.70f, 0.20f, 0.18f, 0.9f);

    public static CarHud Build(Transform canvasCar)
    {
        var t = canvasCar;
        // Each pair of neighbours is 30 units apart. Left steering covers x 60 to 270 and right
        // starts at 300; from the right edge, gas covers 60 to 250, brake 280 to 490, and
        // handbrake starts at 520. Widening one button means moving the next.
        var hud = new CarHud
        {
            Left = Held(t, "steerLeftBtn", UiKit.BottomLeft, new Vector2(0, 1), new Vector2(60, -60), new Vector2(210, 210), L("<", "<"), GameActions.SteerLeft, PedalColor, 96f),
            Right = Held(t, "steerRightBtn", UiKit.BottomLeft, new Vector2(0, 1), new Vector2(300, -60), new Vector2(210, 210), L(">", ">"), GameActions.SteerRight, PedalColor, 96f),
            Gas = Held(t, "gasBtn", UiKit.BottomRight, new Vector2(1, 1), new Vector2(-60, -60), new Vector2(190, 320), L("Gas", "Газ"), GameActions.Gas, GasColor, 40f),
            Brake = Held(t, "brakeBtn", UiKit.BottomRight, new Vector2(1, 1), new Vector2(-280, -60), new Vector2(210, 230), L("Brake", "Тормоз"), GameActions.Brake, BrakeColor, 36f),
            Handbrake = Held(t, "handbrakeBtn", UiKit.BottomRight, new Vector2(1, 1), new Vector2(-520, -60), new Vector2(180, 140), L("Handbrake", "Ручник"), GameActions.Handbrake, PedalColor, 28f),
        };
        // The get-out button of the same canvas reaches 240 units in from the right edge, so 260
        // leaves a gap of 20.
        hud.CameraView = UiKit.Button(t, "cameraViewBtn", UiKit.TopRight, new Vector2(1, 0), new Vector2(-260, 160), new Vector2(200, 110), L("View", "Вид"), ToggleCameraView);
        hud.CameraView.boundAction = GameActions.CameraView;
        hud.Speedometer = BuildSpeedometer(t);
        hud.Input = canvasCar.SceneObject.AddComponent<PlayerCarInput>(p =>
        {
            p.gasButton = hud.Gas;
            p.brakeButton = hud.Brake;
            p.leftButton = hud.Left;
            p.rightButton = hud.Right;
            p.handbrakeButton = hud.Handbrake;
        });
        return hud;
    }

    /// <summary>Chase view ⇄ in-car view of the car camera.</summary>
    public static void ToggleCameraView()
    {
        // Looked up at each press, so the panel can be built before the controller exists; without
        // a controller or a live camera the press does nothing.
        var cam = GameController.Instance.OrNull()?.carCamera;
        if (!cam.Alive()) return;
        // Any mode other than the chase view returns to the chase view.
        cam.CameraMode = cam.CameraMode == CarCamera.ChaseView ? CarCamera.InCarView : CarCamera.ChaseView;
    }

    private static UiKit.Words L(string en, string ru) => new(en, ru);

    /// <summary>
    /// The null is the click handler and Key.None the fixed key: the button is tied to its action
    /// by name instead.
    /// </summary>
    private static UiButton Held(Transform t, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, UiKit.Words label, string action, Color color, float fontSize)
    {
        var b = UiKit.Button(t, name, anchor, pivot, pos, size, label, null, Key.None, color, fontSize: fontSize);
        b.boundAction = action;
        return b;
    }

    /// <summary>
    /// The panel is centred 240 right of the middle and 320 wide, so it covers 80 to 400; the pause
    /// button ends at 55.
    /// </summary>
    private static Speedometer BuildSpeedometer(Transform t)
    {
        // At the top (in the chase view the car fills the bottom middle), beside the pause button rather than under it.
        var panel = UiKit.Node(t, "Speedometer", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(240, 24), new Vector2(320, 160));
        var p = panel.Transform;
        UiKit.Image(p, "Back", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 160), UiKit.PanelColor);
        var value = UiKit.Text(p, "Value", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(300, 96), "0", 88f);
        // The number changes every few frames while driving: each speed is laid out once.
        value.keptLayouts = 250;
        UiKit.Text(p, "Unit", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 36), L("km/h", "км/ч"), 30f, color: new Color(0.8f, 0.84f, 0.9f));
        UiKit.Image(p, "GaugeBack", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(280, 12), new Color(1, 1, 1, 0.15f), UiShape.Rectangle);
        // Same place and size as GaugeBack, so the unfilled part shows the pale track; change both
        // together.
        var gauge = UiKit.Image(p, "Gauge", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(280, 12), new Color(0.3f, 0.85f, 0.45f), UiShape.Rectangle);
        gauge.FillMethod = FillMethod.Horizontal;
        gauge.FillAmount = 0f;
        return panel.AddComponent<Speedometer>(s =>
        {
            s.label = value;
            s.gauge = gauge;
        });
    }
}
