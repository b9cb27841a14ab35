/*
 * Checks that rebinding a key or button swaps with a conflicting action of the same mode, that the
 * change is stored, and that a reset removes it. KeyBindings holds the live bindings and Prefs the
 * stored ones; KeyRebinding keeps the two in step.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Core;

public class KeyRebindingTests
{
    [Theory]
    // Walking actions swap among themselves; a driving key of the same letter is no conflict.
    [InlineData(GameActions.Jump, Key.W, InputActions.MoveForward, Key.Space)]
    [InlineData(GameActions.Gas, Key.Space, GameActions.Handbrake, Key.W)]
    [InlineData(GameActions.Use, Key.F, GameActions.Car, Key.E)]
    [InlineData(GameActions.Run, Key.C, null, Key.None)]
    // The alternative key of another action is swapped into that slot.
    [InlineData(GameActions.Jump, Key.Up, InputActions.MoveForward, Key.Space)]
    public void Rebinding_swaps_only_with_an_action_of_the_same_mode(string action, Key key, string? swapped, Key swappedGets)
    {
        using var host = new EngineTestHost();
        var before = swapped is null ? null : KeyBindings.Get(swapped);
        // The return value names the action that was swapped with, or is null when the key was
        // free in that mode.
        Assert.Equal(swapped, KeyRebinding.RebindKey(action, key));
        Assert.Equal(key, KeyBindings.Get(action)!.Key);
        if (swapped is not null)
        {
            var after = KeyBindings.Get(swapped)!;
            // The old key goes into the slot that lost its key. When Jump takes Up, MoveForward's
            // alternative, Space lands in AltKey and W stays.
            Assert.True(after.Key == swappedGets || after.AltKey == swappedGets, swapped + " got " + after);
            Assert.NotEqual(before, after);
        }
        // The key is stored by name, under the prefix plus the action.
        Assert.Equal(key.ToString(), Prefs.GetString(KeyRebinding.KeyPrefix + action));
    }

    [Fact]
    public void Stored_bindings_come_back_after_a_fresh_start_and_reset_forgets_them()
    {
        using var host = new EngineTestHost();
        KeyRebinding.RebindKey(GameActions.Use, Key.G);
        KeyRebinding.RebindButton(GameActions.Jump, GamepadButton.FaceLeft); // Use's button: swapped
        // Jump had FaceDown, so Use receives it in exchange.
        Assert.Equal(GamepadButton.FaceDown, KeyBindings.Get(GameActions.Use)!.Button);
        // Clears only the live bindings, so what LoadStored brings back must come from the
        // preferences.
        KeyBindings.ResetToDefaults(); // what a new process starts from
        KeyRebinding.LoadStored();
        Assert.Equal(Key.G, KeyBindings.Get(GameActions.Use)!.Key);
        Assert.Equal(GamepadButton.FaceLeft, KeyBindings.Get(GameActions.Jump)!.Button);

        KeyRebinding.ResetToDefaults();
        // Loading again after the reset would bring G back if the stored value had survived.
        KeyRebinding.LoadStored();
        Assert.Equal(Key.E, KeyBindings.Get(GameActions.Use)!.Key);
        Assert.False(Prefs.HasKey(KeyRebinding.KeyPrefix + GameActions.Use));
    }
}
