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
        Assert.Equal("null", table.GetTranslatedText(DialogTxt.FIND_COIN));
        Assert.Equal("OK", table.GetTranslatedButton(ButtonTxt.OK));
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
            var e = table!.dialogTexts.Single(t => t.ID == id.ToString());
            Assert.False(string.IsNullOrWhiteSpace(e.ru) || string.IsNullOrWhiteSpace(e.en), id.ToString());
        }
        foreach (var id in Enum.GetValues<ButtonTxt>()) Assert.Single(table!.buttonTexts, t => t.ID == id.ToString());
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
            host.Step();
            Assert.Equal(expected, text.Text);
        }
        finally
        {
            Device.Use(null);
        }
    }
}
