/*
 * Sends each prop request to the list for the prop's type, so carriers and put points need not
 * know which list that is. A carried prop goes through ShowPropPut, which reveals its target, and
 * then PutProp, which hands the filled place to its list; GetPropStatus and SetPropStatus read and
 * change what is remembered. Tuning parts and boxes also involve the tuning controller and the
 * delivery job, whose calls must keep their order relative to the lists. A missing list or helper
 * is skipped, and queries then answer false or null.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>The tuning controller as the prop registry sees it (the tuning subsystem implements it).</summary>
public interface ITuningParts
{
    /// <summary>Hides the parts of the same category shown on the car.</summary>
    void HideShownOfCategory(PropUnitTake take);

    /// <summary>Clears the part the new one replaces.</summary>
    void ClearPrevious(PropUnitPut put);
}

/// <summary>The delivery job as the prop registry sees it.</summary>
public interface IDeliveryJob
{
    /// <summary>
    /// Called before the box's target place is shown.
    /// </summary>
    void BoxTaken(PropUnitTake take);

    void BoxDelivered(PropUnitPut put);
}

/// <summary>Routes every prop request to the list that remembers its kind.</summary>
public sealed class PropsController : Behaviour
{
    public MovablePropsList? movablePropsList;
    public ElectronicsList? electronicsList;
    public FoodList? foodList;
    public TuningList? tuningList;
    public MoneyList? moneyList;
    public CoinsList? coinsList;
    public BoxesList? boxesList;
    public CarPartsMechList? carPartsMechList;
    public CarList? carList;
    public ITuningParts? tuningController;
    public IDeliveryJob? deliveryJob;
    public ITaskList? secondaryTasks;

    /// <summary>
    /// Covers only the types whose lists share the PropsList base; for other types null does not
    /// mean that no list exists.
    /// </summary>
    public PropsList? GetPropsList(PropType type) => type switch
    {
        PropType.Tuning => tuningList.OrNull(),
        PropType.Food => foodList.OrNull(),
        PropType.Electronics => electronicsList.OrNull(),
        PropType.Boxes => boxesList.OrNull(),
        _ => null,
    };

    /// <summary>
    /// PropUnitPut.Start deactivates a place when this is false, so a new type with put points
    /// needs a case here. Money and Coins answer false even though their lists keep flags.
    /// </summary>
    public bool GetPropStatus(PropType type, int num) => type switch
    {
        PropType.Tuning or PropType.Food or PropType.Electronics => GetPropsList(type)?.GetPropStatus(type, num) ?? false,
        PropType.Movable => movablePropsList.OrNull()?.GetPropStatus(type, num) ?? false,
        // A shop's box place shown as the target must not hide itself when it first starts.
        PropType.Boxes => boxesList.OrNull()?.GetPropStatus(type, num) ?? false,
        PropType.CarPartMech => carPartsMechList.OrNull()?.GetPropStatus(type, num) ?? false,
        _ => false,
    };

    /// <summary>
    /// Boxes have no case, so a call for one changes nothing; JobDelivery clears a delivered box
    /// through boxesList directly.
    /// </summary>
    public void SetPropStatus(PropType type, int num, bool enable)
    {
        switch (type)
        {
            case PropType.Tuning or PropType.Food or PropType.Electronics:
                GetPropsList(type)?.SetPropStatus(type, num, enable);
                break;
            case PropType.Money:
                moneyList.OrNull()?.SetPropStatus(type, num, enable);
                break;
            case PropType.Coins:
                coinsList.OrNull()?.SetPropStatus(type, num, enable);
                break;
            case PropType.CarPartMech:
                carPartsMechList.OrNull()?.SetPropStatus(type, num, enable);
                break;
        }
    }

    /// <summary>
    /// A take point without data counts as None and gives false.
    /// </summary>
    public bool HavePropPut(PropUnitTake take)
    {
        var type = take.propData?.Type ?? PropType.None;
        return type is PropType.Tuning or PropType.Food or PropType.Electronics && (GetPropsList(type)?.HavePropPut(take) ?? false);
    }

    public void ShowPropPut(PropUnitTake take, bool enable)
    {
        switch (take.propData?.Type)
        {
            case PropType.Tuning:
                // Must run before the list shows the target: it hides each active place in the
                // category, and would hide the new target as well.
                tuningController?.HideShownOfCategory(take);
                tuningList.OrNull()?.ShowPropPut(take, enable);
                break;
            case PropType.Food:
                foodList.OrNull()?.ShowPropPut(take, enable);
                break;
            case PropType.Electronics:
                electronicsList.OrNull()?.ShowPropPut(take, enable);
                break;
            case PropType.Boxes:
                // The job picks its message from the box number; with its default ranges, box 105
                // lies in 104 to 106 and is sent to electronics.
                deliveryJob?.BoxTaken(take);
                boxesList.OrNull()?.ShowPropPut(take, enable);
                break;
            case PropType.Movable:
                movablePropsList.OrNull()?.ShowPropPut(take, enable);
                break;
            case PropType.CarPartMech:
                carPartsMechList.OrNull()?.ShowPropPut(take, enable);
                break;
        }
    }

    public void PutProp(PropUnitPut put)
    {
        switch (put.propData?.Type)
        {
            case PropType.Tuning:
                // Clearing comes first because the previous part can have the same number as the
                // new one, as when part 3 is put back where it was. Cleared after the list's
                // PutProp, it would end up marked as not fitted.
                tuningController?.ClearPrevious(put);
                // The number is the task's index in the secondary tasks: food 0, tuning 1,
                // electronics 2.
                CompleteTask(put, 1);
                tuningList.OrNull()?.PutProp(put);
                break;
            case PropType.Food:
                CompleteTask(put, 0);
                foodList.OrNull()?.PutProp(put);
                break;
            case PropType.Electronics:
                CompleteTask(put, 2);
                electronicsList.OrNull()?.PutProp(put);
                break;
            case PropType.Boxes:
                boxesList.OrNull()?.PutProp(put);
                // Pays the reward and allows the next box. The job keeps this put point, and its
                // next offer clears the box from boxesList and hides the place.
                deliveryJob?.BoxDelivered(put);
                break;
            case PropType.TransitionProp:
                PutInCar(put);
                break;
            case PropType.Movable:
                movablePropsList.OrNull()?.PutProp(put);
                break;
            case PropType.CarPartMech:
                carPartsMechList.OrNull()?.PutProp(put);
                break;
        }
    }

    private void CompleteTask(PropUnitPut put, int task)
    {
        // A place tied to a chain quest reports to that quest from PropUnitPut.Put instead, so it
        // completes no secondary task.
        if (put.chainQuest is null) secondaryTasks?.TaskCompleted(task);
    }

    private void PutInCar(PropUnitPut put)
    {
        var gc = GameController.Instance.OrNull();
        var tc = gc?.transitionController.OrNull();
        if (tc is not null)
        {
            // The bag is tracked apart from other car items, and PropUnitTake.Done resets them
            // with the same split. The data cannot be null here, since PutProp has already matched
            // its type.
            if (put.propData!.ItemId == PropData.BAG_ID) tc.SetFoodBagPut(put);
            else tc.SetPropUnitPut(put);
        }
        // A car place has type TransitionProp, which does not tell whether the item is an
        // electronics prop or a box, so both lists are asked.
        electronicsList.OrNull()?.HideProp(put);
        boxesList.OrNull()?.HideProp(put);
        gc?.foodBag.OrNull()?.ShowFoodsAtHome(false);
    }
}
