/*
 * Lays out the race interface in code and wires it to the components that drive it. Build creates
 * the manager object with a RaceGui first, then passes that RaceGui through Welcome, Racing,
 * Finish and Fail, which create their panels under the canvas and store the widgets in its fields.
 * The countdown text takes another route: Racing returns it and Build hands it to RaceCountdown.
 * The four panels start inactive and nothing here shows them, fills in their values or subscribes
 * to their buttons. Positions are measured from the named anchor with y growing downwards, so a
 * negative y lifts a widget off the bottom edge.
 */
using System.Numerics;
using Roamtown.Content.Hud;
using Roamtown.Game.Racing;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Racing;

/// <summary>
/// The race panels inside canvasRacing (welcome, racing, finish, fail) and the racing manager's object with its
/// panel, countdown and standings. Enter (or the gamepad's bottom face button) agrees and closes the result panels.
/// </summary>
public static class RaceHud
{
    /// <summary>
    /// An alpha below 1 lets a little of the scene show through the welcome, finish and fail cards.
    /// </summary>
    private static readonly Color Card = new(0.07f, 0.09f, 0.13f, 0.92f);
    private static readonly Color Accent = new(0.98f, 0.76f, 0.2f);
    private static readonly Color Subtle = new(0.78f, 0.82f, 0.9f);
    /// <summary>
    /// Shared by the three confirm buttons (race, take prize, close), so a change here recolours
    /// them together.
    /// </summary>
    private static readonly Color Go = new(0.18f, 0.62f, 0.3f, 0.95f);

    /// <summary>
    /// Pairs the English and Russian wording of a fixed caption. Texts created with "" instead are
    /// the ones whose content changes, and each is handed on through a field or a return value.
    /// </summary>
    private static UiKit.Words L(string en, string ru) => new(en, ru);

    /// <summary>The side task row "Win a race".</summary>
    public const int WinRaceTask = 5;

