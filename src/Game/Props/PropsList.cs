using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>
/// The put points of one remembered kind and which of them are filled, saved under the list's own key as an
/// integer array (element i belongs to put point i; 1 = the item is at home).
/// </summary>
public class PropsList : Behaviour
{
    public PropUnitPut[] propUnitPut = [];
    public bool saveState = true;
    public string propUnitStr = "propUnitStr";
    public int[] overrideStateNums = [];
    public int defaultValue;
    public int arrayLength = 100;
    public int[] curPropUnitArray = [];

    protected override void Awake() => Load();

    protected void Load()
    {
        curPropUnitArray = ReadArray(propUnitStr, defaultValue, arrayLength, "[PropsList]");
        if (propUnitPut.Length > curPropUnitArray.Length)
            Log.Error($"[PropsList] \"{propUnitStr}\" has {propUnitPut.Length} put points but an array of {curPropUnitArray.Length}; the extra points stay empty");
        if (saveState) ApplyFreshSaveOverride();
        for (int i = 0; i < propUnitPut.Length; i++)
        {
            var p = propUnitPut[i];
            if (!p.Alive()) continue;
            p.SceneObject.SetActive(!saveState || ElementIs(i, 1));
        }
    }

    /// <summary>
    /// The stored array, or the defaults when it is absent, malformed or not of the configured length (a store of
    /// another build): a list must never read its points against the wrong indices.
    /// </summary>
    public static int[] ReadArray(string key, int defaultValue, int length, string tag)
    {
        var fresh = Enumerable.Repeat(defaultValue, Math.Max(0, length)).ToArray();
        if (!Prefs.HasKey(key)) return fresh;
        var stored = PrefsArrays.DecodeIntArray(Prefs.GetString(key));
        if (stored is null)
        {
            Log.Warn($"{tag} \"{key}\" is not an integer array; starting from defaults");
            return fresh;
        }
        if (stored.Length != length)
        {
            Log.Warn($"{tag} \"{key}\" holds {stored.Length} elements instead of {length}; starting from defaults");
            return fresh;
        }
        return stored;
    }

    private void ApplyFreshSaveOverride()
    {
        if (overrideStateNums.Length == 0) return;
        int n = Math.Min(arrayLength, curPropUnitArray.Length);
        for (int i = 0; i < n; i++)
            if (curPropUnitArray[i] != defaultValue) return;
        foreach (int idx in overrideStateNums)
            if (idx >= 0 && idx < curPropUnitArray.Length) curPropUnitArray[idx] = defaultValue + 1;
        Save();
    }

    protected bool ElementIs(int i, int value) => i < curPropUnitArray.Length && curPropUnitArray[i] == value;

    protected int IndexOf(PropType type, int num)
    {
        for (int i = 0; i < propUnitPut.Length; i++)
        {
            var d = propUnitPut[i].OrNull()?.propData;
            if (d is not null && d.Type == type && d.Num == num) return i;
        }
        return -1;
    }

    public PropUnitPut? Find(PropType type, int num)
    {
        int i = IndexOf(type, num);
        return i < 0 ? null : propUnitPut[i];
    }

    public bool GetPropStatus(PropType type, int num) => IndexOf(type, num) >= 0;

    public void SetPropStatus(PropType type, int num, bool enable)
    {
        int i = IndexOf(type, num);
        if (i >= 0 && i < curPropUnitArray.Length) curPropUnitArray[i] = enable ? 1 : 0;
        if (saveState) Save();
    }

    /// <summary>True when the item of this take point is already at home; never for a negative price.</summary>
    public bool HavePropPut(PropUnitTake take)
    {
        var d = take.propData;
        if (d is null || d.Price < 0) return false;
        int i = IndexOf(d.Type, d.Num);
        return i >= 0 && ElementIs(i, 1);
    }

    public virtual void ShowPropPut(PropUnitTake take, bool enable)
    {
        if (enable && take.chainQuest is not null) return;
        var d = take.propData;
        if (d is null) return;
        var p = Find(d.Type, d.Num);
        if (p is null) return;
        p.ShowGameObj(enable);
        p.Highlight(enable);
    }

    public virtual void PutProp(PropUnitPut put)
    {
        var d = put.propData;
        if (d is null) return;
        var p = Find(d.Type, d.Num);
        if (p is null) return;
        p.Highlight(false);
        if (put.chainQuest is null) SetPropStatus(d.Type, d.Num, true);
    }

    /// <summary>For a car place: hides the first home point of an appliance or box with the same number.</summary>
    public void HideProp(PropUnitPut put)
    {
        var d = put.propData;
        if (d is null || d.Type != PropType.TransitionProp) return;
        foreach (var p in propUnitPut)
        {
            var pd = p.OrNull()?.propData;
            if (pd is null || pd.Num != d.Num || pd.Type is not (PropType.Electronics or PropType.Boxes)) continue;
            p!.ShowGameObj(false);
            p.Highlight(false);
            return;
        }
    }

    protected void Save()
    {
        PrefsArrays.SetIntArray(propUnitStr, curPropUnitArray);
        Prefs.Save();
    }
}

public sealed class FoodList : PropsList;

public sealed class ElectronicsList : PropsList;

public sealed class BoxesList : PropsList;

/// <summary>Loads a little after it is made: the cars carrying its put points stream in first.</summary>
public sealed class TuningList : PropsList
{
    public float delayBeforeLoad;

    /// <summary>Marks the part of this number not fitted, when it is recorded as fitted.</summary>
    public void SetPropStatusIfFitted(int num)
    {
        int i = IndexOf(PropType.Tuning, num);
        if (i >= 0 && ElementIs(i, 1)) SetPropStatus(PropType.Tuning, num, false);
    }

    protected override void Awake()
    {
        if (delayBeforeLoad <= 0f) Load();
    }

    protected override void Start()
    {
        if (delayBeforeLoad > 0f) StartRoutine(LoadLater());
    }

    private IEnumerator LoadLater()
    {
        yield return Wait.Seconds(delayBeforeLoad);
        Load();
    }
}
