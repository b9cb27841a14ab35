/*
 * Holds a path vehicle and sounds its horn while something relevant is inside the trigger volume
 * at its front. Enter and exit callbacks keep a set of blocking colliders: the first one in starts
 * the hold, and the last one out ends it, at once or through a short delayed routine. Update drops
 * blockers that vanished and repeats the horn. Exit, routine and Update release through
 * ResumeIfStillFree, which checks the set again, so a late release cannot free a vehicle that has
 * been blocked anew.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>
/// A trigger volume at a path vehicle's front: while the player, a pedestrian or another vehicle is inside, the
/// vehicle is held (through its avoidance, its bicycle driver, or a long pause of its follower) and honks.
/// </summary>
public sealed class FrontCarTrigger : Behaviour, ITriggerListener
{
    public AudioClip? hornSoundFX;
    public AIVehicleControl? trafficCar;
    public PathFollower? pathFollower;
    public RailCarAvoidance? avoid;
    public BicycleAIDriver? bicycle;
    public string pedestrianTag = GameTags.Pedestrian;
    public string playerFpsTag = GameTags.PlayerFps;
    public string playerTag = GameTags.Player;
    public string trafficTag = GameTags.VehicleCollider;
    public float hornVolume = 0.3f;
    public float hornCooldown = 5f;
    public Vector2 pitchRange = new(0.98f, 1.02f);
    public float minBlockTime = 0.25f;

    private AudioSource? _audio;
    /// <summary>
    /// Colliders are compared by reference and counted singly, so a body of several tagged parts
    /// holds the vehicle until its last part has left.
    /// </summary>
    private readonly HashSet<Collider> _blockers = new(ReferenceEqualityComparer.Instance);
    private float _nextHornAt;
    private float _blockedSince = -999f;
    private Transform? _root;
    private Routine? _release;

    public bool Holding => _blockers.Count > 0;

    public int Horns { get; private set; }

    protected override void Start()
    {
        trafficCar ??= GetComponentInParent<AIVehicleControl>();
        pathFollower ??= GetComponentInParent<PathFollower>();
        avoid ??= GetComponentInParent<RailCarAvoidance>();
        bicycle ??= GetComponentInParent<BicycleAIDriver>();
        _root = Transform.Root;
        _audio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>(a => a.playOnAwake = false);
        _audio.spatialBlend = 1f;
        _audio.playOnAwake = false;
        _audio.rolloffMode = AudioRolloffMode.Logarithmic;
        _audio.minDistance = 1.5f;
        _audio.maxDistance = 15f;
        foreach (var c in SceneObject.GetComponents<Collider>()) c.IsTrigger = true;
    }

    protected override void OnDisable()
    {
        _blockers.Clear();
        _release = null;
    }

    private bool Relevant(Collider? c)
    {
        // Colliders under the same root belong to the vehicle itself and must not block it. The
        // fallback covers a contact that arrives before Start has cached the root.
        if (!c.Alive() || ReferenceEquals(c.Transform.Root, _root ?? Transform.Root)) return false;
        var o = c.SceneObject;
        // A collider counts by its own tag or, for a body of parts, by the tag of its root.
        return Tagged(o) || Tagged(c.Transform.Root.SceneObject);
    }

    private bool Tagged(SceneObject o) =>
        o.CompareTag(playerFpsTag) || o.CompareTag(playerTag) || o.CompareTag(trafficTag) || o.CompareTag(pedestrianTag);

    public void OnTriggerEnter(Collider other)
    {
        // Only the step from zero to one blocker goes further. A second pedestrian entering beside
        // the first is recorded, but neither restarts the block time nor honks.
        if (!Relevant(other) || !_blockers.Add(other) || _blockers.Count != 1) return;
        _blockedSince = Time.GameTime;
        // One means of holding is chosen: avoidance if the follower is enabled, else an enabled
        // bicycle driver, else a 600-second pause that Resume can cut short.
        if (avoid is not null && pathFollower is { Enabled: true }) avoid.externalBlocked = true;
        else if (bicycle is { Enabled: true }) bicycle.externalBlocked = true;
        else pathFollower?.Pause(600f);
        if (trafficCar is not null) trafficCar.IsRotateWheels = false;
        Horn();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_blockers.Remove(other) || _blockers.Count != 0) return;
        float held = Time.GameTime - _blockedSince;
        // A very short block is stretched to minBlockTime to avoid a stop-and-go jerk: entered at
        // 10.0 and left at 10.1, it is released 0.15 seconds later.
        if (held < minBlockTime)
        {
            if (_release is not null) StopRoutine(_release);
            _release = StartRoutine(ReleaseLater(minBlockTime - held));
        }
        else ResumeIfStillFree();
    }

    private IEnumerator ReleaseLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // Cleared before resuming, so a later exit does not try to stop a routine that is already
        // ending.
        _release = null;
        ResumeIfStillFree();
    }

    protected override void Update()
    {
        if (_blockers.Count == 0) return;
        // A blocker destroyed or switched off inside raises no exit of its own.
        _blockers.RemoveWhere(c => !c.Alive() || !c.Enabled || !c.SceneObject.ActiveInHierarchy);
        if (_blockers.Count == 0)
        {
            ResumeIfStillFree();
            return;
        }
        if (hornSoundFX is not null && Time.GameTime >= _nextHornAt) Horn();
    }

    public void ResumeIfStillFree()
    {
        if (_blockers.Count != 0) return;
        // Both flags are cleared whichever was set, because the enabled states that decided the
        // choice on entry may have changed since.
        if (avoid is not null) avoid.externalBlocked = false;
        if (bicycle is not null) bicycle.externalBlocked = false;
        if (pathFollower is { Enabled: true }) pathFollower.Resume();
        if (trafficCar is not null) trafficCar.IsRotateWheels = true;
    }

    private void Horn()
    {
        if (hornSoundFX is null) return;
        Horns++;
        if (_audio is not null)
        {
            _audio.pitch = Math.Clamp(TrafficRandom.Range(pitchRange.X, pitchRange.Y), 0.5f, 2f);
            _audio.PlayOneShot(hornSoundFX, hornVolume);
        }
        // The cooldown limits only the repeats from Update; the first blocker of a new hold honks
        // regardless.
        _nextHornAt = Time.GameTime + hornCooldown;
    }
}
