using Roamtown.Platform;

namespace Roamtown.Content.Quests;

/// <summary>"quest_line.json": the main story's stages in order, with the people, goods and places they use.</summary>
public sealed class QuestLineTable
{
    public const string AssetName = "quest_line";

    public sealed class Words
    {
        public string en = "";
        public string ru = "";
    }

    public sealed class Stage
    {
        public int globalId = -1;
        public int questNum;
        public int stageNum;
        public string kind = "";
        public string giver = "";
        public string prop = "";
        public string propSpot = "";
        public string place = "";
        public string replace = "";
        public string thanks = "";
        public Words tip = new();
    }

    public List<Stage?> stages = new();

    private static readonly TaggedLog s_log = Log.Tagged("Quests");

    /// <summary>
    /// The stages that can be built: a row with an unknown kind, a repeated or negative id, or a person, good or
    /// place the city does not have is left out with one error line; the rest of the line plays.
    /// </summary>
    public static List<Stage> Valid(QuestLineTable? table, Func<Stage, string?> problem)
    {
        var result = new List<Stage>();
        if (table?.stages is null) return result;
        for (int i = 0; i < table.stages.Count; i++)
        {
            var s = table.stages[i];
            string? why = s is null ? "empty row"
                : s.globalId < 0 ? "no globalId"
                : s.kind is not ("Bring" or "Find") ? "unknown kind \"" + s.kind + "\""
                : result.Any(r => r.globalId == s.globalId) ? "globalId " + s.globalId + " is used twice"
                : problem(s);
            if (why is null) result.Add(s!);
            else s_log.Error(AssetName + " row " + i + " left out: " + why);
        }
        return result;
    }
}
