using System.Text.Json.Nodes;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>
/// The data tables the game scene and the start zone read while they build, read on workers from launch: each
/// first read of a table type costs the main thread tens of milliseconds of serializer setup otherwise.
/// </summary>
public static class SettingsTables
{
    public static readonly (Type Type, string Name)[] ReadAtStart =
    [
        (typeof(World.ClipTable), World.SoundClips.TableName),
        (typeof(World.ZoneTable), World.ZoneTable.AssetName),
        (typeof(Game.Core.DialogsTexts), Game.Core.DialogsTexts.AssetName),
        (typeof(Game.Achievements.AchievementCatalog), Game.Achievements.AchievementCatalog.AssetName),
        (typeof(Game.Ads.AdsSettings), Game.Ads.AdsSettings.AssetName),
        (typeof(Game.Ads.StoreLinks), Game.Ads.StoreLinks.AssetName),
        (typeof(AdNetworkConfig), Services.ServicesBootstrap.AdNetworksTable),
        (typeof(HardwareProfileTable), Services.ServicesBootstrap.DeviceProfilesTable),
        (typeof(Services.BadgeHud.BadgeTable), Services.BadgeHud.TableName),
        (typeof(Game.Props.PropTableFile), Game.Props.PropCatalog.AssetName),
        (typeof(Props.CarPartTable), Props.CarPartTable.AssetName),
        (typeof(Game.Racing.RaceTable), Game.Racing.RaceTable.AssetName),
        (typeof(Game.Racing.RivalTable), Game.Racing.RivalTable.AssetName),
        (typeof(World.BuildingAssetTable), World.BuildingCatalogue.TableName),
        (typeof(People.CharacterTable), People.CharacterTable.AssetName),
        (typeof(Quests.QuestLineTable), Quests.QuestLineTable.AssetName),
        (typeof(Quests.TutorialSetup.Table), Quests.TutorialSetup.TableName),
        (typeof(Quests.QuestHud.TaskTable), Quests.QuestHud.TableName),
        (typeof(Quests.ChainWorld.RouteTable), Quests.ChainWorld.RoutesTable),
        (typeof(JsonNode), Game.Quests.ChainPresetTable.AssetName),
        (typeof(Traffic.TrafficCarTable), Traffic.TrafficCarTable.AssetName),
        (typeof(Traffic.SplinePathTable), Traffic.SplinePathTable.AssetName),
        (typeof(Traffic.LaneTable), Traffic.LaneTable.AssetName),
    ];

    /// <summary>Starts reading every table of <see cref="ReadAtStart"/>; the scenes' own reads then find them.</summary>
    public static void Prefetch()
    {
        foreach (var (type, name) in ReadAtStart) Assets.PrefetchSettings(type, name);
    }
}
