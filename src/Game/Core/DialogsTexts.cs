using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>One entry of the text table: an id (an enumeration name) and its Russian and English words.</summary>
public sealed class DialogText
{
    public string ID = "";
    public string ru = "";
    public string en = "";
}

/// <summary>The text table of dialog messages and button labels, a settings asset ("dialog_texts").</summary>
public sealed class DialogsTexts
{
    public const string AssetName = "dialog_texts";
    public const string Missing = "null";

    public DialogText[] dialogTexts = [];
    public DialogText[] buttonTexts = [];

    public static DialogsTexts? Load() => Assets.LoadSettings<DialogsTexts>(AssetName);

    public string GetTranslatedText(DialogTxt id) => Lookup(dialogTexts, id.ToString());

    public string GetTranslatedButton(ButtonTxt id) => Lookup(buttonTexts, id.ToString());

    /// <summary>The first entry whose id matches the name regardless of case and surrounding blanks; "null" when none does.</summary>
    public static string Lookup(DialogText[]? entries, string name)
    {
        if (entries is null) return Missing;
        string wanted = name.Trim().ToLowerInvariant();
        foreach (var e in entries)
        {
            if (e is null || (e.ID ?? "").Trim().ToLowerInvariant() != wanted) continue;
            return (Device.Current.IsRussian ? e.ru : e.en) ?? Missing;
        }
        return Missing;
    }
}
