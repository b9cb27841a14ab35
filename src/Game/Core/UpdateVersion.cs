using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>
/// Converts progress saved by earlier builds once per new version code: the old per-key unlock flags and per-quest
/// completion flags become car ownership and the current quest. Old keys are left where they are.
/// </summary>
public sealed class UpdateVersion : Behaviour
{
    public int newVersionCode;
    public string prefsName = "VersionCode";
    public int defaultValue;

    private static readonly (string Old, int Slot)[] s_keys =
    [
        ("Key_1_Unlocked", 1), ("Key_3_Unlocked", 2), ("Key_5_Unlocked", 3), ("Key_7_Unlocked", 4),
    ];

    // Tested from the top: the furthest quest reached wins.
    private static readonly (string Old, int Quest, int[] Slots)[] s_quests =
    [
        ("Quest_3_Completed", 10, [4, 3, 1]),
        ("Quest_2_Completed", 7, [3, 1]),
        ("Quest_1_Completed", 4, [1]),
        ("Quest_0_Completed", 2, [1]),
    ];

    public int VersionCode
    {
        get => Prefs.GetInt(prefsName, defaultValue);
        set
        {
            Prefs.SetInt(prefsName, value);
            Prefs.Save();
        }
    }

    protected override void Start()
    {
        int stored = VersionCode;
        if (stored >= newVersionCode) return;
        Log.Info("[UpdateVersion] converting saved keys from version " + stored + " to " + newVersionCode);
        Convert();
        VersionCode = newVersionCode;
    }

    private static void Convert()
    {
        foreach (var (old, slot) in s_keys)
        {
            if (Prefs.GetInt(old, 0) == 0) continue;
            Unlock(slot);
            Prefs.Save();
        }
        foreach (var (old, quest, slots) in s_quests)
        {
            if (Prefs.GetInt(old, 0) == 0) continue;
            Prefs.SetInt("CurrentQuest", quest);
            foreach (var s in slots) Unlock(s);
            Prefs.Save();
            break;
        }
    }

    private static void Unlock(int slot)
    {
        Prefs.SetInt("KeyUnlocked_" + slot, 1);
        Prefs.SetInt("CarUnlocked_" + slot, 1);
    }
}
