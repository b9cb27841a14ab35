/*
 * Keeps the order of the racers in a race and shows it as standings. CacheRacers fills the field
 * of racers first; while Started is set, Update calls CalculatePositions each frame. That re-sorts
 * and composes the text rows only when the delay has run out, but refreshes places and sends the
 * rows to the race GUI on every call. sortedRacers and _rows share their indexes, so they must be
 * rebuilt together.
 */
using System.Globalization;
using Roamtown.Platform;

namespace Roamtown.Game.Racing;

/// <summary>
/// Ranks the racers of a race with rivals: finished ones first by finish order, then the others by lap, checkpoint
/// and distance to it; writes the standings table and gives every racer its current and final place.
/// </summary>
public sealed class RacerPositions : Behaviour
{
    public float refreshDelay = 0.25f;
    public Dictionary<string, Racer> racers = new();
    public List<Racer> sortedRacers = new();
    public RacingManager? manager;
    public Racer? playerRacer;
    public float time;
    public string racerPosition = "";

    /// <summary>
    /// Racers in the order they were added, rivals before the player. As the sort is stable, this
    /// order settles ties.
    /// </summary>
    private readonly List<Racer> _order = new();
    /// <summary>
    /// This list and _running are refilled at each ranking, so no new lists are created.
    /// </summary>
    private readonly List<Racer> _finished = new();
    private readonly List<Racer> _running = new();
    private readonly List<string?> _rows = new();

    public bool Started { get; set; }

    /// <summary>
    /// 0 when there is no player racer or it has no progress, and also until the first ranking
    /// gives it a place.
    /// </summary>
    public int PlayerPosition => playerRacer.OrNull()?.Progress?.CurrentPosition ?? 0;

    public int PlayerLap => playerRacer.OrNull()?.Progress?.CurrentLap ?? 0;

    public void CacheRacers(IReadOnlyList<Racer?>? rivals)
    {
        manager = RacingManager.Instance.OrNull();
        racers.Clear();
        _order.Clear();
        if (rivals is not null) foreach (var r in rivals) Add(r);
        playerRacer = manager?.PlayerRacer;
        Add(playerRacer);
    }

    // The first racer of a name keeps it: the name is the racer's key.
    private void Add(Racer? r)
    {
        if (!r.Alive() || racers.ContainsKey(r.racerName)) return;
        racers.Add(r.racerName, r);
        _order.Add(r);
    }

    protected override void OnEnable()
    {
        // With no time left, the next CalculatePositions ranks at once instead of waiting out the
        // delay.
        time = 0f;
        var gui = (manager.OrNull() ?? RacingManager.Instance.OrNull())?.RaceGui;
        gui?.RefreshRacersTab();
    }

    protected override void Update()
    {
        if (Started) CalculatePositions();
    }

    /// <summary>Re-ranks every <see cref="refreshDelay"/> seconds (or now when forced), and writes the standings.</summary>
    public void CalculatePositions(bool forceRank = false)
    {
        // With a delay of 0.25 and frames of 0.1 s, three calls count down to -0.05 and the fourth
        // ranks. The overshoot is dropped, so the real interval is somewhat longer than the delay.
        if (time > 0f && !forceRank) time -= Time.DeltaTime;
        else
        {
            Rank();
            time = refreshDelay;
        }
        WriteStandings();
    }

    /// <summary>
    /// Without a current race or its settings, the ranking falls back to the Classic rules.
    /// </summary>
    private RaceType CurrentType => (manager.OrNull() ?? RacingManager.Instance.OrNull())?.CurrentRacing?.RaceInfo?.raceType ?? RaceType.Classic;

    private void Rank()
    {
        if (_order.Count == 0) return;
        var type = CurrentType;
        _finished.Clear();
        _running.Clear();
        foreach (var r in _order)
        {
            // Destroyed racers and those whose progress was cleared by Utilize drop out here. The
            // comparers and the loop below rely on this when they use Progress without a null
            // check.
            if (!r.Alive() || r.Progress is null) continue;
            (r.Progress.IsFinishedLaps ? _finished : _running).Add(r);
        }
        InsertionSort(_running, CompareRunning);
        // In these types the race time decides, so final places are worked out again at each
        // ranking. The other types sort by the stored place and leave it unchanged here.
        if (type is RaceType.Classic or RaceType.TimeTrial)
        {
            InsertionSort(_finished, CompareTime);
            for (int i = 0; i < _finished.Count; i++) _finished[i].Progress!.FinalPosition = i + 1;
        }
        else InsertionSort(_finished, CompareFinal);
        sortedRacers.Clear();
        sortedRacers.AddRange(_finished);
        sortedRacers.AddRange(_running);
        ComposeRows(type);
    }

