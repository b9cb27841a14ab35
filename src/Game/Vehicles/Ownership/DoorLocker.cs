/*
 * Guards a door's use event: an unlocked door passes it on, a locked one first needs a key from
 * the pocket that the shared CarLocker accepts. CarLocker links itself to its doors in its Start
 * and unlocks them together; nothing here locks a door again.
 */
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>One locked door: its use goes through here and reaches <see cref="onUse"/> only once unlocked.</summary>
public class DoorLocker : Behaviour
{
    public readonly SceneEvent onUse = new();
    public CarLocker? carLocker;

    public bool IsLocked { get; private set; } = true;

    /// <summary>For the door's use event.</summary>
    public void OpenDoor()
    {
        if (!IsLocked)
        {
            onUse.Invoke();
            return;
        }
        var gc = GameController.Instance.OrNull();
        if (gc is not null && PocketKey(gc) is null)
        {
            Refuse(gc, DialogTxt.NO_KEY);
            return;
        }
        // CheckKey shows its own refusal for a wrong key, so failure needs no dialog here.
        if (carLocker.Alive() && carLocker.CheckKey())
        {
            onUse.Invoke();
            // Covers a door that is missing from the locker's own list.
            Unlock();
        }
    }

    public void Unlock() => IsLocked = false;

    public void SetCarLocker(CarLocker locker) => carLocker = locker;

    /// <summary>
    /// Null for an empty pocket and equally for a held prop that is not a key.
    /// </summary>
    internal static PropData? PocketKey(GameController gc)
    {
        var d = gc.pocket.OrNull()?.PropInHands?.propData;
        return d is { Type: PropType.Keys } ? d : null;
    }

    internal static void Refuse(GameController gc, DialogTxt text) =>
        gc.dialogs.OrNull()?.ShowDialog(false, true, text, Dialogs.OK_ONLY);
}
