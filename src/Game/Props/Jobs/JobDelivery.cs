using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>
/// The delivery job: one random box is put out at the depot; carried (by car) to the shop its number belongs to and
/// put at that shop's place, it is paid. The next box is offered once the last one has been delivered.
/// </summary>
public sealed class JobDelivery : Behaviour, IDeliveryJob
{
    public PropUnitTake[] boxes = [];
    public int rewardForJob = 500;
    public PropUnitPut? currentPropPut;
    public bool isBoxShow;
    public int minNumTuning = 101, maxNumTuning = 103;
    public int minNumElectronics = 104, maxNumElectronics = 106;
    public int minNumFood = 107, maxNumFood = 109;

    /// <summary>Chooses the box; tests may seed it.</summary>
    public Random random = Rand.NewGenerator();

    protected override void Start()
    {
        isBoxShow = true;
        HideAll();
    }

    private void HideAll()
    {
        foreach (var b in boxes)
            if (b.Alive()) b.SceneObject.SetActive(false);
    }

    private static PropsController? Registry => GameController.Instance.OrNull()?.propsController.OrNull();

    /// <summary>Offers the next box; wired to arriving at the depot.</summary>
    public void ShowNewBox()
    {
        if (!isBoxShow) return;
        isBoxShow = false;
        HideAll();
        var live = boxes.Where(b => b.Alive()).ToArray();
        if (live.Length > 0) live[random.Next(live.Length)].SceneObject.SetActive(true);
        if (currentPropPut is null) return;
        // The delivered box leaves its shop.
        var d = currentPropPut.propData;
        var list = Registry?.boxesList.OrNull();
        var place = d is null ? null : list?.Find(d.Type, d.Num);
        if (place is not null && d is not null)
        {
            list!.SetPropStatus(d.Type, d.Num, false);
            place.ShowGameObj(false);
        }
        currentPropPut = null;
    }

    /// <summary>A box was picked up: where it goes.</summary>
    public void BoxTaked(PropUnitTake prop)
    {
        int num = prop.propData?.Num ?? int.MinValue;
        DialogTxt? where = num >= minNumTuning && num <= maxNumTuning ? DialogTxt.DELIVER_TUNING
            : num >= minNumElectronics && num <= maxNumElectronics ? DialogTxt.DELIVER_ELECTRONICS
            : num >= minNumFood && num <= maxNumFood ? DialogTxt.DELIVER_FOOD
            : null;
        if (where is { } text) GameController.Instance.OrNull()?.dialogs.OrNull()?.ShowDialog(false, true, text, Dialogs.OK_ONLY);
    }

    /// <summary>A box was put at its shop's place (after the boxes list recorded it): paid.</summary>
    public void PutBoxInStore(PropUnitPut put)
    {
        MoneyService.Add(rewardForJob);
        currentPropPut = put;
        isBoxShow = true;
    }

    void IDeliveryJob.BoxTaken(PropUnitTake take) => BoxTaked(take);

    void IDeliveryJob.BoxDelivered(PropUnitPut put) => PutBoxInStore(put);
}
