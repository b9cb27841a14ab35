/*
 * Tracks one racer's way round a looped list of checkpoints and adds up its race time. Racer
 * drives it: each frame it updates the distance to the checkpoint due, then, for a started rival,
 * asks UpdateStuck. On a trigger hit it asks TryAdvanceCheckpoint and, if true, calls
 * IncrementCheckpoint, which moves the index, lap and finish flag. RacerPositions reads lap, index
 * and squared distance to rank the racers, and writes their places back here.
 */
using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.Racing;

/// <summary>One racer's progress through one race: checkpoints, laps, distance to the next checkpoint, time, place, stuck detection.</summary>
public sealed class RacerLogic
{
    private static readonly TaggedLog s_log = new("Racer");

    private readonly List<SceneObject> _checkpoints;
    private readonly int _totalLaps;
    private readonly string _racerName;
    private SceneObject? _nextCheckpoint;
    /// <summary>
    /// float.MaxValue means no distance is recorded yet, so the first UpdateStuck after a reset
    /// counts as progress and stores the real distance.
    /// </summary>
    private float _bestSqrDistanceToCheckpoint = float.MaxValue;
    private float _noProgressTimer;
    private int _lastCheckpointIndex = -1;
    private float _noProgressTime = 4f;
    private float _minProgressDelta = 4f;

    public RacerLogic(string racerName, List<SceneObject>? checkpoints, int totalLaps)
    {
        _racerName = racerName ?? "";
        // The caller's list is kept, not copied, so later changes to it show here. Null becomes an
        // empty list, with which no checkpoint is ever due.
        _checkpoints = checkpoints ?? new List<SceneObject>();
        _totalLaps = totalLaps;
    }

    public int CurrentLap { get; private set; } = 1;
    public int CurrentCheckpointIndex { get; private set; }
    public float SqrDistanceToNextCheckpoint { get; private set; }
    public bool IsFinishedLaps { get; set; }
    /// <summary>
    /// -1 means no final place has been given; RacerPositions tests for exactly this value.
    /// </summary>
    public int FinalPosition { get; set; } = -1;
    public bool IsNewLap { get; private set; }
    public int CurrentPosition { get; set; }
    public float Time { get; set; }
    public bool IsRaceOver { get; set; }
    public bool IsStuck { get; private set; }
    public string RacerName => _racerName;
    public int TotalLaps => _totalLaps;
    public int CheckpointCount => _checkpoints.Count;
    public SceneObject? NextCheckpoint => _nextCheckpoint;

    public SceneObject? GetCurrentCheckpoint() =>
        CurrentCheckpointIndex >= 0 && CurrentCheckpointIndex < _checkpoints.Count ? _checkpoints[CurrentCheckpointIndex] : null;

    public int GetCheckpointIndex() => CurrentCheckpointIndex;

    /// <summary>True only for the checkpoint the racer is due at; out-of-order ones are ignored.</summary>
    public bool TryAdvanceCheckpoint(SceneObject? checkpoint)
    {
        // Changes nothing itself: the caller must follow a true result with IncrementCheckpoint.
        // Racer hides the old gate between the two calls, while the index still points at it.
        if (IsFinishedLaps || _checkpoints.Count == 0 || checkpoint is null) return false;
        return ReferenceEquals(GetCurrentCheckpoint(), checkpoint);
    }

    public void IncrementCheckpoint()
    {
        // With 3 checkpoints and 2 laps, the third hit takes the index from 2 to 3, which wraps to
        // 0 and starts lap 2. The sixth would make lap 3, so the lap is held at 2 and the race is
        // finished.
        CurrentCheckpointIndex++;
        if (CurrentCheckpointIndex < _checkpoints.Count) return;
        CurrentLap++;
        CurrentCheckpointIndex = 0;
        if (CurrentLap > _totalLaps)
        {
            CurrentLap = _totalLaps;
            IsFinishedLaps = true;
            s_log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: Finished the race in {1} seconds!", _racerName, Time));
        }
        else IsNewLap = true;
    }

    public bool IsNeedToShowCurrentCheckpoint()
    {
        if (IsFinishedLaps) return IsNewLap && _checkpoints.Count > 0;
        if (IsNewLap) return _checkpoints.Count > 0;
        return CurrentCheckpointIndex < _checkpoints.Count;
    }

    public void UpdateDistanceToCheckpoint(Vector3 position)
    {
        // The empty check also keeps the modulo below from dividing by zero.
        if (IsFinishedLaps || _checkpoints.Count == 0) return;
        _nextCheckpoint = _checkpoints[CurrentCheckpointIndex % _checkpoints.Count];
        // Squared distance is enough for ranking and saves a root. A checkpoint that no longer
        // exists counts as distance 0.
        SqrDistanceToNextCheckpoint = _nextCheckpoint.Alive() ? Vector3.DistanceSquared(position, _nextCheckpoint.Transform.Position) : 0f;
    }

    public void ConfigureStuckDetection(float noProgressTime, float minProgressDelta)
    {
        _noProgressTime = noProgressTime;
        _minProgressDelta = minProgressDelta;
    }

    public void ResetStuck()
    {
        IsStuck = false;
        _bestSqrDistanceToCheckpoint = float.MaxValue;
        _noProgressTimer = 0f;
        _lastCheckpointIndex = CurrentCheckpointIndex;
    }

    /// <summary>True once, when the racer came no closer than <c>_minProgressDelta</c> to its checkpoint for <c>_noProgressTime</c>.</summary>
    public bool UpdateStuck(float deltaTime)
    {
        IsStuck = false;
        if (IsFinishedLaps || _checkpoints.Count == 0) return false;
        // A new checkpoint has its own distance, so the old best means nothing and the timer
        // restarts. SqrDistanceToNextCheckpoint must already be measured to the new one, hence
        // UpdateDistanceToCheckpoint runs first.
        if (CurrentCheckpointIndex != _lastCheckpointIndex)
        {
            _bestSqrDistanceToCheckpoint = SqrDistanceToNextCheckpoint;
            _lastCheckpointIndex = CurrentCheckpointIndex;
            _noProgressTimer = 0f;
            return false;
        }
        // The roots turn squares into real distances. With a delta of 4 and a best of 400 (20
        // away), 289 (17) is not progress but 256 (16) is. The best moves only on progress, so
        // slow gains add up.
        if (MathF.Sqrt(_bestSqrDistanceToCheckpoint) - MathF.Sqrt(SqrDistanceToNextCheckpoint) >= _minProgressDelta)
        {
            _bestSqrDistanceToCheckpoint = SqrDistanceToNextCheckpoint;
            _noProgressTimer = 0f;
            return false;
        }
        _noProgressTimer += deltaTime;
        if (_noProgressTimer < _noProgressTime) return false;
        _noProgressTimer = 0f;
        IsStuck = true;
        // The next wait is measured from where the racer is now, even if that is farther away than
        // its old best.
        _bestSqrDistanceToCheckpoint = SqrDistanceToNextCheckpoint;
        return true;
    }

    public void ResetNewLapFlag() => IsNewLap = false;
}

/// <summary>A racer's running clock.</summary>
public sealed class RacerTimeLogic
{
    public float CurrentTime { get; private set; }

    public float UpdateTime() => UpdateTime(Platform.Time.DeltaTime);

    public float UpdateTime(float deltaTime)
    {
        CurrentTime += deltaTime;
        return CurrentTime;
    }
}
