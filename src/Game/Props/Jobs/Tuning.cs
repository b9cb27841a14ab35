using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>
/// A car that can be dressed up: its parts in categories of interchangeable places (sets of wheels, spoilers, body
/// kits); fitting one part of a category removes the one fitted before.
/// </summary>
public sealed class TuningOnCar : Behaviour
{
    public sealed class TuningCategory
    {
        public PropUnitPut[] tuningUnits = [];
    }

    public TuningCategory[] tuningCategories = [];

    /// <summary>The place of the part fitted before the current change, or none.</summary>
    public PropUnitPut? prevProp;

    /// <summary>The first category with a place of this number, or -1.</summary>
    public int CategoryOf(int num)
    {
        for (int c = 0; c < tuningCategories.Length; c++)
            if (tuningCategories[c]?.tuningUnits.Any(u => u.Alive() && u.propData?.Num == num) == true) return c;
        return -1;
    }

    /// <summary>Hides every shown place of the category; the last one hidden is the part being replaced.</summary>
    public void ResetSimilarTuning(int category)
    {
        if (category < 0 || category >= tuningCategories.Length || tuningCategories[category] is null) return;
        foreach (var u in tuningCategories[category].tuningUnits)
        {
            if (!u.Alive() || !u.SceneObject.ActiveSelf) continue;
            u.ShowGameObj(false);
            prevProp = u;
        }
    }

    /// <summary>The replaced part is no longer fitted.</summary>
    public void ResetPrevProp()
    {
        var prev = prevProp;
        prevProp = null;
        var d = prev.OrNull()?.propData;
        if (d is null) return;
        var pc = GameController.Instance.OrNull()?.propsController.OrNull();
        pc?.SetPropStatus(PropType.Tuning, d.Num, false);
    }
}

/// <summary>Finds the tuning car a part belongs to and lets it swap the part of the same category.</summary>
public sealed class TuningController : Behaviour, ITuningParts
{
    /// <summary>The tuning car last looked at.</summary>
    public TuningOnCar? tuningOnCar;

    private static CarList? Cars => GameController.Instance.OrNull()?.propsController.OrNull()?.carList.OrNull();

    /// <summary>Called when a tuning part is picked up or put back.</summary>
    public void HidePropPut(PropUnitTake prop)
    {
        var cars = Cars;
        int num = prop.propData?.Num ?? int.MinValue;
        if (cars is null) return;
        foreach (var entry in cars.cars)
        {
            var car = entry?.car;
            tuningOnCar = car.Alive() ? car.SceneObject.GetComponent<TuningOnCar>() : null;
            if (tuningOnCar is null) continue;
            int category = tuningOnCar.CategoryOf(num);
            if (category < 0) continue;
            tuningOnCar.ResetSimilarTuning(category);
            return;
        }
    }

    /// <summary>Called just before a tuning part is put on the car.</summary>
    public void ResetPrevProp() => tuningOnCar.OrNull()?.ResetPrevProp();

    void ITuningParts.HideShownOfCategory(PropUnitTake take) => HidePropPut(take);

    void ITuningParts.ClearPrevious(PropUnitPut put)
    {
        ResetPrevProp();
        // A part taken and put back earlier leaves no previous part to clear: whatever else of the category is
        // still recorded as fitted goes too, so a restart never shows two sets of wheels.
        var car = tuningOnCar.OrNull();
        int num = put.propData?.Num ?? int.MinValue;
        int category = car?.CategoryOf(num) ?? -1;
        if (category < 0) return;
        var pc = GameController.Instance.OrNull()?.propsController.OrNull();
        foreach (var u in car!.tuningCategories[category].tuningUnits)
        {
            var d = u.OrNull()?.propData;
            if (d is null || d.Num == num) continue;
            if (u.SceneObject.ActiveSelf) u.ShowGameObj(false);
            pc?.tuningList.OrNull()?.SetPropStatusIfFitted(d.Num);
        }
    }
}
