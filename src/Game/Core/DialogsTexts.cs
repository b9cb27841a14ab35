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

    /// <summary>The shipped table, checked once when first loaded: each missing or bad entry is logged.</summary>
    public static DialogsTexts? Load()
    {
        var table = Assets.LoadSettings<DialogsTexts>(AssetName);
        if (table is not null && s_checked.TryAdd(table, s_checked))
        {
            foreach (var problem in table.Problems()) Log.Warn("[Dialogs] " + AssetName + ": " + problem);
        }
        return table;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DialogsTexts, object> s_checked = new();

    /// <summary>What a player would see as "null" or a wrong word: entries without id or words, unknown ids, ids without entry.</summary>
    public IEnumerable<string> Problems()
    {
        foreach (var p in Problems("dialogTexts", dialogTexts, Enum.GetNames<DialogTxt>())) yield return p;
        foreach (var p in Problems("buttonTexts", buttonTexts, Enum.GetNames<ButtonTxt>())) yield return p;
    }

    private static IEnumerable<string> Problems(string list, DialogText[]? entries, string[] ids)
    {
        var known = new HashSet<string>(ids.Select(i => i.ToLowerInvariant()));
        var seen = new HashSet<string>();
        entries ??= [];
        for (int i = 0; i < entries.Length; i++)
        {
            var e = entries[i];
            if (e is null)
            {
                yield return list + "[" + i + "] is empty";
                continue;
            }
            string id = (e.ID ?? "").Trim().ToLowerInvariant();
            string label = list + "[" + i + "]" + (id.Length > 0 ? " \"" + e.ID!.Trim() + "\"" : "");
            if (id.Length == 0) yield return label + " has no ID";
            else if (!known.Contains(id)) yield return label + " is not a known id";
            else seen.Add(id);
            if (string.IsNullOrWhiteSpace(e.en)) yield return label + " has no \"en\" text";
            if (string.IsNullOrWhiteSpace(e.ru)) yield return label + " has no \"ru\" text";
        }
        foreach (var id in ids)
        {
            if (!seen.Contains(id.ToLowerInvariant())) yield return list + " has no entry for " + id;
        }
    }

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
            return (Language.IsRussian ? e.ru : e.en) ?? Missing;
        }
        return Missing;
    }
}
