/*
 * Fills the registries that the engine and the game code read: vocabulary, prop icons, scenes,
 * characters and buildings, all through one static call.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>Registers the game's words, scenes and prefabs with the running engine.</summary>
public static class GameContent
{
    public static void Register()
    {
        GameVocabulary.Register();
        // Assigned only while still null, so a resolver set earlier stays in place.
        Game.Props.PropCatalog.IconResolver ??= Props.PropIcons.Get;
        Scenes.Register(new BootstrapScene());
        Scenes.Register(new GameScene());
        Scenes.Register(new ZoneAScene());
        Scenes.Register(new ZoneBScene());
        Scenes.Register(new ZoneCScene());
        Scenes.Register(new Services.DevRoomScene());
        Scenes.Register(new Racing.DevRaceScene());
        People.CharacterPrefabs.Register();
        World.BuildingCatalogue.Register();
        World.StreamedBuildings.Register();
    }
}
