using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// The lock of a car's (or a building's) doors: the matching key in the pocket opens every door at once and is
/// handed back. Locked again whenever its scene loads.
/// </summary>
public class CarLocker : Behaviour, ILockable
{
    public DoorLocker[] doorLockers = [];
    public PropData? keyData;

    protected override void Start()
    {
        for (int i = 0; i < doorLockers.Length; i++)
            if (doorLockers[i].Alive()) doorLockers[i].SetCarLocker(this);
    }

    /// <summary>True when the pocket's key fits: the key goes back and every door unlocks.</summary>
    public bool CheckKey()
    {
        var gc = GameController.Instance.OrNull();
        if (gc is null) return false;
        var key = DoorLocker.PocketKey(gc);
        if (key is null)
        {
            DoorLocker.Refuse(gc, DialogTxt.NO_KEY);
            return false;
        }
        if (keyData is null || key.Num != keyData.Num)
        {
            DoorLocker.Refuse(gc, DialogTxt.ANOTHER_KEY);
            return false;
        }
        gc.pocket.OrNull()?.PutProp(keyData);
        UnlockAllLockers();
        return true;
    }

    public void UnlockAllLockers()
    {
        for (int i = 0; i < doorLockers.Length; i++)
            if (doorLockers[i].Alive()) doorLockers[i].Unlock();
        // The player opened it standing by the car: its load space offers his load now, not only on his next approach.
        GetComponent<PropsInCar>().OrNull()?.CheckHands();
    }

    bool ILockable.IsLocked => IsCarLocked();

    /// <summary>For the car's load space: locked when the first door's lock is missing or shut.</summary>
    public bool IsCarLocked() => doorLockers.Length == 0 || !doorLockers[0].Alive() || doorLockers[0].IsLocked;
}
