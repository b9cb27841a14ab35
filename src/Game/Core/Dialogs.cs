/*
 * Presents one modal dialog at a time and keeps labels in the current language. The first
 * ShowDialog overload does the shared setup and clears what an earlier dialog left; the others
 * call it and then rearrange the text lines, set an icon or attach a callback. A button press runs
 * the callback and then Hide, which the auto-hide routine also uses. Translate works on its own,
 * refreshing its object's text through the language change event.
 */
using System.Collections;
using Roamtown.Game.Ads;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Core;

/// <summary>
/// The one modal dialog presenter: a message from the text table, up to three buttons, optional dimming and
/// 5-second auto-hide, and a callback with the pressed button's index.
/// </summary>
public sealed class Dialogs : Behaviour
{
    public const float AUTO_HIDE_SECONDS = 5f;
    public static readonly ButtonTxt[] YES_NO = [ButtonTxt.YES, ButtonTxt.NO];
    public static readonly ButtonTxt[] OK_ONLY = [ButtonTxt.OK];

    public DialogsTexts? dialogsTexts;
    public SceneObject? background;
    public UiImage? backgroundImage;
    public UiImage? ico;
    public UiText? textDialogIco;
    public UiText? textDialog;
    public UiText? firstLine;
    public UiText? secondLine;
    public UiText? textBtn1, textBtn2, textBtn3;

    public Action<int>? btnPressedCallback;
    private Routine? _autoHide;

    public bool IsShown => background.Alive() && background.ActiveSelf;

    protected override void Awake()
    {
        // A table assigned beforehand is kept; loading is only the fallback.
        dialogsTexts ??= DialogsTexts.Load();
        if (!backgroundImage.Alive() && background.Alive()) backgroundImage = background.GetComponent<UiImage>();
    }

