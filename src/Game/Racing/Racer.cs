using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Racing;

/// <summary>
/// A car that can race: the player's cars and every rival. During a race it owns the racer's progress and clock,
/// advances at the checkpoint it is due at, and (for rivals) is put back on its track when it makes no progress.
/// </summary>
public sealed class Racer : Behaviour, ITriggerListener
{
    public bool isPlayer;
    public string racerName = "Player";
    public int carID;
    public float noProgressTime = 4f;
    public float minProgressDelta = 4f;

    private RacerLogic? _progressLogic;
    private RacerTimeLogic? _racerTimeLogic;
    private Transform? _carTransform;
    private AiDriver? _ai;

    public RacerLogic? Progress => _progressLogic;
    public RacerTimeLogic? TimeLogic => _racerTimeLogic;
    public int CarID => carID;
    public bool IsPlayer => isPlayer;
    public string RacerName => racerName;

    /// <summary>The race clock runs and, for rivals, stuck detection is on.</summary>
    public bool Started { get; set; }

    /// <summary>Times this rival was put back on its track.</summary>
    public int Resets { get; private set; }

    public void InitializeProgress(List<SceneObject>? checkpoints, int totalLaps)
    {
        _progressLogic = new RacerLogic(racerName, checkpoints, totalLaps);
        ShowCurrentCheckpoint(true);
        _carTransform = Transform;
        _progressLogic.ConfigureStuckDetection(noProgressTime, minProgressDelta);
        _progressLogic.ResetStuck();
    }

    public void InitializeRaceTimer() => _racerTimeLogic = new RacerTimeLogic();

    public void Utilize()
    {
        _progressLogic = null;
        _racerTimeLogic = null;
        Started = false;
    }

    protected override void Update()
    {
        var logic = _progressLogic;
        if (logic is not null)
        {
            logic.UpdateDistanceToCheckpoint((_carTransform ?? Transform).Position);
            if (!isPlayer && Started && logic.UpdateStuck(Time.DeltaTime))
            {
                _ai = _ai.OrNull() ?? GetComponent<AiDriver>();
                if (_ai is not null)
                {
                    _ai.ResetToTrack();
                    Resets++;
                }
            }
        }
        if (_racerTimeLogic is not null && Started && logic is not null)
        {
            if (logic.IsFinishedLaps) Started = false;
            else logic.Time = _racerTimeLogic.UpdateTime(Time.DeltaTime);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        var logic = _progressLogic;
        if (logic is null || !other.Alive() || !other.SceneObject.CompareTag(GameTags.Checkpoint)) return;
        if (!logic.TryAdvanceCheckpoint(other.SceneObject)) return;
        ShowCurrentCheckpoint(false);
        logic.IncrementCheckpoint();
        if (logic.IsNeedToShowCurrentCheckpoint()) ShowCurrentCheckpoint(true);
    }

    /// <summary>Shows or hides the gate of the checkpoint due; only the player's car does, rivals never change it.</summary>
    public void ShowCurrentCheckpoint(bool show)
    {
        if (!isPlayer) return;
        var current = _progressLogic?.GetCurrentCheckpoint();
        if (!current.Alive()) return;
        SetRenderers(current, show);
    }

    internal static void SetRenderers(SceneObject root, bool on)
    {
        foreach (var r in root.GetComponentsInChildren<Renderer>(includeInactive: true)) r.Enabled = on;
    }
}
