/*
 * Shows tutorial hints and keeps one saved 0 or 1 per point in curTutorArray. Awake restores the
 * visible points and derives curPoint from them; wired events then call ShowNext, ShowNextAll or
 * DeactivatePoint, which go through SetPoint to change the object and the saved flag together.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>A chain of hint points of which normally one is shown; advanced by wired events, remembered across restarts.</summary>
public sealed class Tutorial : Behaviour
{
    public SceneObject?[] points = [];
    public string prefsName = "tutorStr";
    public int defaultValue;
    public int arrayLength = 10;
    public int[] curTutorArray = [];
    public int curPoint;

    private bool _loaded;

    public int CurPoint => curPoint;

    protected override void Awake()
    {
        if (!Prefs.HasKey(prefsName))
        {
            curTutorArray = Enumerable.Repeat(defaultValue, Math.Max(arrayLength, points.Length)).ToArray();
            _loaded = true;
            curPoint = 0;
            // Not saved, so the key stays absent until the first real step, and a restart before
            // that begins here again.
            SetPoint(0, true, save: false);
            return;
        }
        Load();
        for (int i = 0; i < points.Length; i++) Show(i, curTutorArray[i] != 0);
        curPoint = 0;
        // The last shown point wins: flags 0, 1, 1, 0 give curPoint 2, and all zeros leave it at
        // 0.
        for (int i = 0; i < curTutorArray.Length; i++)
        {
            if (curTutorArray[i] != 0) curPoint = i;
        }
    }

    private void Load()
    {
        // The flags are read once, even if a wired event arrives ahead of Awake; reading again
        // would replace the array in use.
        if (_loaded) return;
        curTutorArray = PrefsArrays.GetIntArray(prefsName, defaultValue, Math.Max(arrayLength, points.Length));
        _loaded = true;
    }

    /// <summary>
    /// Moves one step at most, whatever num is: at curPoint 2, a call with 1 is ignored as
    /// outdated, while 2 or 5 both lead to point 3.
    /// </summary>
    public void ShowNext(int num)
    {
        if (num < curPoint) return;
        Load();
        SetPoint(curPoint, false);
        curPoint++;
        if (curPoint < points.Length) SetPoint(curPoint, true);
    }

    /// <summary>
    /// Hides point num and shows all points after it; curPoint is not moved here.
    /// </summary>
    public void ShowNextAll(int num)
    {
        if (num < curPoint) return;
        Load();
        SetPoint(num, false);
        for (int i = num + 1; i < points.Length; i++) SetPoint(i, true);
    }

    public void DeactivatePoint(int num)
    {
        Load();
        SetPoint(num, false);
    }

    private void SetPoint(int i, bool on, bool save = true)
    {
        Show(i, on);
        if (i < 0 || i >= curTutorArray.Length) return;
        curTutorArray[i] = on ? 1 : 0;
        if (!save) return;
        PrefsArrays.SetIntArray(prefsName, curTutorArray);
        Prefs.Save();
    }

    /// <summary>
    /// The flag array can be longer than points, so an index without a live object is simply
    /// skipped.
    /// </summary>
    private void Show(int i, bool on)
    {
        if (i >= 0 && i < points.Length && points[i].Alive()) points[i]!.SetActive(on);
    }
}

/// <summary>Lets objects outside the game scene drive its tutorial from their wired events.</summary>
public sealed class TutorialRelay : Behaviour
{
    public void ShowNext(int num) => GameController.Instance.OrNull()?.tutorial.OrNull()?.ShowNext(num);

    public void ShowNextAll(int num) => GameController.Instance.OrNull()?.tutorial.OrNull()?.ShowNextAll(num);
}
