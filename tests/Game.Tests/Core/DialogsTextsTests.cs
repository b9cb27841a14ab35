/*
 * Covers the lookup of dialog and button texts by id and language, the checks made when the table
 * is loaded, and the Translate component for fixed labels. The language comes from the device in
 * use, which is shared by the whole process, so tests that install a fake one replace it again at
 * the end. Tables are either built in memory, written to the host's data folder or read from the
 * shipped data.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Core;

public class DialogsTextsTests
{
    [Fact]
    public void Texts_are_found_by_name_in_any_case_and_order_and_missing_ones_read_null()
    {
        using var host = new EngineTestHost();
        var fake = new FakeDevice();
        Device.Use(fake);
        // The first entry matches although it is padded and in lower case, and it wins over the
        // later exact NO_MONEY, so the first match in table order counts.
        var table = new DialogsTexts
        {
            dialogTexts =
            [
                new DialogText { ID = "  no_money ", ru = "Нет денег", en = "No money" },
                new DialogText { ID = "HANDS_BUSY", ru = "Руки заняты", en = "Hands busy" },
                new DialogText { ID = "NO_MONEY", ru = "второй", en = "second" },
            ],
            buttonTexts = [new DialogText { ID = "Ok", ru = "ОК", en = "OK" }],
        };
        Assert.Equal("No money", table.GetTranslatedText(DialogTxt.NO_MONEY));
        // A missing entry gives the four-letter string "null", not a null reference.
        Assert.Equal("null", table.GetTranslatedText(DialogTxt.FIND_COIN));
        Assert.Equal("OK", table.GetTranslatedButton(ButtonTxt.OK));
        // The same table now answers in Russian, so the language is read at each lookup and not
        // fixed when the table is made.
        fake.SystemLanguage = SystemLanguage.Russian;
        Assert.Equal("Нет денег", table.GetTranslatedText(DialogTxt.NO_MONEY));
        Device.Use(new DesktopDevice());
    }

    [Fact]
    public void The_shipped_table_has_both_languages_for_every_message_and_button()
    {
        using var host = new EngineTestHost();
        var table = DialogsTexts.Load();
        Assert.NotNull(table);
        foreach (var id in Enum.GetValues<DialogTxt>())
        {
            // Single demands exactly one entry, with the id spelled exactly as in the enum, which
            // is stricter than the lookup itself.
            var e = table!.dialogTexts.Single(t => t.ID == id.ToString());
            Assert.False(string.IsNullOrWhiteSpace(e.ru) || string.IsNullOrWhiteSpace(e.en), id.ToString());
        }
        foreach (var id in Enum.GetValues<ButtonTxt>()) Assert.Single(table!.buttonTexts, t => t.ID == id.ToString());
    }
}

public class DialogsTextsCheckTests
{
    [Fact]
    public void Each_missing_or_bad_entry_of_the_table_is_logged_once_at_load()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        var root = Path.Combine(host.DataDir, "data");
        Directory.CreateDirectory(root);
        // Sends the load to the folder written below instead of the shipped data.
        Assets.DataRoot = root;
        // Gives each id except NO_MONEY a complete entry, so the only faults in the table are the
        // ones added by hand.
        var good = string.Join(",", Enum.GetNames<DialogTxt>().Where(n => n != "NO_MONEY").Select(n => "{\"ID\":\"" + n + "\",\"en\":\"e\",\"ru\":\"р\"}"));
        var buttons = string.Join(",", Enum.GetNames<ButtonTxt>().Select(n => "{\"ID\":\"" + n + "\",\"en\":\"e\",\"ru\":\"р\"}"));
        // Adds an entry without an ID, one with an unknown ID and a FIND_COIN without English
        // text. With the absent NO_MONEY that makes the four expected warnings.
        File.WriteAllText(Path.Combine(root, DialogsTexts.AssetName + ".json"),
            "{\"dialogTexts\":[" + good + ",{\"en\":\"no id\",\"ru\":\"нет\"},{\"ID\":\"HANDS_BUSY_TYPO\",\"en\":\"x\",\"ru\":\"x\"},{\"ID\":\"FIND_COIN\",\"ru\":\"монета\"}],"
            + "\"buttonTexts\":[" + buttons + "]}");

        var table = DialogsTexts.Load();
        // The second load must add no warnings: the count below stays at four, not eight.
        DialogsTexts.Load();
        Assert.NotNull(table);
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("[Dialogs] ", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.Equal(4, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("has no ID"));
        Assert.Contains(warnings, w => w.Contains("HANDS_BUSY_TYPO") && w.Contains("not a known id"));
        Assert.Contains(warnings, w => w.Contains("FIND_COIN") && w.Contains("no \"en\" text"));
        Assert.Contains(warnings, w => w.Contains("no entry for NO_MONEY"));
    }

    [Fact]
    public void The_shipped_table_loads_without_a_warning()
    {
        using var host = new EngineTestHost();
        using var log = Log.Capture();
        Assert.NotNull(DialogsTexts.Load());
        // The prefix is matched at any log level, so an error from the dialog table would fail
        // this as well.
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("[Dialogs] ", StringComparison.Ordinal));
    }
}

public class TranslateTests
{
    [Theory]
    [InlineData(SystemLanguage.Russian, "Прыжок")]
    [InlineData(SystemLanguage.English, "Jump")]
    [InlineData(SystemLanguage.Other, "Jump")]
    public void A_fixed_label_shows_the_players_language_when_it_starts(SystemLanguage language, string expected)
    {
        using var host = new EngineTestHost();
        // The language has to be set before the label starts, since that is when the text is
        // chosen.
        Device.Use(new FakeDevice { SystemLanguage = language });
        try
        {
            var label = new SceneObject("label");
            var text = label.AddComponent<Roamtown.Platform.UI.UiText>(t => t.Text = "?");
            label.AddComponent<Translate>(t =>
            {
                t.en = "Jump";
                t.ru = "Прыжок";
            });
            // The step lets Translate start and put its text in place of the "?".
            host.Step();
            Assert.Equal(expected, text.Text);
        }
        finally
        {
            // Done in a finally block so that the fake device does not outlive a failed assertion
            // and change later tests.
            Device.Use(null);
        }
    }
}
