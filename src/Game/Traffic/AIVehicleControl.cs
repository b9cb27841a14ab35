/*
 * Runs one vehicle on an authored path and resets it between lives in a pool. ActivateCar puts it
 * on the path, OnSpawnedFromPool paints it and starts the distance watch, and OnDespawnedToPool
 * brings it to rest. LateUpdate only turns the wheels for show; movement belongs to the path
 * follower or the bicycle driver. The isRotateWheels flag links these steps: both start calls set
 * it and the despawn clears it.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Traffic;

/// <summary>
/// A vehicle that follows an authored path (a bus, a van, a bicycle): started on its path from the spawner's node,
/// given a random body colour, its wheels spun while its body is seen, and parked with its spawner when far from
/// the player.
/// </summary>
public sealed class AIVehicleControl : Behaviour, IPooledSpawn, ISpawnedVehicle
{
    public float wheelsSpeed = 1000f;
    public Vector3 wheelDirection = new(1, 0, 0);
    public List<Transform?> wheels = new();
    public MeshRenderer? body;
    public List<Color> colors = new();
    public string colorProperty = "_CarColor";
    public bool isRotateWheels = true;
    public float clearDistance = 100f;
    public PathFollower? pathFollower;
    public Rigidbody? rb;
    public BicycleAIDriver? bicycle;
    public TrafficHybridLOD? lod;
    public RailCarAvoidance? avoid;
    public CreateAIAddress? spawner;

    private Routine? _hideCo;
    /// <summary>
    /// One block serves all vehicles, so it holds a vehicle's paint only while that is being
    /// written.
    /// </summary>
    private static MaterialPropertyBlock? s_Mpb;

    public bool IsRotateWheels
    {
        get => isRotateWheels;
        set => isRotateWheels = value;
    }

    public float ClearDistance
    {
        get => clearDistance;
        set => clearDistance = value;
    }

    /// <summary>
    /// Fills only what is still unset, so assigned references, and an owner given by
    /// OnSpawnedFromPool, are kept.
    /// </summary>
    protected override void Start()
    {
        pathFollower ??= GetComponent<PathFollower>();
        rb ??= GetComponent<Rigidbody>();
        bicycle ??= GetComponent<BicycleAIDriver>();
        lod ??= GetComponent<TrafficHybridLOD>();
        avoid ??= GetComponent<RailCarAvoidance>();
        spawner ??= GetComponent<SpawnOwnerTag>()?.owner ?? GetComponentInParent<CreateAIAddress>();
        s_Mpb ??= new MaterialPropertyBlock();
    }

    /// <summary>
    /// Looks up the parts it needs itself, since it may be called before Start has run. Without a
    /// live node, a follower or a path above the node it returns and changes nothing on the path.
    /// </summary>
    public void ActivateCar(Transform node)
    {
        pathFollower ??= GetComponent<PathFollower>();
        avoid ??= GetComponent<RailCarAvoidance>();
        bicycle ??= GetComponent<BicycleAIDriver>();
        if (!node.Alive() || pathFollower is null) return;
        var path = node.SceneObject.GetComponentInParent<PathContainer>();
        if (path is null) return;
        pathFollower.pathContainer = path;
        if (bicycle is not null) bicycle.SetPath(path);
        // Used when the node's name has no readable number or the path is empty.
        int start = 0;
        string name = node.SceneObject.Name.Trim();
        if (name.StartsWith("Waypoint", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan("Waypoint".Length).Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && path.Count > 0)
        {
            // Starts at the index after the number in the name, wrapped round the path: of 5
            // points, "Waypoint 3" gives 4 and "Waypoint 4" gives 0. Adding Count before the
            // second remainder keeps a negative number in range, so -3 gives 3.
            start = ((n + 1) % path.Count + path.Count) % path.Count;
        }
        // The path and the start index are in place before StartMoving, so the follower sets off
        // with this node's values.
        pathFollower.startIndex = start;
        pathFollower.Enabled = true;
        pathFollower.StartMoving();
        // A block left from an earlier life would hold the vehicle at its start.
        if (avoid is not null) avoid.externalBlocked = false;
        isRotateWheels = true;
    }

    public void OnSpawnedFromPool(CreateAIAddress owner)
    {
        if (owner is not null) spawner = owner;
        if (colors.Count > 0 && GetComponent<TrafficFade>() is { } fade)
        {
            // The fade writes the body's colour itself: it carries the paint.
            fade.tint = colors[TrafficRandom.Range(0, colors.Count)];
            fade.Refresh();
        }
        else if (body is not null && colors.Count > 0)
        {
            s_Mpb ??= new MaterialPropertyBlock();
            // The last vehicle to use the block may have had another colorProperty; without
            // clearing, its colour would be passed on to this body as well.
            s_Mpb.Clear();
            s_Mpb.SetColor(colorProperty, colors[TrafficRandom.Range(0, colors.Count)]);
            body.SetPropertyBlock(s_Mpb);
        }
        isRotateWheels = true;
        if (avoid is not null) avoid.externalBlocked = false;
        // Ends a watch that is still running, so that one life never has two of them.
        if (_hideCo is not null) StopRoutine(_hideCo);
        _hideCo = StartRoutine(HideWhenFar());
    }

    public void OnDespawnedToPool()
    {
        // A failure in the follower is only logged, so the body, the block flag and the wheels are
        // still reset.
        try { pathFollower?.Stop(); }
        catch (Exception e) { Log.Warn("[AIVehicleControl] stopping the follower failed: " + e.Message); }
        // Clears the motion that a physics-driven body would otherwise bring into its next life; a
        // kinematic one is not moved by its velocity.
        if (rb is not null && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        if (avoid is not null) avoid.externalBlocked = false;
        isRotateWheels = false;
    }

    protected override void OnDisable() => _hideCo = null;

    private IEnumerator HideWhenFar()
    {
        // Each vehicle draws its own interval once per spawn, which spreads the distance checks
        // over many frames.
        float interval = TrafficRandom.Range(1f, 5f);
        while (true)
        {
            yield return Wait.Seconds(interval);
            var p = PlayerLocator.Current ?? GameController.Instance.OrNull()?.PlayerFps;
            // With no player, or one at exactly clearDistance, the vehicle stays and is checked
            // again after the next wait.
            if (p is null || Vector3.Distance(p.Transform.Position, Transform.Position) <= clearDistance) continue;
            // The routine is about to end, so its handle is dropped before the despawn, and a
            // later spawn does not stop a finished one.
            _hideCo = null;
            if (spawner.Alive()) spawner.DespawnToPool(SceneObject);
            else SceneObject.SetActive(false);
            yield break;
        }
    }

    /// <summary>The speed the wheels show: the follower's while it drives, else the body's.</summary>
    public float WheelSpeed => pathFollower is { Enabled: true } f ? MathF.Abs(f.speed) * (f.IsMoving && !f.IsPaused ? 1f : 0f) : rb?.Velocity.Length() ?? 0f;

    // After the frame's updates, so physics queries made in them do not see moved wheels in between.
    protected override void LateUpdate()
    {
        if (!isRotateWheels || wheels.Count == 0) return;
        // Wheel rotation is only for show and is skipped while the body is unseen; with no body
        // assigned the wheels turn regardless.
        if (body is not null && !body.IsVisible) return;
        // wheelsSpeed is in degrees per unit of distance: at speed 5 with the default 1000, a
        // frame of 0.02 s turns the wheels by 100 degrees.
        float deg = WheelSpeed * wheelsSpeed * Time.DeltaTime;
        if (deg == 0f) return;
        // The turn is multiplied on the right below, so wheelDirection is an axis in each wheel's
        // own space and a steered wheel still rolls about its axle.
        var turn = Quat.AngleAxis(deg, wheelDirection);
        foreach (var w in wheels)
            if (w.Alive()) w.LocalRotation *= turn;
    }
}