    private static int CompareRunning(Racer a, Racer b)
    {
        var p = a.Progress!;
        var q = b.Progress!;
        // The operands are swapped for lap and checkpoint so that higher values come first, while
        // the smaller distance comes first. Lap 2 at checkpoint 0 is thus ahead of lap 1 at
        // checkpoint 5.
        if (p.CurrentLap != q.CurrentLap) return q.CurrentLap.CompareTo(p.CurrentLap);
        if (p.CurrentCheckpointIndex != q.CurrentCheckpointIndex) return q.CurrentCheckpointIndex.CompareTo(p.CurrentCheckpointIndex);
        return p.SqrDistanceToNextCheckpoint.CompareTo(q.SqrDistanceToNextCheckpoint);
    }

    private static int CompareTime(Racer a, Racer b) => a.Progress!.Time.CompareTo(b.Progress!.Time);

    private static int CompareFinal(Racer a, Racer b) => a.Progress!.FinalPosition.CompareTo(b.Progress!.FinalPosition);

    // Stable, and without allocating: a handful of racers.
    private static void InsertionSort(List<Racer> list, Comparison<Racer> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            // The strict comparison leaves equal racers in their earlier order; with >= they would
            // swap places.
            while (j >= 0 && compare(list[j], x) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = x;
        }
    }


    /// <summary>Places for every racer, and the standings lines composed at each ranking (the race time in them moves at the ranking's pace).</summary>
    private void ComposeRows(RaceType type)
    {
        _rows.Clear();
        for (int i = 0; i < sortedRacers.Count; i++)
        {
            var r = sortedRacers[i];
            var p = r.Progress;
            if (p is null)
            {
                // A null row keeps the later rows at the index of their racer; WriteStandings
                // skips it.
                _rows.Add(null);
                continue;
            }
            int place = Place(p, i);
            p.CurrentPosition = place;
            switch (type)
            {
                case RaceType.Classic:
                case RaceType.TimeTrial:
                    racerPosition = string.Format(CultureInfo.InvariantCulture, "{0}. {1} ", place, r.racerName) + ": " + RaceRecord.GetFormattedTime(p.Time);
                    break;
                case RaceType.Knockout:
                    racerPosition = string.Format(CultureInfo.InvariantCulture, "{0}. {1}", place, r.racerName) + (p.IsRaceOver ? " (KICKED)" : "");
                    break;
            }
            _rows.Add(racerPosition);
        }
    }

    private static int Place(RacerLogic p, int index)
    {
        // A running racer's place follows its index, while a finished one keeps the first place it
        // gets. A racer finishing between two rankings takes it from its old index, for example
        // index 1 gives 2; Classic and TimeTrial correct that by time at the next ranking.
        if (!p.IsFinishedLaps) return index + 1;
        if (p.FinalPosition == -1) p.FinalPosition = index + 1;
        return p.FinalPosition;
    }

    private void WriteStandings()
    {
        var gui = (manager.OrNull() ?? RacingManager.Instance.OrNull())?.RaceGui;
        bool spot = (manager.OrNull() ?? RacingManager.Instance.OrNull())?.CurrentRacing is not null;
        for (int i = 0; i < sortedRacers.Count; i++)
        {
            var r = sortedRacers[i];
            // This also runs on frames without a ranking, so a racer may have been destroyed or
            // cleared since the list was sorted.
            if (!r.Alive() || r.Progress is null) continue;
            // Places are updated even with no GUI or current race; only the output below depends
            // on those.
            r.Progress.CurrentPosition = Place(r.Progress, i);
            if (spot && gui is not null && i < _rows.Count && _rows[i] is { } row) gui.ShowRacerPosition(i, row);
        }
    }
}