    /// <summary>Builds the panels under <paramref name="canvasRacing"/> and the manager object; returns the manager.</summary>
    public static RacingManager Build(Transform canvasRacing)
    {
        // Has no parent, unlike the panels, so the manager's lifetime isn't tied to canvasRacing.
        var managerObject = new SceneObject("RacingManager");
        // Passes the lookup itself, not a picture: an image is drawn only when its id is asked
        // for. The RaceGui has to exist before the four calls below, because they write into it.
        var gui = managerObject.AddComponent<RaceGui>(g => g.pictures = RacePictures.Get);
        Welcome(canvasRacing, gui);
        var countText = Racing(canvasRacing, gui);
        Finish(canvasRacing, gui);
        Fail(canvasRacing, gui);
        // Sits on the same object as the countdown and stays silent until something plays it,
        // since playOnAwake is off.
        managerObject.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.group = AudioGroup.Interface;
        });
        // Needs countText, so it can only be added after Racing has built that panel.
        managerObject.AddComponent<RaceCountdown>(c =>
        {
            c.countText = countText;
            c.beepSound = World.SoundClips.Get("countdown_beep");
            c.goSound = World.SoundClips.Get("race_go");
        });
        managerObject.AddComponent<RacerPositions>(p => p.refreshDelay = 0.25f);
        // Added last, when the gui, the audio source, the countdown and the standings are already
        // on the object.
        return managerObject.AddComponent<RacingManager>();
    }

    private static void Welcome(Transform root, RaceGui gui)
    {
        // Created inactive, so the half-built panel isn't shown while its widgets are still being
        // added.
        var panel = UiKit.Panel(root, "welcomeRacePanel", active: false);
        gui.welcomeRacePanel = panel;
        var card = UiKit.Image(panel.Transform, "Card", UiKit.Center, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 640), Card).Transform;
        // 192 by 120 keeps the 8:5 shape of the 128 by 80 pictures from RacePictures, so the icon
        // isn't stretched.
        gui.racingImage = UiKit.Image(card, "raceIcon", UiKit.TopLeft, Vector2.Zero, new Vector2(40, 40), new Vector2(192, 120), Color.White, UiShape.Rectangle);
        gui.racingNameText = UiKit.Text(card, "raceName", UiKit.TopLeft, Vector2.Zero, new Vector2(260, 40), new Vector2(600, 80), "", 62f, TextAlign.MiddleLeft, Accent);
        UiKit.Text(card, "subtitle", UiKit.TopLeft, Vector2.Zero, new Vector2(260, 116), new Vector2(600, 44), L("Race spot", "Гонка"), 30f, TextAlign.MiddleLeft, Subtle);
        var done = UiKit.Text(card, "completedIcon", UiKit.TopRight, new Vector2(1, 0), new Vector2(-30, 30), new Vector2(200, 44), L("• Completed", "• Пройдена"), 28f, TextAlign.MiddleRight, new Color(0.4f, 0.9f, 0.5f));
        // Stores the scene object, not the text: the caption is fixed and only its visibility is
        // meant to change.
        gui.completedIcons.Add(done.SceneObject);
        gui.racingRewardText = UiKit.Text(card, "raceReward", UiKit.TopLeft, Vector2.Zero, new Vector2(40, 200), new Vector2(820, 60), "", 44f, TextAlign.MiddleLeft);
        gui.racingRecordText = UiKit.Text(card, "raceRecord", UiKit.TopLeft, Vector2.Zero, new Vector2(40, 266), new Vector2(820, 56), "", 40f, TextAlign.MiddleLeft, Subtle);

        // Has an active flag of its own, so the welcome panel can be shown without the list of
        // cars for a race that has no such limit.
        var required = UiKit.Node(card, "requiredCarPanel", UiKit.TopLeft, Vector2.Zero, new Vector2(40, 340), new Vector2(820, 200), active: false);
        gui.requiredCarPanel = required;
        UiKit.Text(required.Transform, "caption", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, new Vector2(820, 50), L("Race in one of these cars:", "Гонка только на этих машинах:"), 34f, TextAlign.MiddleLeft, Accent);
        // Five slots 154 wide at a step of 164 leave gaps of 10; the last runs from 656 to 810 and
        // so fits the 820 wide panel. A sixth would need narrower slots or a second row. The list
        // order is left to right.
        for (int i = 0; i < 5; i++)
        {
            var slot = UiKit.Image(required.Transform, "requiredCar" + i, UiKit.TopLeft, Vector2.Zero, new Vector2(i * 164, 64), new Vector2(154, 96), Color.White, UiShape.Rectangle);
            gui.requiredCarIcos.Add(slot);
        }
        // Enter and the bottom face button are also bound to the confirm buttons of the finish and
        // fail panels. The shared binding stays unambiguous as long as only one of the three
        // panels is up.
        var agree = UiKit.Button(card, "btnAgreeToRace", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(440, 110), L("Race!", "В гонку!"), null, Key.Enter, Go, fontSize: 48f);
        agree.boundGamepadButton = GamepadButton.FaceDown;
        gui.btnAgreeToRace = agree;
        UiKit.Text(panel.Transform, "hint", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(1200, 44), L("Drive on to leave", "Поезжайте дальше, чтобы отказаться"), 28f, color: Subtle);
    }

    /// <summary>
    /// Builds the panel seen while driving and returns the countdown text, which belongs to
    /// RaceCountdown and not to RaceGui.
    /// </summary>
    private static UiText Racing(Transform root, RaceGui gui)
    {
        var panel = UiKit.Panel(root, "racingPanel", active: false);
        gui.racingPanel = panel;
        var t = panel.Transform;
        // Makes one backed row and returns its text, not the row; the row remains reachable as the
        // text's parent. The text is inset by 20 on both sides, so a 360 wide row leaves 320 for
        // it. Rows are 64 high and placed 74 apart, which gives gaps of 10.
        UiText Line(string name, float y, float width = 360)
        {
            var row = UiKit.Node(t, name + "Line", UiKit.TopLeft, Vector2.Zero, new Vector2(30, y), new Vector2(width, 64));
            UiKit.Image(row.Transform, "Back", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, new Vector2(width, 64), UiKit.PanelColor);
            return UiKit.Text(row.Transform, name, UiKit.TopLeft, Vector2.Zero, new Vector2(20, 0), new Vector2(width - 40, 64), "", 38f, TextAlign.MiddleLeft);
        }
        gui.racingLapText = Line("racingLapText", 30);
        gui.racingTimeText = Line("racingTimeText", 104, 400);
        // Seconds and hundredths side by side: the hundredths change every frame without a new text for the rest.
        gui.racingTimeText.Rect.Place(UiKit.TopLeft, Vector2.Zero, new Vector2(20, 0), new Vector2(250, 64));
        // Right-aligned so that the seconds end at x = 270, one unit before the hundredths begin
        // at 271. The two texts then read as a single number however many digits the left one has.
        gui.racingTimeText.Alignment = TextAlign.MiddleRight;
        // Placed in the row that Line made, reached through the parent, so both halves share one
        // backing and one origin. It ends at 361, inside the 400 wide row.
        gui.racingTimeHundredthsText = UiKit.Text(gui.racingTimeText.Transform.Parent!, "racingTimeHundredths", UiKit.TopLeft, Vector2.Zero, new Vector2(271, 0), new Vector2(90, 64), "", 38f, TextAlign.MiddleLeft);
        // A new value nearly every frame, one of a hundred: each is laid out once.
        gui.racingTimeHundredthsText.keptLayouts = 100;
        gui.playerPositionText = Line("playerPositionText", 178, 220);
        gui.playerPositionText.FontSize = 46f;
        gui.playerScoresText = UiKit.Text(t, "playerScoresText", UiKit.TopLeft, Vector2.Zero, new Vector2(50, 252), new Vector2(360, 56), "", 34f, TextAlign.MiddleLeft, active: false);
        gui.messageDisplayText = UiKit.Text(t, "messageDisplayText", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(1200, 70), "", 46f, color: Accent, active: false);

        // Holds six rows of 52 plus 20 of padding, 332 in all. The six is repeated in the
        // backing's height and in the loop below, so change the three together.
        var standings = UiKit.Node(t, "racersPanel", UiKit.TopRight, new Vector2(1, 0), new Vector2(-30, 300), new Vector2(460, 6 * 52 + 20), active: false);
        gui.racersPanel = standings;
        UiKit.Image(standings.Transform, "Back", UiKit.TopLeft, Vector2.Zero, Vector2.Zero, new Vector2(460, 6 * 52 + 20), UiKit.PanelColor);
        // Index 0 is the top row. The last one starts at 10 + 5 * 52 = 270 and ends at 320, inside
        // the panel's 332.
        for (int i = 0; i < 6; i++)
            gui.racersPositionsTexts.Add(UiKit.Text(standings.Transform, "racerRow" + i, UiKit.TopLeft, Vector2.Zero, new Vector2(20, 10 + i * 52), new Vector2(430, 50), "", 32f, TextAlign.MiddleLeft));

        // Starts at 330, below the scores text that ends at 308. Backspace keeps it apart from the
        // Enter used to confirm.
        var quit = UiKit.Button(t, "btnQuitRace", UiKit.TopLeft, Vector2.Zero, new Vector2(30, 330), new Vector2(260, 84), L("Quit race", "Сойти с гонки"), null, Key.Backspace, new Color(0.62f, 0.2f, 0.18f, 0.9f), fontSize: 30f);
        quit.boundGamepadButton = GamepadButton.Back;
        gui.btnQuitRace = quit;

        var count = UiKit.Text(t, "countText", UiKit.Center, new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(600, 300), "", 260f, active: false);
        // Lets the countdown string carry markup; without it tags would appear as plain
        // characters.
        count.RichText = true;
        return count;
    }

    /// <summary>
    /// Builds the result panel for a won race. Enabling this panel is what reports the side task:
    /// the handler doesn't look at the place reached, so the panel must be shown for wins only. If
    /// the game controller or its task list doesn't exist, the chain of null checks ends quietly
    /// and nothing is ticked.
    /// </summary>
    private static void Finish(Transform root, RaceGui gui)
    {
        var panel = UiKit.Panel(root, "finishRacePanel", active: false);
        gui.finishRacePanel = panel;
        // A race won ticks the side task "Win a race".
        panel.AddComponent<Game.Core.UniversalEvents>().onEnable.AddPersistent(() => Game.Core.GameController.Instance.OrNull()?.secondaryTasks.OrNull()?.TaskCompleted(WinRaceTask));
        var card = UiKit.Image(panel.Transform, "Card", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 600), Card).Transform;
        UiKit.Text(card, "title", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(700, 80), L("Finished!", "Финиш!"), 64f, color: Accent);
        UiKit.Text(card, "placeLabel", UiKit.TopLeft, Vector2.Zero, new Vector2(60, 130), new Vector2(300, 90), L("Place", "Место"), 40f, TextAlign.MiddleLeft, Subtle);
        gui.finishPositionText = UiKit.Text(card, "finishPositionText", UiKit.TopLeft, Vector2.Zero, new Vector2(360, 120), new Vector2(340, 110), "", 96f, TextAlign.MiddleRight, Accent);
        UiKit.Text(card, "rewardLabel", UiKit.TopLeft, Vector2.Zero, new Vector2(60, 240), new Vector2(300, 70), L("Prize", "Приз"), 40f, TextAlign.MiddleLeft, Subtle);
        gui.finishRewardText = UiKit.Text(card, "finishRewardText", UiKit.TopLeft, Vector2.Zero, new Vector2(360, 240), new Vector2(340, 70), "", 56f, TextAlign.MiddleRight);
        gui.finishRecordText = UiKit.Text(card, "finishRecordText", UiKit.TopLeft, Vector2.Zero, new Vector2(60, 320), new Vector2(640, 60), "", 38f, TextAlign.MiddleLeft, Subtle);
        // The two buttons fill the 760 wide card: this one covers 40 to 360 and the other 400 to
        // 720. It has its own key and gamepad button, so confirming with Enter can't pick the
        // doubled prize by mistake.
        var x2 = UiKit.Button(card, "btnDoubleScore", UiKit.BottomLeft, new Vector2(0, 1), new Vector2(40, -40), new Vector2(320, 110), L("×2 prize (ad)", "×2 приз (реклама)"), null, Key.X, new Color(0.75f, 0.5f, 0.1f, 0.95f), fontSize: 34f);
        x2.boundGamepadButton = GamepadButton.FaceUp;
        gui.btnDoubleScore = x2;
        var ok = UiKit.Button(card, "btnFinishRaceWin", UiKit.BottomRight, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(320, 110), L("Take prize", "Забрать"), null, Key.Enter, Go, fontSize: 40f);
        ok.boundGamepadButton = GamepadButton.FaceDown;
        gui.btnFinishRaceWin = ok;
    }

    /// <summary>
    /// Same scheme as Finish, but without a place, a record or a doubled prize, and with no task
    /// event attached.
    /// </summary>
    private static void Fail(Transform root, RaceGui gui)
    {
        var panel = UiKit.Panel(root, "failRacePanel", active: false);
        gui.failRacePanel = panel;
        var card = UiKit.Image(panel.Transform, "Card", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 480), Card).Transform;
        UiKit.Text(card, "title", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(700, 80), L("Race lost", "Гонка проиграна"), 60f, color: new Color(0.95f, 0.45f, 0.35f));
        UiKit.Text(card, "rewardLabel", UiKit.TopLeft, Vector2.Zero, new Vector2(60, 160), new Vector2(300, 70), L("Consolation", "Утешительный"), 38f, TextAlign.MiddleLeft, Subtle);
        gui.failRewardText = UiKit.Text(card, "failRewardText", UiKit.TopLeft, Vector2.Zero, new Vector2(360, 160), new Vector2(340, 70), "", 56f, TextAlign.MiddleRight);
        // The only button here, so it is centred and can reuse the confirm inputs.
        var ok = UiKit.Button(card, "btnFinishRaceFail", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(360, 110), L("Close", "Закрыть"), null, Key.Enter, Go, fontSize: 40f);
        ok.boundGamepadButton = GamepadButton.FaceDown;
        gui.btnFinishRaceFail = ok;
    }
}
