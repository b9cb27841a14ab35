using System.Globalization;
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>
/// The parts of the car assembled in the workshop. Part i is hidden part i in the city, workshop part i and
/// installation place i on the car; its element is −1 hidden, 0 found (waiting at the workshop), 1 installed.
/// </summary>
public class CarPartsMechList : PropsList
{
    public const int HIDDEN = -1, FOUND = 0, INSTALLED = 1;

    /// <summary>The hidden parts in the city; an entry may be empty for a part that starts at the workshop.</summary>
    public PropUnitTake?[] propUnitHide = [];

    /// <summary>The found parts waiting at the workshop.</summary>
    public PropUnitTake?[] propUnitTake = [];

    /// <summary>Chooses the radar target; tests may seed it.</summary>
    public Random random = Rand.NewGenerator();

    public CarPartsMechList() => defaultValue = HIDDEN;

    protected override void Awake()
    {
        Load();
        for (int i = 0; i < propUnitHide.Length; i++)
            if (propUnitHide[i].Alive()) propUnitHide[i]!.SceneObject.SetActive(ElementIs(i, HIDDEN));
        for (int i = 0; i < propUnitTake.Length; i++)
            if (propUnitTake[i].Alive()) propUnitTake[i]!.SceneObject.SetActive(ElementIs(i, FOUND));
    }

    /// <summary>The state of part i, or <see cref="HIDDEN"/> outside the array.</summary>
    public int StateOf(int i) => i >= 0 && i < curPropUnitArray.Length ? curPropUnitArray[i] : HIDDEN;

    /// <summary>The index of the part with this number: by the places, else by the workshop or hidden parts.</summary>
    public int PartIndex(int num)
    {
        int i = IndexOf(PropType.CarPartMech, num);
        if (i >= 0) return i;
        i = Array.FindIndex(propUnitTake, t => t.OrNull()?.propData?.Num == num);
        return i >= 0 ? i : Array.FindIndex(propUnitHide, t => t.OrNull()?.propData?.Num == num);
    }

    public int OverrideCount => overrideStateNums.Count(i => i >= 0 && i < curPropUnitArray.Length);

    public int FoundAmount => curPropUnitArray.Count(v => v is FOUND or INSTALLED);

    public int InstalledAmount => curPropUnitArray.Count(v => v == INSTALLED);

    public bool IsCarAssembled => InstalledAmount == propUnitTake.Length;

    public bool IsAllItemsFinded => FoundAmount == propUnitHide.Length;

    public bool IsVisibleItemsFinded => RadarTarget is null;

    /// <summary>True when the part depends on nothing or what it depends on is installed.</summary>
    public bool TryToGetCarPartMech(PropUnitTake prop)
    {
        var dep = prop.depends;
        if (dep is null) return true;
        return StateOf(PartIndex(dep.Num)) == INSTALLED;
    }

    /// <summary>A hidden part used in the city: it is found and waits at the workshop.</summary>
    public void CarPartMechFinded(PropUnitTake prop)
    {
        var d = prop.propData;
        if (d is null) return;
        int i = PartIndex(d.Num);
        if (i < 0 || i >= curPropUnitArray.Length) return;
        // Finding never undoes an installation.
        if (curPropUnitArray[i] != INSTALLED) curPropUnitArray[i] = FOUND;
        if (saveState) Save();
        if (i < propUnitHide.Length && propUnitHide[i].Alive()) propUnitHide[i]!.SceneObject.SetActive(false);
        if (i < propUnitTake.Length && propUnitTake[i].Alive()) propUnitTake[i]!.SceneObject.SetActive(curPropUnitArray[i] == FOUND);
        int overrides = OverrideCount;
        Dialogs()?.ShowDialog(false, true, DialogTxt.FOUND_CAR_PART,
            Num(FoundAmount - overrides) + " / " + Num(propUnitHide.Length - overrides), [ButtonTxt.YEAH]);
    }

    public override void PutProp(PropUnitPut put)
    {
        base.PutProp(put);
        var dialogs = Dialogs();
        if (dialogs is null) return;
        if (IsCarAssembled) dialogs.ShowDialog(false, true, DialogTxt.FULL_ASSEMBLED_CAR, [ButtonTxt.YEAH]);
        else dialogs.ShowDialog(false, true, DialogTxt.INSTALLED_CAR_PART, Num(InstalledAmount) + " / " + Num(propUnitTake.Length), [ButtonTxt.YEP]);
    }

    /// <summary>
    /// A hidden part still in the city, or the object standing for it on the radar (a part in a closed space is
    /// represented by its proxy outside; without an active proxy it cannot be searched for). Null when none is left.
    /// </summary>
    public SceneObject? RadarTarget
    {
        get
        {
            var found = new List<SceneObject>();
            foreach (var hide in propUnitHide)
            {
                if (!hide.Alive() || !hide!.SceneObject.ActiveInHierarchy) continue;
                var item = hide.GetComponent<HiddenItem>();
                if (item is null) found.Add(hide.SceneObject);
                else if (item.proxy.Alive() && item.proxy!.SceneObject.ActiveInHierarchy) found.Add(item.proxy.SceneObject);
            }
            if (found.Count == 0)
            {
                Log.Info("[CarPartsMechList] no objects there");
                return null;
            }
            return found[random.Next(found.Count)];
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static Dialogs? Dialogs() => GameController.Instance.OrNull()?.dialogs.OrNull();
}

/// <summary>On a hidden part in a closed space: the object that stands for it on the radar from outside.</summary>
public sealed class HiddenItem : Behaviour
{
    public Transform? proxy;
}

/// <summary>On the object standing for a hidden part: the part it stands for.</summary>
public sealed class HiddenProxy : Behaviour
{
    public Transform? item;
}

/// <summary>On the car being assembled: it can be entered only once every part is installed.</summary>
public sealed class CheckAssembly : Behaviour
{
    /// <summary>The car-parts list; default the prop controller's.</summary>
    public CarPartsMechList? list;

    public bool IsCarAssembled
    {
        get
        {
            var l = list.OrNull() ?? GameController.Instance.OrNull()?.propsController.OrNull()?.carPartsMechList.OrNull();
            return l is null || l.IsCarAssembled;
        }
    }
}