    public void ShowDialog(bool useBackground, bool useAutoDisable, DialogTxt text, ButtonTxt[] textBtns)
    {
        // A dialog shown over another replaces it, and the earlier callback is dropped without
        // being called.
        btnPressedCallback = null;
        SetActive(ico, false);
        // An icon dialog's text would stay on screen under this message.
        SetActive(textDialogIco, false);
        SetText(textDialogIco, "");
        // A timer left from the previous dialog would close this one early: if that dialog opened
        // at 0 seconds and this one at 3, it would vanish after 2 seconds instead of 5.
        if (_autoHide is not null) StopRoutine(_autoHide);
        _autoHide = null;
        if (background.Alive()) background.SetActive(true);
        // The background object has to be active in any case, as IsShown reads it and Hide turns
        // it off; the flag controls only the dimming image.
        if (backgroundImage.Alive()) backgroundImage.Enabled = useBackground;
        if (useAutoDisable) _autoHide = StartRoutine(AutoHide());
        SetActive(firstLine, false);
        SetActive(secondLine, false);
        SetActive(textDialog, true);
        SetText(textDialog, Text(text));
        var labels = new[] { textBtn1, textBtn2, textBtn3 };
        // A null array gives 0 and hides all the buttons, and entries beyond the third are
        // ignored. YES_NO gives 2, so the third button is hidden.
        int count = Math.Min(textBtns?.Length ?? 0, labels.Length);
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            if (!label.Alive()) continue;
            if (i < count) label.Text = dialogsTexts?.GetTranslatedButton(textBtns![i]) ?? DialogsTexts.Missing;
            // The label's parent is the button itself, so switching the parent hides frame and
            // label together.
            var button = label.Transform.Parent;
            if (button.Alive()) button.SceneObject.SetActive(i < count);
        }
    }

    public void ShowDialog(bool useBackground, bool useAutoDisable, DialogTxt text, string secondLineText, ButtonTxt[] textBtns)
    {
        // The shared setup turns the two-line labels off and the single message on, so the switch
        // to two lines has to come after it.
        ShowDialog(useBackground, useAutoDisable, text, textBtns);
        SetActive(firstLine, true);
        SetText(firstLine, Text(text));
        SetActive(secondLine, true);
        SetText(secondLine, secondLineText);
        SetActive(textDialog, false);
    }

    public void ShowDialog(bool useBackground, bool useAutoDisable, DialogTxt text, ButtonTxt[] textBtns, Action<int>? callback)
    {
        ShowDialog(useBackground, useAutoDisable, text, textBtns);
        // Assigned after the inner call, which resets the callback to null.
        btnPressedCallback = callback;
    }

    public void ShowDialog(bool useBackground, bool useAutoDisable, DialogTxt text, string secondLineText, ButtonTxt[] textBtns, Action<int>? callback)
    {
        ShowDialog(useBackground, useAutoDisable, text, secondLineText, textBtns);
        btnPressedCallback = callback;
    }

    public void ShowDialogSprite(bool useBackground, bool useAutoDisable, DialogTxt text, ButtonTxt[] textBtns, UiSprite? icon)
    {
        ShowDialog(useBackground, useAutoDisable, text, textBtns);
        if (ico.Alive())
        {
            ico.Sprite = icon;
            ico.SceneObject.SetActive(true);
        }
        // The setup has just shown the message in the plain label; it is moved to the icon
        // layout's label so that it does not appear twice.
        SetActive(textDialog, false);
        SetActive(textDialogIco, true);
        SetText(textDialogIco, Text(text));
    }

    /// <summary>For the three buttons (0, 1, 2): the callback gets the index, then the dialog hides.</summary>
    public void OnBtnClick(int num)
    {
        var cb = btnPressedCallback;
        if (cb is not null)
        {
            // An exception from the callback is logged and not passed on, so the dialog still
            // hides.
            try { cb(num); }
            catch (Exception e) { Log.Error("[Dialogs] button callback failed: " + e); }
        }
        Hide();
    }

    /// <summary>The offer of money for watching a rewarded ad.</summary>
    public void ShowRewardedAds(int rewardForAds)
    {
        // Index 0 is YES, the first entry of YES_NO. Pressing NO gives 1 and only closes the
        // dialog.
        ShowDialog(true, false, DialogTxt.SHOW_ADS_MONEY, YES_NO, btn =>
        {
            // Without an ads manager the reward is granted at once.
            if (btn == 0) AdsManager.RewardThroughAd(() => MoneyReward(rewardForAds));
        });
    }

    public void MoneyReward(int rewardForAds)
    {
        // Pays at once, with no check that an ad was watched; ShowRewardedAds therefore passes it
        // on as the reward action.
        MoneyService.Add(rewardForAds);
        Analytics.CustomEvent("Add Reward Money");
    }

    public void Hide()
    {
        // A running auto-hide timer is not stopped here. The next ShowDialog stops it, and if it
        // fires before that, it only hides a dialog that is already hidden.
        if (background.Alive()) background.SetActive(false);
        CleanUp();
    }

    protected override void OnDisable() => CleanUp();

    protected override void OnDestroy() => CleanUp();

    private void CleanUp()
    {
        // Also reached when this component is disabled or destroyed, so no callback outlives the
        // dialog. The liveness checks matter there, as the widgets may be gone already.
        btnPressedCallback = null;
        if (ico.Alive()) ico.Sprite = null;
        SetText(textDialog, "");
        SetText(textDialogIco, "");
        SetText(firstLine, "");
        SetText(secondLine, "");
    }

    private IEnumerator AutoHide()
    {
        yield return Wait.Seconds(AUTO_HIDE_SECONDS);
        // Cleared before hiding so that the next ShowDialog does not try to stop a routine that
        // has run its course.
        _autoHide = null;
        Hide();
    }

    /// <summary>
    /// A missing table and a missing entry both show the placeholder text, so a gap is visible on
    /// screen.
    /// </summary>
    private string Text(DialogTxt id) => dialogsTexts?.GetTranslatedText(id) ?? DialogsTexts.Missing;

    private static void SetText(UiText? t, string s)
    {
        if (t.Alive()) t.Text = s;
    }

    private static void SetActive(Component? c, bool on)
    {
        if (c.Alive()) c.SceneObject.SetActive(on);
    }
}

/// <summary>Localises a fixed label or world text, and again whenever the language setting changes.</summary>
public sealed class Translate : Behaviour
{
    public string ru = "";
    public string en = "";

    // Hidden labels miss changes: they catch up when shown again.
    protected override void OnEnable()
    {
        Language.OnChanged += Apply;
        Apply();
    }

    /// <summary>
    /// Without this the event would keep a reference to the object and go on calling it after it is
    /// disabled, and each new enabling would add another handler.
    /// </summary>
    protected override void OnDisable() => Language.OnChanged -= Apply;

    /// <summary>Shows the text of the current language on the label or world text of this object.</summary>
    public void Apply()
    {
        // Any language other than Russian shows the English text.
        var text = Language.IsRussian ? ru : en;
        var label = GetComponent<UiText>();
        if (label.Alive()) label.Text = text;
        var world = GetComponent<TextMesh3D>();
        if (world.Alive()) world.Text = text;
    }
}
