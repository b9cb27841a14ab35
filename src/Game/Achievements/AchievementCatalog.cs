using System.Text.Json.Serialization;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Achievements;

/// <summary>One service achievement as the game describes it (data/achievements.json).</summary>
public sealed class AchievementInfo
{
    [JsonPropertyName("id")] public string Id { get; set; } = "";
    [JsonPropertyName("title_en")] public string TitleEn { get; set; } = "";
    [JsonPropertyName("title_ru")] public string TitleRu { get; set; } = "";
    [JsonPropertyName("description_en")] public string DescriptionEn { get; set; } = "";
    [JsonPropertyName("description_ru")] public string DescriptionRu { get; set; } = "";
    [JsonPropertyName("icon")] public string Icon { get; set; } = "";
    [JsonPropertyName("hidden")] public bool Hidden { get; set; }
    [JsonPropertyName("localBadge")] public AchieveType LocalBadge { get; set; }
    [JsonPropertyName("trigger")] public string Trigger { get; set; } = "";
    /// <summary>Steps to unlock an incremental achievement; 0 for a plain one.</summary>
    [JsonPropertyName("totalSteps")] public int TotalSteps { get; set; }
    /// <summary>Shown only in development builds.</summary>
    [JsonPropertyName("dev")] public bool Dev { get; set; }

    public string Title(bool ru) => ru ? TitleRu : TitleEn;

    public string Description(bool ru) => ru ? DescriptionRu : DescriptionEn;
}

public sealed class AchievementCatalog
{
    public const string AssetName = "achievements";

    [JsonPropertyName("achievements")] public List<AchievementInfo> Achievements { get; set; } = new();

    private static AchievementCatalog? s_cached;

    static AchievementCatalog() => StaticState.Register(() => s_cached = null);

    /// <summary>The table, read once; empty (logged by the loader) when it is missing or damaged.</summary>
    public static AchievementCatalog Load()
    {
        if (s_cached is not null) return s_cached;
        var c = Assets.LoadSettings<AchievementCatalog>(AssetName) ?? new AchievementCatalog();
        c.Achievements = (c.Achievements ?? new()).Where(a => a is not null && UnlockedCache.LooksLikeId(a.Id ?? "")).ToList();
        return s_cached = c;
    }

    public AchievementInfo? Find(string id) => Achievements.FirstOrDefault(a => a.Id == id);

    /// <summary>What the game-services account must know.</summary>
    public IEnumerable<LocalGameServices.Definition> Definitions() =>
        Achievements.Select(a => new LocalGameServices.Definition(a.Id, Math.Max(0, a.TotalSteps), a.Hidden));
}

/// <summary>The five badge assets, one per <see cref="AchieveType"/>, alive as long as the program.</summary>
public static class LocalBadges
{
    private static readonly Dictionary<AchieveType, AchieveEventNew> s_badges = new();

    static LocalBadges() => StaticState.Register(s_badges.Clear);

    public static void Define(AchieveType type, UiSprite? icon)
    {
        if (type == AchieveType.None || s_badges.ContainsKey(type)) return;
        s_badges[type] = new AchieveEventNew { achiveType = type, ico = icon };
    }

    /// <summary>The badge asset of a type; made without an icon when content has not defined it.</summary>
    public static AchieveEventNew Get(AchieveType type)
    {
        if (!s_badges.TryGetValue(type, out var b)) s_badges[type] = b = new AchieveEventNew { achiveType = type };
        return b;
    }
}
