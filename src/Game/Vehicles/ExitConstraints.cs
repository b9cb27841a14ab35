using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Vehicles;

/// <summary>
/// Whether the driver's door may open and the player may leave now: slow enough, a clear path from the driver to
/// the exit point and, for leaving, nothing but the car itself at the exit point. Polled a few times a second;
/// changes are reported.
/// </summary>
public sealed class ExitConstraints : Behaviour
{
    /// <summary>Start of the path check, inside the car at the driver.</summary>
    public Transform? source;

    /// <summary>The exit point beside the door.</summary>
    public Transform? exitAnchor;

    /// <summary>What counts as an obstacle. Default all layers.</summary>
    public LayerMask obstacleMask = LayerMask.All;

    /// <summary>Default: trigger colliders are ignored.</summary>
    public QueryTriggerInteraction triggerMode = QueryTriggerInteraction.Ignore;

    /// <summary>Speed source; found in the parents when not set.</summary>
    public CarController? carController;

    /// <summary>Speed source when there is no car controller; found in the parents when not set.</summary>
    public Rigidbody? vehicleRb;

    /// <summary>Colliders under it belong to the car. Default the body's node, else the topmost parent.</summary>
    public Transform? vehicleRoot;

    /// <summary>Speed limit for opening and leaving, km/h; 0 or less turns the speed check off. Default 5.</summary>
    public float maxSpeedKmh = 5f;

    /// <summary>How far the path ray reaches beyond the exit point, m. Default 0.15.</summary>
    public float rayExtra = 0.15f;

    /// <summary>Radius of the free-space sphere at the exit point, m. Default 0.35.</summary>
    public float exitRadius = 0.35f;

    /// <summary>Seconds between polls. Default 0.15.</summary>
    public float pollPeriod = 0.15f;

    public event Action<bool>? OnCanOpenChanged;
    public event Action<bool>? OnCanExitChanged;

    private bool _lastCanOpen;
    private bool _lastCanExit;
    private Routine? _poll;

    public float CurrentSpeedKmh
    {
        get
        {
            if (carController.Alive()) return carController.SpeedKmh;
            if (vehicleRb.Alive()) return vehicleRb.Velocity.Length() * 3.6f;
            return 0f;
        }
    }

    protected override void Awake()
    {
        if (!carController.Alive()) carController = GetComponentInParent<CarController>(includeInactive: true);
        if (!vehicleRb.Alive()) vehicleRb = GetComponentInParent<Rigidbody>(includeInactive: true);
        if (!vehicleRoot.Alive()) vehicleRoot = vehicleRb.Alive() ? vehicleRb.Transform : Transform.Root;
    }

    protected override void OnEnable() => _poll = StartRoutine(Poll());

    protected override void OnDisable()
    {
        StopRoutine(_poll);
        _poll = null;
    }

    public bool CanOpenDoorNow()
    {
        if (SpeedExceeded) return false;
        if (source.Alive() && exitAnchor.Alive()) return !PathBlocked(out _);
        return true;
    }

    public bool CanExitNow()
    {
        if (!CanOpenDoorNow()) return false;
        if (!exitAnchor.Alive()) return true;
        foreach (var c in PhysicsWorld.OverlapSphere(exitAnchor.Position, exitRadius, obstacleMask, triggerMode))
        {
            if (!BelongsToCarOrAnchor(c)) return false;
        }
        return true;
    }

    /// <summary>One line per reason that leaving is refused, or "OK (all checks passed)".</summary>
    public string DebugWhyCantExit()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        if (SpeedExceeded)
            Line(sb, string.Format(inv, "Speed too high: {0:0.00} km/h > {1}", CurrentSpeedKmh, maxSpeedKmh));
        if (!source.Alive()) Line(sb, "Source transform is NULL");
        if (!exitAnchor.Alive()) Line(sb, "ExitAnchor transform is NULL");
        if (source.Alive() && exitAnchor.Alive())
        {
            float len = Vector3.Distance(source.Position, exitAnchor.Position) + rayExtra;
            if (len > 0.001f)
            {
                if (PathBlocked(out var hit))
                    Line(sb, "Raycast blocked by: " + hit.Collider.SceneObject.Name + " [layer=" + Layers.LayerToName(hit.Collider.SceneObject.Layer) + "]");
            }
            else Line(sb, "Raycast skipped: zero distance");
        }
        if (exitAnchor.Alive())
        {
            var hits = PhysicsWorld.OverlapSphere(exitAnchor.Position, exitRadius, obstacleMask, triggerMode);
            if (hits.Length > 0)
            {
                Line(sb, string.Format(inv, "OverlapSphere hits {0}:", hits.Length));
                foreach (var c in hits)
                {
                    if (!c.Alive()) continue;
                    Line(sb, string.Format(inv, " - {0} (layer={1}) trigger={2}", c.SceneObject.Name, Layers.LayerToName(c.SceneObject.Layer), c.IsTrigger));
                }
            }
        }
        return sb.Length == 0 ? "OK (all checks passed)" : sb.ToString();
    }

    private bool SpeedExceeded => maxSpeedKmh > 0f && CurrentSpeedKmh > maxSpeedKmh;

    private bool PathBlocked(out RaycastHit hit)
    {
        hit = default;
        if (!source.Alive() || !exitAnchor.Alive()) return false;
        var from = source.Position;
        var to = exitAnchor.Position - from;
        float dist = to.Length();
        float len = dist + rayExtra;
        // A zero direction finds nothing, so the coincident case is simply clear.
        if (len <= 0.0001f || dist <= 0.00001f) return false;
        return PhysicsWorld.Raycast(from, to / dist, out hit, len, obstacleMask, triggerMode);
    }

    private bool BelongsToCarOrAnchor(Collider c)
    {
        if (!c.Alive()) return true;
        var t = c.Transform;
        if (vehicleRoot.Alive() && t.IsChildOf(vehicleRoot)) return true;
        return exitAnchor.Alive() && t.IsChildOf(exitAnchor);
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            bool open = CanOpenDoorNow();
            bool exit = CanExitNow();
            if (open != _lastCanOpen)
            {
                _lastCanOpen = open;
                Raise(OnCanOpenChanged, open);
            }
            if (exit != _lastCanExit)
            {
                _lastCanExit = exit;
                Raise(OnCanExitChanged, exit);
            }
            yield return pollPeriod > 0f ? Wait.Seconds(pollPeriod) : null;
        }
    }

    // A failing listener must not end the polling for the others.
    private void Raise(Action<bool>? handlers, bool value)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<bool>)h)(value); }
            catch (Exception e) { Log.Error("[ExitConstraints] " + Name + ": listener failed: " + e.Message); }
        }
    }

    private static void Line(StringBuilder sb, string line)
    {
        if (sb.Length > 0) sb.Append('\n');
        sb.Append(line);
    }
}
