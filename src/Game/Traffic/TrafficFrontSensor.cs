using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>
/// At a lane car's front bumper: holds the car while something not of its own kind is ahead (a sphere cast along
/// the lane and a close overlap), and sounds the horn when a hold begins.
/// </summary>
public sealed class TrafficFrontSensor : Behaviour
{
    public TrafficVehicle? vehicle;
    public Transform? sensor;
    public int blockMask;
    public float radius = 0.6f;
    public float detectDistance = 8f;
    public float backBias = 0.6f;
    public float contactHoldRadius = 1f;
    public float releaseExtra = 2f;
    public float minBlockTime = 0.25f;
    public float clearQuietTime = 0.2f;
    public AudioClip? horn;
    public float hornVolume = 0.35f;
    public float hornCooldown = 5f;
    public bool drawGizmos = true;
    /// <summary>
    /// The checks run every this many frames, the cars of a manager in turn: two physics queries per car per frame
    /// would be most of what traffic costs. The cast reaches at least the car's stopping distance, so a check
    /// three frames late still stops it in time.
    /// </summary>
    public int checkEveryFrames = 3;

    private Transform? _selfRoot;
    private AudioSource? _audio;
    private bool _blocked;
    private float _blockedAt;
    private float _nextHornAt;
    private float _clearSince = -1f;
    private readonly Collider[] _contacts = new Collider[16];
    // Staggers the checks; counted from zero in every game, so a run does not depend on what ran before it.
    private static int s_next;
    private int _phase;

    static TrafficFrontSensor() => StaticState.Register(() => s_next = 0);

    public bool Blocked => _blocked;

    /// <summary>Times the horn sounded.</summary>
    public int Horns { get; private set; }

    protected override void Start()
    {
        vehicle ??= GetComponentInParent<TrafficVehicle>(includeInactive: true);
        sensor ??= Transform;
        _selfRoot = (vehicle.Alive() ? vehicle.Transform : Transform).Root;
        _audio = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>(a => a.playOnAwake = false);
        _audio.spatialBlend = 1f;
        _audio.playOnAwake = false;
        _audio.rolloffMode = AudioRolloffMode.Logarithmic;
        _audio.minDistance = 2f;
        _audio.maxDistance = 15f;
        _phase = s_next++;
        if (vehicle.Alive()) vehicle.FrontSensor = this;
    }

    protected override void OnDisable()
    {
        // A pooled car comes back without the hold it went away with.
        _blocked = false;
        _clearSince = -1f;
    }

    protected override void Update()
    {
        if (vehicle.Alive() && vehicle.Manager is { IsActiveAndEnabled: true } && ReferenceEquals(vehicle.FrontSensor, this)) return;
        Check();
    }

    /// <summary>Looks ahead (on its turn) and holds or lets go of the car.</summary>
    public void Check()
    {
        if (!vehicle.Alive() || !vehicle.lane.Alive()) return;
        if (checkEveryFrames > 1 && (Time.FrameCount + _phase) % checkEveryFrames != 0) return;
        var dir = vehicle.lane.Direction(vehicle.s, 2f);
        if (dir.LengthSquared() < 1e-8f) return;
        var p = (sensor.Alive() ? sensor : Transform).Position;
        float now = Time.GameTime;
        if (CastCounts(p, dir) || ContactCounts(p, dir))
        {
            _clearSince = -1f;
            if (!_blocked)
            {
                _blocked = true;
                _blockedAt = now;
                vehicle.AddExternalBlock(this);
                TryHorn(now);
            }
            return;
        }
        if (_clearSince < 0f) _clearSince = now;
        if (now - _clearSince >= clearQuietTime && _blocked && now - _blockedAt >= minBlockTime)
        {
            _blocked = false;
            vehicle.RemoveExternalBlock(this);
            _clearSince = -1f;
        }
    }

    private bool Foreign(Collider c) => c.Alive() && !ReferenceEquals(c.Transform.Root, _selfRoot);

    private static bool Ahead(Vector3 dir, Vector3 p, Vector3 at) => Vector3.Dot(dir, (at - p).WithY0()) > -0.2f;

    private bool CastCounts(Vector3 p, Vector3 dir)
    {
        // Never shorter than the car needs to stop at its comfortable rate: a fast car seeing only the fixed
        // distance ahead would run into what it saw.
        float stop = vehicle!.v * vehicle.v / (2f * MathF.Max(vehicle.b, 0.1f)) + 1f + vehicle.v * 0.1f;
        float length = backBias + MathF.Max(detectDistance, stop) + (_blocked ? releaseExtra : 0f);
        // The sweep starts inside the car's own body, which it therefore does not report.
        if (!PhysicsWorld.SphereCast(p - dir * backBias, radius, dir, out var h, length, blockMask, QueryTriggerInteraction.Ignore)) return false;
        return Foreign(h.Collider) && Ahead(dir, p, h.Point);
    }

    private bool ContactCounts(Vector3 p, Vector3 dir)
    {
        int n = PhysicsWorld.OverlapSphereNonAlloc(p, contactHoldRadius, _contacts, blockMask, QueryTriggerInteraction.Ignore);
        bool counts = false;
        for (int i = 0; i < n; i++)
        {
            var c = _contacts[i];
            if (!counts && Foreign(c) && Ahead(dir, p, c.Transform.Position)) counts = true;
            _contacts[i] = null!;
        }
        return counts;
    }

    private void TryHorn(float now)
    {
        if (horn is null || now < _nextHornAt) return;
        Horns++;
        if (_audio is not null)
        {
            _audio.pitch = TrafficRandom.Range(0.98f, 1.02f);
            _audio.PlayOneShot(horn, hornVolume);
        }
        _nextHornAt = now + hornCooldown;
    }
}
