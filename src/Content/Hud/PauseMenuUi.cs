/*
 * Builds the pause canvas with its pause, settings, controls and quit-race panels, and wires their
 * widgets to the components that run them. Build makes the panels first, then the PauseMenu
 * component, because the buttons take that component's methods as click actions. BuildSettings and
 * BuildControls then fill their cards and add SettingsScreen, Options and ControlsScreen. The
 * canvas root stays active while the panels start inactive, so PauseMenu sits on the root and gets
 * the panels as fields. The returned object keeps references to the parts for other code.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Hud;

/// <summary>The pause menu, the settings screen and the controls list, over the HUD; built hidden.</summary>
public sealed class PauseMenuUi
{
    /// <summary>
    /// The fields are null until Build and its two helpers fill them, whatever their types say, so
    /// get an instance from Build and not from the constructor.
    /// </summary>
    public SceneObject Root = null!;
    public SceneObject PausePanel = null!, SettingsPanel = null!, ControlsPanel = null!;
    public PauseMenu Menu = null!;
    public Options Options = null!;
    public SettingsScreen Settings = null!;
    public ControlsScreen Controls = null!;
    public UiButton ResumeButton = null!, SettingsButton = null!, AchievementsButton = null!, HomeButton = null!, RestartButton = null!, QuitButton = null!;
    public UiButton ControlsButton = null!, ResetControlsButton = null!;
    public UiButton QuitRaceButton = null!, QuitRaceYes = null!, QuitRaceNo = null!;
    public SceneObject QuitRacePanel = null!;

    public const string PrivacyUrl = "https://example.org/privacy";

    /// <summary>
    /// Dim lets the game show through behind a card, while Card is nearly opaque so that text stays
    /// readable on it.
    /// </summary>
    private static readonly Color Dim = new(0.02f, 0.03f, 0.05f, 0.72f);
    private static readonly Color Card = new(0.09f, 0.11f, 0.16f, 0.97f);
    private static readonly Color Accent = new(0.95f, 0.72f, 0.2f);
    private static readonly Color Subtle = new(0.75f, 0.8f, 0.88f);

    private static UiKit.Words L(string en, string ru) => new(en, ru);

    /// <summary>The actions of the controls list with their names, in the order they are listed.</summary>
    public static readonly (string Action, UiKit.Words Name)[] ControlRows = KeyRebinding.Actions.Select(a => (a, a switch
    {
        InputActions.MoveForward => L("Walk forward", "Вперёд"),
        InputActions.MoveBack => L("Walk back", "Назад"),
        InputActions.MoveLeft => L("Step left", "Шаг влево"),
        InputActions.MoveRight => L("Step right", "Шаг вправо"),
        GameActions.Run => L("Run", "Бег"),
        GameActions.Jump => L("Jump", "Прыжок"),
        GameActions.Use => L("Use / look closer", "Действие / осмотр"),
        GameActions.Car => L("Get in / out of the car", "Сесть / выйти из машины"),
        GameActions.Gas => L("Gas", "Газ"),
        GameActions.Brake => L("Brake / reverse", "Тормоз / назад"),
        GameActions.SteerLeft => L("Steer left", "Руль влево"),
        GameActions.SteerRight => L("Steer right", "Руль вправо"),
        GameActions.Handbrake => L("Handbrake", "Ручник"),
        GameActions.CameraView => L("Camera view", "Вид камеры"),
        InputActions.LookToggle => L("Mouse look on / off", "Обзор мышью вкл. / выкл."),
        InputActions.Pause => L("Pause / back", "Пауза / назад"),
        _ => L(a, a),
    })).ToArray();

    /// <summary>
    /// Takes the HUD root, the utilities and the home teleport from the caller and passes them to
    /// PauseMenu. The order of steps matters: panels, menu component, buttons, then the two larger
    /// cards.
    /// </summary>
    public static PauseMenuUi Build(SceneObject hudRoot, Utils utils, TranslateObject teleport)
    {
        var ui = new PauseMenuUi { Root = UiKit.Canvas("PauseMenu", 50) };
        var t = ui.Root.Transform;
        ui.PausePanel = Screen(t, "pausePanel", new Vector2(640, 820), L("Paused", "Пауза"), out var pause);
        ui.SettingsPanel = Screen(t, "settingsPanel", new Vector2(1760, 1000), L("Settings", "Настройки"), out var settings);
        ui.ControlsPanel = Screen(t, "controlsPanel", new Vector2(1500, 1020), L("Controls", "Управление"), out var controls);

        ui.Menu = ui.Root.AddComponent<PauseMenu>(m =>
        {
            m.pausePanel = ui.PausePanel;
            m.settingsPanel = ui.SettingsPanel;
            m.controlsPanel = ui.ControlsPanel;
            m.hudRoot = hudRoot;
            m.utils = utils;
            m.teleportHome = teleport;
            m.bootstrapScene = BootstrapScene.SceneName;
        });
        var menu = ui.Menu;
        // Distance from the top of the card to the next menu button. The title ends at 30 + 90 =
        // 120, so the first button starts 30 below it.
        float y = 150;
        // Adds one button to the pause card and moves y down by 108, which is the height of 92 and
        // a gap of 16. The order of the calls is therefore the order on screen: 150, 258, 366,
        // 474, 582 and 690. The last one ends at 782 in a card 820 high, so another row needs a
        // taller card.
        UiButton MenuButton(string name, UiKit.Words words, Action a, Color? color = null)
        {
            var b = UiKit.Button(pause, name, UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(480, 92), words, a, color: color, fontSize: 38f);
            y += 108;
            return b;
        }
        ui.ResumeButton = MenuButton("Resume", L("Resume", "Продолжить"), menu.Resume, new Color(0.2f, 0.62f, 0.32f, 0.95f));
        // The question is a full-screen panel of its own beside the pause panel, not a child of
        // the pause card. Building it here does not touch y, so the menu column goes on
        // undisturbed.
        ui.QuitRacePanel = Screen(t, "quitRacePanel", new Vector2(760, 420), L("Quit the race?", "Сойти с гонки?"), out var confirm);
        UiKit.Text(confirm, "Note", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(680, 80), L("You get no prize.", "Приза не будет."), 34f, color: Subtle);
        // Yes answers to Enter and the lower gamepad face button, No to the right one. The two
        // buttons are 300 wide and inset by 50, which leaves 60 between them in the 760 card.
        ui.QuitRaceYes = UiKit.Button(confirm, "Yes", UiKit.BottomLeft, new Vector2(0, 1), new Vector2(50, -50), new Vector2(300, 96), L("Quit race", "Сойти"), menu.ConfirmQuitRace, Key.Enter, new Color(0.7f, 0.22f, 0.2f, 0.95f), fontSize: 36f);
        ui.QuitRaceYes.boundGamepadButton = GamepadButton.FaceDown;
        ui.QuitRaceNo = UiKit.Button(confirm, "No", UiKit.BottomRight, new Vector2(1, 1), new Vector2(-50, -50), new Vector2(300, 96), L("Keep racing", "Продолжить"), menu.CancelQuitRace, fontSize: 36f);
        ui.QuitRaceNo.boundGamepadButton = GamepadButton.FaceRight;
        // Set here and not in the AddComponent callback above, because the panel did not exist
        // when that callback was written to run; the same goes for the two button objects below.
        menu.quitRaceConfirm = ui.QuitRacePanel;
        ui.SettingsButton = MenuButton("Settings", L("Settings", "Настройки"), menu.OpenSettings);
        ui.AchievementsButton = MenuButton("Achievements", L("Achievements", "Достижения"), menu.ShowAchievements);
        // In a race the way home gives way to leaving the race, in the same place.
        ui.QuitRaceButton = UiKit.Button(pause, "QuitRace", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(480, 92), L("Quit race", "Сойти с гонки"), menu.AskQuitRace,
            color: new Color(0.7f, 0.22f, 0.2f, 0.95f), active: false, fontSize: 38f);
        menu.quitRaceButton = ui.QuitRaceButton.SceneObject;
        // The quit-race button read y without advancing it, so this one lands on the same 474.
        // They share a place, so the two must not be active together; PauseMenu gets both objects
        // to switch them.
        ui.HomeButton = MenuButton("Home", L("Stuck? Back home", "Застряли? Домой"), menu.TeleportHome);
        menu.homeButton = ui.HomeButton.SceneObject;
        ui.RestartButton = MenuButton("Restart", L("Restart", "Начать заново"), menu.Restart);
        ui.QuitButton = MenuButton("Quit", L("Quit to desktop", "Выйти из игры"), menu.Quit, new Color(0.7f, 0.22f, 0.2f, 0.95f));
        // The privacy page sits in the card's corner; the store links and ads run under the card.
        UiKit.Button(pause, "Privacy", UiKit.TopRight, new Vector2(1, 0), new Vector2(-16, 16), new Vector2(150, 50), L("Privacy", "Приватность"),
            () => utils.OpenUrl(PrivacyUrl), color: new Color(0.25f, 0.28f, 0.36f, 0.95f), fontSize: 20f);

        // Both helpers read ui.Menu for their click actions, so they have to run after the menu
        // component has been added.
        BuildSettings(ui, settings);
        BuildControls(ui, controls);
        // ui.Controls is filled in by BuildControls, so this link cannot be made any earlier.
        ui.Menu.controls = ui.Controls;
        return ui;
    }

    /// <summary>A dimmed full-screen panel with a card in the middle and its title; returns the card.</summary>
    private static SceneObject Screen(Transform parent, string name, Vector2 size, UiKit.Words title, out Transform card)
    {
        // The panel starts inactive and is shown by activating it. The dim layer is added before
        // the card, so the card comes after it among the panel's children.
        var panel = UiKit.Panel(parent, name, active: false);
        // The size given here does not last: Stretch on the next line makes the layer fill the
        // panel on screens of other proportions too.
        var dim = UiKit.Image(panel.Transform, "Dim", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920, 1080), Dim, UiShape.Rectangle);
        dim.Rect.Stretch();
        dim.raycastTarget = true; // nothing under the menu takes clicks
        var c = UiKit.Image(panel.Transform, "Card", UiKit.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, size, Card);
        // UiKit.Image turns raycastTarget off, so the card has to ask for it to catch clicks that
        // miss its widgets.
        c.raycastTarget = true;
        card = c.SceneObject.Transform;
        // The title is 80 narrower than the card, a margin of 40 on both sides: 560 in the 640
        // pause card.
        UiKit.Text(card, "Title", UiKit.TopCenter, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(size.X - 80, 90), title, 60f, color: Accent);
        return panel;
    }

    /// <summary>
    /// Labels are 64 high with the text centred vertically, so the middle of a settings row is at y
    /// + 32. The control builders below shift their widgets to meet that middle.
    /// </summary>
    private static UiText Label(Transform card, float x, float y, UiKit.Words words) =>
        UiKit.Text(card, "Label", UiKit.TopLeft, Vector2.Zero, new Vector2(x, y), new Vector2(420, 64), words, 32f, TextAlign.MiddleLeft);

    /// <summary>
    /// Starts empty and carries no Translate, since a plain string is passed; the component that
    /// receives it writes the number. Right alignment keeps the last digit in place as the length
    /// changes.
    /// </summary>
    private static UiText Value(Transform card, float x, float y) =>
        UiKit.Text(card, "Value", UiKit.TopLeft, Vector2.Zero, new Vector2(x, y), new Vector2(120, 64), "", 30f, TextAlign.MiddleRight, Subtle);

    /// <summary>
    /// 14 + 36 / 2 = 32, the middle of the label in the same row. Range and value are not set here
    /// but left to the component that gets the slider.
    /// </summary>
    private static UiSlider Slider(Transform card, float x, float y, float width = 300)
    {
        var o = UiKit.Node(card, "Slider", UiKit.TopLeft, Vector2.Zero, new Vector2(x, y + 14), new Vector2(width, 36));
        return o.AddComponent<UiSlider>(s =>
        {
            s.fillColor = Accent;
            s.handleSize = 34f;
        });
    }

    /// <summary>
    /// 6 + 52 / 2 = 32 puts the box on the row's middle.
    /// </summary>
    private static UiToggle Toggle(Transform card, float x, float y)
    {
        var o = UiKit.Node(card, "Toggle", UiKit.TopLeft, Vector2.Zero, new Vector2(x, y + 6), new Vector2(52, 52));
        return o.AddComponent<UiToggle>(tg => tg.checkColor = Accent);
    }

    /// <summary>
    /// 4 + 56 / 2 = 32 again. The list is built without options; whoever receives the dropdown has
    /// to fill it.
    /// </summary>
    private static UiDropdown Dropdown(Transform card, float x, float y, float width = 420)
    {
        var o = UiKit.Node(card, "Dropdown", UiKit.TopLeft, Vector2.Zero, new Vector2(x, y + 4), new Vector2(width, 56));
        return o.AddComponent<UiDropdown>(d =>
        {
            d.fontSize = 30f;
            d.selectedItemColor = new Color(0.75f, 0.55f, 0.15f, 1f);
        });
    }

    /// <summary>
    /// Lays out two columns with a running y and hands the widgets to SettingsScreen and Options. A
    /// widget that is not assigned to one of them, or passed on, would be drawn but do nothing.
    /// </summary>
    private static void BuildSettings(PauseMenuUi ui, Transform card)
    {
        const float row = 74f, top = 150f;
        // Left edges of label, control and value. In the left column a label ends at 70 + 420 =
        // 490, a slider at 500 + 260 = 760 and a value at 770 + 120 = 890, just short of the right
        // column at 920.
        float lx = 70, cx = 500, vx = 770;
        float rx = 920, rcx = 1300, rvx = 1560;
        var screen = ui.SettingsPanel.AddComponent<SettingsScreen>();

        // Left column: looking and the game.
        float y = top;
        Label(card, lx, y, L("Look sensitivity", "Чувствительность обзора"));
        // Kept in a local because the slider goes to Options at the end, while its number beside
        // it belongs to SettingsScreen.
        var sens = Slider(card, cx, y, 260);
        screen.sensValue = Value(card, vx, y);
        y += row;
        Label(card, lx, y, L("Touch look", "Обзор касанием"));
        // Options receives these by position: 0 is Half, 1 is Pad, 2 is Stick. They are built
        // without a click action, so keep the order in step with lookNames.
        var controlButtons = new UiButton?[3];
        UiKit.Words[] lookNames = [L("Half", "Половина"), L("Pad", "Панель"), L("Stick", "Стик")];
        // Buttons are 122 wide at a step of 128, so they start at 500, 628 and 756 with gaps of 6.
        for (int i = 0; i < 3; i++)
            controlButtons[i] = UiKit.Button(card, "ControlType" + i, UiKit.TopLeft, Vector2.Zero, new Vector2(cx + i * 128, y + 4), new Vector2(122, 56), lookNames[i], null, fontSize: 26f);
        y += row;
        Label(card, lx, y, L("Invert Y", "Инверсия по вертикали"));
        screen.invertToggle = Toggle(card, cx, y);
        y += row;
        Label(card, lx, y, L("Field of view", "Угол обзора"));
        screen.fovSlider = Slider(card, cx, y, 260);
        screen.fovValue = Value(card, vx, y);
        y += row;
        Label(card, lx, y, L("Interaction outline", "Контур предметов"));
        var outline = Toggle(card, cx, y);
        y += row;
        Label(card, lx, y, L("Language", "Язык"));
        screen.languageDropdown = Dropdown(card, cx, y);
        y += row;
        Label(card, lx, y, L("On-screen controls", "Экранные кнопки"));
        screen.onScreenToggle = Toggle(card, cx, y);
        y += row;
        Label(card, lx, y, L("Ads between activities", "Реклама между делами"));
        // The toggle goes straight to the ads service and is not stored on the screen.
        Services.AdsLinks.InterstitialsToggle(Toggle(card, cx, y));
        // The extra 0.3 of a row sets the button apart from the settings. It starts at 668 + 96.2
        // = 764.2 and ends at 844.2, above the Back button, whose top is at 880.
        y += row * 1.3f;
        ui.ControlsButton = UiKit.Button(card, "ControlsButton", UiKit.TopLeft, Vector2.Zero, new Vector2(lx, y), new Vector2(420, 80), L("Controls…", "Управление…"), ui.Menu.OpenControls, fontSize: 34f);

        // Right column: screen and sound.
        y = top;
        Label(card, rx, y, L("Window", "Окно"));
        screen.windowDropdown = Dropdown(card, rcx, y, 380);
        y += row;
        Label(card, rx, y, L("Resolution", "Разрешение"));
        screen.resolutionDropdown = Dropdown(card, rcx, y, 380);
        y += row;
        Label(card, rx, y, L("Vertical sync", "Синхронизация кадров"));
        screen.vsyncToggle = Toggle(card, rcx, y);
        y += row;
        Label(card, rx, y, L("Post-processing", "Постобработка"));
        var graphics = Dropdown(card, rcx, y, 380);
        // Shared: SettingsScreen and Options both hold this same dropdown, so a change to its
        // entries concerns both.
        screen.graphicsDropdown = graphics;
        y += row;
        Label(card, rx, y, L("Render scale", "Масштаб отрисовки"));
        screen.renderScaleDropdown = Dropdown(card, rcx, y, 380);
        y += row;
        Label(card, rx, y, L("Anti-aliasing", "Сглаживание"));
        screen.antialiasToggle = Toggle(card, rcx, y);
        y += row;
        // The screen gets the slider and value arrays without the names, so the position is what
        // tells the volumes apart. Reordering this list changes which slider sits at which index.
        UiKit.Words[] volumeNames = [L("Master volume", "Общая громкость"), L("Effects", "Эффекты"), L("Engines", "Двигатели"), L("Interface", "Интерфейс")];
        screen.volumeSliders = new UiSlider?[volumeNames.Length];
        screen.volumeValues = new UiText?[volumeNames.Length];
        // These rows start at 594, 668, 742 and 816. The last ends at 880, exactly where the Back
        // button begins, so a fifth row would need more room.
        for (int i = 0; i < volumeNames.Length; i++)
        {
            Label(card, rx, y, volumeNames[i]);
            screen.volumeSliders[i] = Slider(card, rcx, y, 260);
            screen.volumeValues[i] = Value(card, rvx, y);
            y += row;
        }

        UiKit.Button(card, "Back", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(360, 84), L("Back", "Назад"), ui.Menu.Back, fontSize: 36f);

        // The look options live on the always-active menu root: they apply at start, not only once the screen opens.
        ui.Options = ui.Root.AddComponent<Options>(o =>
        {
            o.sensSlider = sens;
            o.controlButtons = controlButtons;
            o.graphicsDropdown = graphics;
            o.outlineToggle = outline;
        });
        // Options is created after the screen, so the link is made once both exist.
        screen.options = ui.Options;
        ui.Settings = screen;
    }

    /// <summary>
    /// Makes one row per entry of ControlRows with a keyboard and a gamepad button, then gives
    /// ControlsScreen parallel arrays in which index i means the same action throughout.
    /// </summary>
    private static void BuildControls(PauseMenuUi ui, Transform card)
    {
        var rows = ControlRows;
        var keys = new UiButton?[rows.Length];
        var pads = new UiButton?[rows.Length];
        // Row i starts at 140 + 46 * i, so row 3 is at 278. The column heads sit 44 above the
        // first row.
        const float top = 140f, row = 46f;
        UiKit.Text(card, "KeyHead", UiKit.TopLeft, Vector2.Zero, new Vector2(700, top - 44), new Vector2(300, 40), L("Keyboard", "Клавиатура"), 26f, color: Subtle);
        UiKit.Text(card, "PadHead", UiKit.TopLeft, Vector2.Zero, new Vector2(1060, top - 44), new Vector2(300, 40), L("Gamepad", "Геймпад"), 26f, color: Subtle);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = top + i * row;
            UiKit.Text(card, "Action", UiKit.TopLeft, Vector2.Zero, new Vector2(90, y), new Vector2(580, 44), rows[i].Name, 27f, TextAlign.MiddleLeft);
            // Label and click action are left empty for ControlsScreen to supply. The plain-string
            // overload is used so that no Translate is attached, which could replace a key's name
            // with a fixed text.
            keys[i] = UiKit.Button(card, "Key " + rows[i].Action, UiKit.TopLeft, Vector2.Zero, new Vector2(700, y + 2), new Vector2(300, 40), "", null, fontSize: 26f);
            pads[i] = UiKit.Button(card, "Pad " + rows[i].Action, UiKit.TopLeft, Vector2.Zero, new Vector2(1060, y + 2), new Vector2(300, 40), "", null, color: new Color(0.3f, 0.3f, 0.42f, 0.92f), fontSize: 26f);
        }
        var message = UiKit.Text(card, "Message", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(1300, 44), "", 28f, color: Accent);
        ui.Controls = ui.ControlsPanel.AddComponent<ControlsScreen>(c =>
        {
            c.actions = rows.Select(r => r.Action).ToArray();
            c.actionNamesEn = rows.Select(r => r.Name.En).ToArray();
            c.actionNamesRu = rows.Select(r => r.Name.Ru).ToArray();
            c.keyButtons = keys;
            c.padButtons = pads;
            c.message = message;
        });
        // The reset button needs a method of this component as its action, so it is built after
        // the component has been added.
        var controls = ui.Controls;
        // Offsets of -220 and 220 place the pair around the middle: Reset covers 330 to 730 of the
        // 1500 card and Back 790 to 1150.
        ui.ResetControlsButton = UiKit.Button(card, "Reset", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(-220, -36), new Vector2(400, 80), L("Reset to defaults", "По умолчанию"), controls.ResetToDefaults, fontSize: 32f);
        UiKit.Button(card, "Back", UiKit.BottomCenter, new Vector2(0.5f, 1), new Vector2(220, -36), new Vector2(360, 80), L("Back", "Назад"), ui.Menu.Back, fontSize: 34f);
    }
}
