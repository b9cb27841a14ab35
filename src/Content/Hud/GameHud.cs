using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Hud;

/// <summary>The six HUD panels and what the game wires to them.</summary>
public sealed class GameHud
{
    public SceneObject Root = null!;
    public SceneObject CanvasFps = null!, CanvasCar = null!, CanvasSleep = null!, CanvasExam = null!, CanvasHungry = null!, CanvasRacing = null!;
    public TouchStick MoveStick = null!;
    public TouchPad[] LookPads = [];
    public UiButton HandButton = null!, StartLookButton = null!, ExitLookButton = null!, JumpButton = null!;
    public UiButton PauseButtonFps = null!, PauseButtonCar = null!;
    public UiText MoneyLabel = null!;
    public SceneObject GetOutCarButton = null!;
    public CarHud Car = null!;

    /// <summary>Builds the panels; button actions reach the controller at press time, so wiring order does not matter.</summary>
    public static GameHud Build(Transform? parent)
    {
        var hud = new GameHud { Root = UiKit.Canvas("HUD", 10, parent) };
        var root = hud.Root.Transform;
        hud.CanvasFps = UiKit.Panel(root, "canvasFps", active: false);
        hud.CanvasCar = UiKit.Panel(root, "canvasCar", active: false);
        hud.CanvasSleep = UiKit.Panel(root, "canvasSleep", active: false);
        hud.CanvasExam = UiKit.Panel(root, "canvasExam", active: false);
        hud.CanvasHungry = UiKit.Panel(root, "canvasHungry", active: false);
        hud.CanvasRacing = UiKit.Panel(root, "canvasRacing", active: false);
        BuildWalking(hud);
        BuildExamination(hud);
        BuildCar(hud);
        BuildSleep(hud);
        hud.PauseButtonFps = PauseButton(hud.CanvasFps.Transform);
        hud.PauseButtonCar = PauseButton(hud.CanvasCar.Transform);
        return hud;
    }

    private static UiKit.Words L(string en, string ru) => new(en, ru);

    private static void Use() => GameController.Instance.OrNull()?.UseInteractiveObject();

    private static void BuildWalking(GameHud hud)
    {
        var t = hud.CanvasFps.Transform;
        // Look controls, one per control type: the whole right half, a pad in the lower right, a small right stick.
        var pads = new List<TouchPad>();
        var padAreas = new (Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)[]
        {
            (new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(960, 1080)),
            (UiKit.BottomRight, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(760, 560)),
            (UiKit.BottomRight, new Vector2(1, 1), new Vector2(-120, -120), new Vector2(320, 320)),
        };
        for (int i = 0; i < padAreas.Length; i++)
        {
            var a = padAreas[i];
            var node = UiKit.Node(t, "LookPad" + i, a.anchor, a.pivot, a.pos, a.size, active: i == 1);
            // Pointer deltas come in pixels × 0.1; the look options then scale by sensitivity² (0.49 at the default 0.7):
            // about 0.15° per pixel, a desktop mouse feel.
            pads.Add(node.AddComponent<TouchPad>(p => p.sensitivity = 3f));
        }
        hud.LookPads = pads.ToArray();

        var stickNode = UiKit.Node(t, "MoveStick", UiKit.BottomLeft, new Vector2(0.5f, 0.5f), new Vector2(260, -260), new Vector2(300, 300));
        hud.MoveStick = stickNode.AddComponent<TouchStick>(s => s.handleRange = 120f);

        UiKit.Image(t, "Crosshair", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12, 12), new Color(1, 1, 1, 0.9f), UiShape.Circle);

        hud.HandButton = UiKit.Button(t, "handButton", UiKit.BottomRight, new Vector2(1, 1), new Vector2(-250, -640), new Vector2(190, 190), L("Use", "Действие"), Use, Key.None, new Color(0.2f, 0.65f, 0.3f, 0.92f), active: false, fontSize: 34f);
        hud.HandButton.boundAction = GameActions.Use;
        hud.StartLookButton = UiKit.Button(t, "startLookButton", UiKit.BottomRight, new Vector2(1, 1), new Vector2(-250, -640), new Vector2(190, 190), L("Look", "Смотреть"), Use, Key.None, new Color(0.85f, 0.6f, 0.15f, 0.92f), active: false, fontSize: 34f);
        hud.StartLookButton.boundAction = GameActions.Use;
        hud.JumpButton = UiKit.Button(t, "JumpButton", UiKit.BottomRight, new Vector2(1, 1), new Vector2(-50, -660), new Vector2(150, 150), L("Jump", "Прыжок"), null, Key.None, fontSize: 32f);
        hud.JumpButton.boundAction = GameActions.Jump;

        // Money in the top right corner.
        UiKit.Image(t, "MoneyPanel", UiKit.TopRight, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(300, 90), UiKit.PanelColor);
        UiKit.Image(t, "Coin", UiKit.TopRight, new Vector2(1, 0), new Vector2(-240, 45), new Vector2(60, 60), new Color(0.95f, 0.78f, 0.2f), UiShape.Circle);
        hud.MoneyLabel = UiKit.Text(t, "MoneyLabel", UiKit.TopRight, new Vector2(1, 0), new Vector2(-50, 30), new Vector2(180, 90), "0", 48f, TextAlign.MiddleRight);
        var sound = hud.MoneyLabel.SceneObject.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.group = AudioGroup.Interface;
        });
        hud.MoneyLabel.SceneObject.AddComponent<MoneyView>(v =>
        {
            v.label = hud.MoneyLabel;
            v.audioSource = sound;
            v.sfx = World.SoundClips.Get("achievement_chime");
        });
    }

    /// <summary>For touch and mouse; its caption shows the pause key. The click is wired to the pause menu by the scene.</summary>
    private static UiButton PauseButton(Transform t)
    {
        var b = UiKit.Button(t, "pauseButton", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(110, 84), "II", null, Key.None, UiKit.PanelColor, fontSize: 40f);
        b.boundAction = InputActions.Pause;
        return b;
    }

    private static void BuildExamination(GameHud hud)
    {
        var t = hud.CanvasExam.Transform;
        hud.ExitLookButton = UiKit.Button(t, "exitLookButton", UiKit.BottomRight, new Vector2(1, 1), new Vector2(-80, -80), new Vector2(220, 120), L("Back", "Назад"), null, Key.None, active: false);
        // Shows Esc; the pause menu's step back ends the examination on the press, and the button hides before the release.
        hud.ExitLookButton.boundAction = InputActions.Pause;
    }

    private static void BuildCar(GameHud hud)
    {
        var t = hud.CanvasCar.Transform;
        hud.GetOutCarButton = UiKit.Button(t, "getOutCarBtn", UiKit.TopRight, new Vector2(1, 0), new Vector2(-40, 160), new Vector2(200, 110), L("Get out", "Выйти"),
            () => GameController.Instance.OrNull()?.PlayerGetOutCar(), Key.None, active: false).SceneObject;
        // Through the action, so the caption and the key follow a rebinding.
        hud.GetOutCarButton.GetComponent<UiButton>()!.boundAction = GameActions.Car;
        hud.Car = CarHud.Build(t);
    }

    private static void BuildSleep(GameHud hud)
    {
        var t = hud.CanvasSleep.Transform;
        var fader = UiKit.Image(t, "Fader", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080), new Color(0, 0, 0, 0), UiShape.Rectangle);
        fader.Rect.Stretch();
    }
}
