/*
 * Drives the Dialogs component through its public calls and reads back the texts, active objects
 * and money that result. Build wires a dialog to a small text table and bare UI objects, and each
 * test disposes the host it returns. Time moves only when a test steps the host, which makes the
 * auto-hide delay exact. The tests cover button callbacks, auto-hide, the two-line, icon and plain
 * forms, and the offer of money for an ad.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Core;

public class DialogsTests
{
    private static (EngineTestHost host, Dialogs d, UiText[] labels) Build()
    {
        var host = new EngineTestHost();
        // The background starts inactive, so whatever a test finds visible was switched on by a
        // dialog call.
        var bg = new SceneObject("background", active: false);
        UiText T(string n, Transform? parent = null) => new SceneObject(n, parent ?? bg.Transform).AddComponent<UiText>();
        // Each label gets a button object of its own as parent, because the tests read a button's
        // visibility from the label's parent.
        var labels = Enumerable.Range(0, 3).Select(i => T("label" + i, new SceneObject("button" + i, bg.Transform).Transform)).ToArray();
        var d = new SceneObject("dialogs").AddComponent<Dialogs>(x =>
        {
            // FIND_COIN is left out of this table on purpose: the auto-hide test expects the text
            // "null" for it.
            x.dialogsTexts = new DialogsTexts
            {
                dialogTexts = [new DialogText { ID = "NO_MONEY", en = "No money", ru = "Нет" }, new DialogText { ID = "SHOW_ADS_MONEY", en = "Ad?", ru = "Реклама?" }],
                buttonTexts = [new DialogText { ID = "YES", en = "Yes" }, new DialogText { ID = "NO", en = "No" }, new DialogText { ID = "OK", en = "OK" }],
            };
            x.background = bg;
            x.backgroundImage = bg.AddComponent<UiImage>();
            x.textDialog = T("text");
            x.textDialogIco = T("textIco");
            x.ico = new SceneObject("ico", bg.Transform).AddComponent<UiImage>();
            x.firstLine = T("first");
            x.secondLine = T("second");
            x.textBtn1 = labels[0];
            x.textBtn2 = labels[1];
            x.textBtn3 = labels[2];
        });
        return (host, d, labels);
    }

    [Fact]
    public void Buttons_are_labelled_and_shown_by_count_and_the_callback_gets_the_index_before_hiding()
    {
        var (host, d, labels) = Build();
        using var _ = host;
        int? got = null;
        bool shownDuringCallback = false;
        // The callback notes whether the dialog is still up while it runs, which is how the test
        // proves that hiding comes after it.
        d.ShowDialog(true, false, DialogTxt.NO_MONEY, Dialogs.YES_NO, i => { got = i; shownDuringCallback = d.IsShown; });
        Assert.True(d.IsShown);
        Assert.True(d.backgroundImage!.Enabled);
        Assert.Equal("No money", d.textDialog!.Text);
        Assert.Equal(new[] { "Yes", "No" }, labels.Take(2).Select(l => l.Text));
        // YES_NO has two entries, so the third button must be off.
        Assert.Equal(new[] { true, true, false }, labels.Select(l => l.Transform.Parent!.SceneObject.ActiveSelf));
        d.OnBtnClick(1);
        Assert.Equal(1, got);
        Assert.True(shownDuringCallback);
        Assert.False(d.IsShown);
        Assert.Equal("", d.textDialog.Text);
    }

    [Fact]
    public void Auto_hide_runs_after_five_seconds_unless_a_replacement_without_it_cancels_it()
    {
        var (host, d, _) = Build();
        using var __ = host;
        d.ShowDialog(false, true, DialogTxt.NO_MONEY, []);
        // 4.9 seconds is just short of the five. Showing the dialog again restarts the count, so
        // it is still up 9.8 seconds after the first call and goes 5.1 seconds after the second.
        host.StepSeconds(4.9);
        Assert.True(d.IsShown);
        d.ShowDialog(false, true, DialogTxt.NO_MONEY, []); // the same again restarts the wait
        host.StepSeconds(4.9);
        Assert.True(d.IsShown);
        host.StepSeconds(0.2);
        Assert.False(d.IsShown);

        // The hide pending from this dialog would fall four seconds into the next one. The next
        // one still being up after ten seconds shows that the wait was cancelled.
        d.ShowDialog(false, true, DialogTxt.NO_MONEY, Dialogs.OK_ONLY);
        host.StepSeconds(1);
        d.ShowDialog(false, false, DialogTxt.FIND_COIN, Dialogs.OK_ONLY);
        host.StepSeconds(10);
        Assert.True(d.IsShown);
        Assert.Equal("null", d.textDialog!.Text); // no entry for it in this table
        d.OnBtnClick(0);
        Assert.False(d.IsShown);
    }

    [Fact]
    public void The_two_line_form_and_the_money_offer()
    {
        var (host, d, _) = Build();
        using var __ = host;
        // Records events in place of the real analytics, so that the reward event can be counted
        // at the end.
        var analytics = new FakeAnalytics();
        Analytics.Use(analytics);
        d.ShowDialog(false, false, DialogTxt.NO_MONEY, "3 / 10", Dialogs.OK_ONLY);
        Assert.True(d.firstLine!.SceneObject.ActiveSelf && d.secondLine!.SceneObject.ActiveSelf);
        Assert.False(d.textDialog!.SceneObject.ActiveSelf);
        Assert.Equal("3 / 10", d.secondLine.Text);

        d.ShowRewardedAds(500);
        Assert.True(d.backgroundImage!.Enabled);
        // Button 1 refuses the offer and pays nothing. Button 0 accepts, and the 500 must be in
        // the balance as soon as the click returns.
        d.OnBtnClick(1);
        Assert.Equal(0, MoneyService.Value);
        d.ShowRewardedAds(500);
        d.OnBtnClick(0);
        Assert.Equal(500, MoneyService.Value);
        // Two offers were made and one was accepted, so a single event also shows that a refusal
        // logs none.
        Assert.Single(analytics.Events, e => e.Name == "Add Reward Money");
    }

    [Fact]
    public void A_plain_dialog_after_an_icon_dialog_shows_only_its_own_message()
    {
        var (host, d, _) = Build();
        using var __ = host;
        // With a null sprite the message still goes to the icon form's own text field, not to
        // textDialog.
        d.ShowDialogSprite(false, false, DialogTxt.NO_MONEY, Dialogs.OK_ONLY, null);
        Assert.True(d.textDialogIco!.SceneObject.ActiveSelf);
        Assert.Equal("No money", d.textDialogIco.Text);

        d.ShowDialog(false, false, DialogTxt.SHOW_ADS_MONEY, Dialogs.OK_ONLY);
        // Gathers what a player could read from all four text fields, so a message left over from
        // the icon form would appear as a second item.
        var visible = new[] { d.textDialog!, d.textDialogIco, d.firstLine!, d.secondLine! }
            .Where(t => t.SceneObject.ActiveInHierarchy && t.Text.Length > 0).Select(t => t.Text);
        Assert.Equal(new[] { "Ad?" }, visible);
        Assert.False(d.ico!.SceneObject.ActiveSelf);

        d.ShowDialogSprite(false, false, DialogTxt.NO_MONEY, Dialogs.OK_ONLY, null);
        d.OnBtnClick(0);
        // Closing must empty the icon form's text too, or it could come back with a later dialog.
        Assert.Equal("", d.textDialogIco.Text);
    }
}
