/*
 * Checks that the game's layers, tags and key actions are present in the engine's shared tables
 * and that the engine's own key bindings survive beside them. The tests read those static tables
 * without a host or a setup call, so registration must already have happened.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Core;

public class GameVocabularyTests
{
    [Theory]
    [InlineData("interactive_city", GameLayers.InteractiveCity)]
    [InlineData("Examination", GameLayers.Examination)]
    [InlineData("Player", GameLayers.Player)]
    [InlineData("Vehicle", Layers.Vehicle)]
    public void The_games_layer_names_resolve_to_their_indices(string name, int layer)
    {
        // Looks the layer up in both directions, so a name and its index must belong to each
        // other.
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void The_games_tags_are_known_and_its_keys_bound_without_touching_the_engines_own()
    {
        foreach (var tag in new[] { GameTags.Interactive, GameTags.Hint, GameTags.PlayerFps, GameTags.Player, GameTags.Checkpoint })
            Assert.True(Tags.IsKnown(tag), tag);
        // Gas and MoveForward both sit on W: a driving action may share a key with a walking one
        // without displacing it.
        Assert.Equal(Key.W, KeyBindings.Get(GameActions.Gas)!.Key);
        Assert.Equal(Key.F, KeyBindings.Get(GameActions.Car)!.Key);
        Assert.Equal(Key.W, KeyBindings.Get(InputActions.MoveForward)!.Key);
        Assert.Equal(Key.Escape, KeyBindings.Get(InputActions.Pause)!.Key);

        GameVocabulary.Register(); // a second start changes nothing
        Assert.Equal(GameLayers.InteractiveCity, Layers.NameToLayer(GameLayers.InteractiveCityName));
    }
}
