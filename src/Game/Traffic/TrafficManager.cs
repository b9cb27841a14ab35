using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Keeps a population of pooled lane cars around the player: every frame it moves them; every slow tick it sorts
/// them by lane and gives each its leader, returns the far ones to the pool and places new ones on free lane points
/// in a ring around the player that no camera sees. Cars at the end of an open lane, and cars on lanes a race has
/// cleared, leave where no camera sees them.
/// </summary>
public sealed partial class TrafficManager : Behaviour
{
    public SceneObject? player;
    public float spawnRadius = 90f;
    public float despawnRadius = 120f;
    public float minSpawnRadius = 50f;
    public List<LanePath?> lanes = new();
    /// <summary>Asset keys of the car templates.</summary>
    public List<string> prefabs = new();
    public float spacing = 14f;
    public float windowFront = 100f;
    public float windowBack = 30f;
    public int spawnBudgetPerTick = 4;
    public int maxVehicles = 80;
    public float slowTick = 0.2f;
    public int prewarmPerPrefab = 4;
    public float moveTimeScale = 0.6f;
    public int vehicleMask = ~0;
    public float spawnOverlapRadius = 2.2f;
    public float spawnProbeHeight = 0.6f;
    public bool blockInCamera = true;
    public float screenEdgePad = 0.05f;
    public List<Camera?> visibilityCameras = new();
    public int vehicleRenderLayers = ~0;
    /// <summary>
    /// Cars within this distance of the player are solid; beyond it (plus a margin, so a car at the edge does not
    /// switch back and forth) their bodies leave the physics world, where moving them costs most of what a car does.
    /// </summary>
    public float solidRadius = 60f;

    /// <summary>Half the width of a lane, for the test whether a cleared course touches it.</summary>
    public const float LaneHalfWidth = 1.75f;

    private const float RingSlack = 1e-3f;

    private float _slowTimer;
    private readonly Dictionary<LanePath, List<TrafficVehicle>> _byLane = new(ReferenceEqualityComparer.Instance);
    private readonly List<TrafficVehicle> _all = new();
    private Pool? _pool;
    private readonly HashSet<LanePath> _closed = new(ReferenceEqualityComparer.Instance);
    private int _courseVersion = -1;
    private readonly Collider[] _overlap = new Collider[8];
    private readonly List<TrafficJunction> _junctions = new();
    private SlicedJob? _prewarm;

    /// <summary>Cars driving now.</summary>
    public IReadOnlyList<TrafficVehicle> Active => _all;

    /// <summary>The lanes served (after start).</summary>
    public IReadOnlyList<LanePath?> Lanes => lanes;

    public IReadOnlyList<TrafficJunction> Junctions => _junctions;

    public Pool? CarPool => _pool;

    protected override void Start()
    {
        RaceCourseClearing.Install();
        if (!player.Alive()) player = PlayerLocator.Current;
        if (lanes.Count == 0)
        {
            foreach (var l in SceneObject.FindObjectsOfType<LanePath>(includeInactive: true)) lanes.Add(l);
        }
        foreach (var l in lanes)
        {
            if (!l.Alive()) continue;
            l.Rebuild();
            _byLane[l] = new List<TrafficVehicle>(16);
        }
        TrafficJunction.Find(lanes, _junctions);
        _pool = new Pool(this, prefabs, prewarmPerPrefab);
        _prewarm = Engine.Current.GetOrAddModule<FrameSlicer>().Run(_pool.PrewarmSteps(), SceneObject.Name + " pool");
    }

    protected override void OnDisable()
    {
        _prewarm?.Cancel();
        _prewarm = null;
        _pool?.Clear();
        _all.Clear();
        foreach (var list in _byLane.Values) list.Clear();
    }

    protected override void Update()
    {
        if (_courseVersion != TrafficCourse.Version) CourseChanged();
        float dt = Time.DeltaTime;
        float step = dt * moveTimeScale;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var car = _all[i];
            if (!car.Alive())
            {
                _all.RemoveAt(i);
                continue;
            }
            car.Step(step);
        }
        // The sensors look once every car has moved: between two moves each query would first bring every moved
        // body up to date again.
        for (int i = 0; i < _all.Count; i++)
        {
            var sensor = _all[i].FrontSensor;
            if (sensor is not null && sensor.IsActiveAndEnabled) sensor.Check();
        }
        _slowTimer += dt;
        if (_slowTimer >= slowTick)
        {
            _slowTimer = 0f;
            SlowTick();
        }
    }

    private Vector3 PlayerPosition()
    {
        if (player.Alive()) return player.Transform.Position;
        var p = PlayerLocator.Current;
        return p.Alive() ? p.Transform.Position : Vector3.Zero;
    }

    /// <summary>
    /// A race has claimed or left a course: the lanes it touches close or open, and the cars on newly closed lanes go
    /// at once (the race puts the player on its start line in the same moment, so nothing is seen to go; a car left
    /// waiting at the course's edge would stand in the racers' corners).
    /// </summary>
    private void CourseChanged()
    {
        RefreshClosedLanes();
        if (TrafficCourse.Active.Count == 0) return;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var car = _all[i];
            if (car.Alive() && _closed.Contains(car.lane!)) Despawn(i);
        }
    }

    private void SlowTick()
    {
        foreach (var list in _byLane.Values) list.Clear();
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var car = _all[i];
            if (!car.Alive() || !car.lane.Alive() || !_byLane.TryGetValue(car.lane, out var list))
            {
                _all.RemoveAt(i);
                continue;
            }
            list.Add(car);
        }
        foreach (var l in lanes)
        {
            if (!l.Alive() || !_byLane.TryGetValue(l, out var list)) continue;
            list.Sort(static (x, y) => x.s.CompareTo(y.s));
            for (int i = 0; i < list.Count; i++) list[i].leader = i + 1 < list.Count ? list[i + 1] : null;
            // Round a loop the last car follows the first: left without a leader it would drive through it at the seam.
            if (l.loop && list.Count > 1) list[^1].leader = list[0];
        }

        var p = PlayerPosition();
        float r2 = despawnRadius * despawnRadius;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var car = _all[i];
            if (!car.Alive())
            {
                _all.RemoveAt(i);
                continue;
            }
            var at = car.Transform.Position;
            float d2 = Vector3.DistanceSquared(at, p);
            bool far = d2 > r2;
            car.SetSolid(d2 <= SolidSquared(car.Solid));
            bool closed = _closed.Contains(car.lane!);
            bool atEnd = !far && AtOpenEnd(car);
            bool seen = !far && (atEnd || closed) && SeenByCamera(at);
            bool leaves = !far && (atEnd || closed) && !seen;
            if (far || leaves || (closed && Faded(car)) || (atEnd && seen && OutstayedLaneEnd(car))) Despawn(i);
            else if (!atEnd) car.AtEndSince = -1f;
        }
        foreach (var j in _junctions) j.Regulate(_byLane, moveTimeScale);
        HoldBeforeCourses();
        if (_all.Count < maxVehicles) SpawnNear(p);
    }

    /// <summary>How long a seen car standing on a cleared course takes to fade away.</summary>
    public const float CourseFadeSeconds = 1.5f;

    private static bool OnCourse(Vector3 p, IReadOnlyList<TrafficCourse> courses)
    {
        foreach (var c in courses)
            if (c.DistanceTo(p) <= c.Width / 2f + LaneHalfWidth) return true;
        return false;
    }

    private float SolidSquared(bool solid)
    {
        float r = solidRadius + (solid ? SolidMargin : 0f);
        return r * r;
    }

    /// <summary>How much farther than <see cref="solidRadius"/> a solid car stays solid.</summary>
    public const float SolidMargin = 10f;

    private static bool Faded(TrafficVehicle car) => car.GetComponent<TrafficFade>() is { FadedOut: true };

    /// <summary>How long a car stands at its lane's open end in view before it fades out there.</summary>
    public const float LaneEndPatienceSeconds = 4f;

    /// <summary>
    /// A car waits at its lane's end until no camera sees it; watched longer than the patience it fades out where
    /// it stands, or a driver following it (whose camera sees it all along) would be stopped behind it for good.
    /// </summary>
    private static bool OutstayedLaneEnd(TrafficVehicle car)
    {
        float now = Time.GameTime;
        if (car.AtEndSince < 0f) car.AtEndSince = now;
        if (now - car.AtEndSince < LaneEndPatienceSeconds) return false;
        if (car.GetComponent<TrafficFade>() is not { } fade) return now - car.AtEndSince >= LaneEndPatienceSeconds + CourseFadeSeconds;
        fade.FadeOut(CourseFadeSeconds);
        return fade.FadedOut;
    }

    private static bool AtOpenEnd(TrafficVehicle car) =>
        !car.lane!.loop && car.s >= car.lane.Length - 0.5f;

    private void Despawn(int index)
    {
        var car = _all[index];
        _all.RemoveAt(index);
        if (car.lane.Alive() && _byLane.TryGetValue(car.lane, out var list)) list.Remove(car);
        // The leader links of the cars behind it are rebuilt at the next tick.
        foreach (var other in _all)
            if (ReferenceEquals(other.leader, car)) other.leader = null;
        _pool?.Return(car);
    }

    private void RefreshClosedLanes()
    {
        _courseVersion = TrafficCourse.Version;
        _closed.Clear();
        var courses = TrafficCourse.Active;
        if (courses.Count == 0) return;
        foreach (var l in lanes)
        {
            if (!l.Alive()) continue;
            foreach (var c in courses)
            {
                if (!c.Overlaps(l, LaneHalfWidth)) continue;
                _closed.Add(l);
                break;
            }
        }
    }

    /// <summary>Cars still in view on a cleared lane stop short of the course and wait there until unseen.</summary>
    private void HoldBeforeCourses()
    {
        var courses = TrafficCourse.Active;
        foreach (var car in _all)
        {
            if (!_closed.Contains(car.lane!))
            {
                car.RemoveExternalBlock(_closed);
                continue;
            }
            bool near = false;
            float reach = 25f;
            for (float d = 0f; d <= reach && !near; d += 2.5f)
            {
                var q = car.lane!.SamplePosition(car.s + d);
                foreach (var c in courses)
                {
                    if (c.DistanceTo(q) > c.Width / 2f + LaneHalfWidth) continue;
                    near = true;
                    break;
                }
            }
            if (near) car.AddExternalBlock(_closed);
            else car.RemoveExternalBlock(_closed);
            // One already on the course is in the race's way however it is seen: it fades out where it stands.
            if (near && OnCourse(car.Transform.Position, courses)) car.GetComponent<TrafficFade>()?.FadeOut(CourseFadeSeconds);
        }
    }

    private void SpawnNear(Vector3 p)
    {
        if (prefabs.Count == 0 || lanes.Count == 0 || _pool is null) return;
        // The cap holds within a tick too.
        int budget = Math.Min(spawnBudgetPerTick, maxVehicles - _all.Count);
        // A point on the ring's edge counts as on it, whatever the rounding of the lane's interpolation.
        float min = MathF.Max(minSpawnRadius - RingSlack, 0f), max = spawnRadius + RingSlack;
        float min2 = min * min, max2 = max * max;
        foreach (var lane in lanes)
        {
            if (budget <= 0) break;
            if (!lane.Alive() || lane.Length <= 0f || _closed.Contains(lane)) continue;
            float sC = lane.ClosestS(p);
            float from = sC - windowBack, to = sC + windowFront;
            if (!lane.loop)
            {
                from = MathF.Max(from, 0f);
                to = MathF.Min(to, lane.Length);
            }
            var list = _byLane[lane];
            for (float c0 = spacing * MathF.Floor(from / spacing); c0 <= to && budget > 0; c0 += spacing)
            {
                float c = lane.loop ? lane.ClampS(c0) : c0;
                var pos = lane.SamplePosition(c);
                float d2 = Vector3.DistanceSquared(pos, p);
                if (d2 < min2 || d2 > max2) continue;
                if (Occupied(lane, list, c, 0.8f * spacing, _pool.LongestCar)) continue;
                if (PhysicsWorld.OverlapSphereNonAlloc(pos + new Vector3(0, spawnProbeHeight, 0), spawnOverlapRadius, _overlap, vehicleMask, QueryTriggerInteraction.Collide) > 0)
                {
                    Array.Clear(_overlap);
                    continue;
                }
                if (SeenByCamera(pos)) continue;
                int index = TrafficRandom.Range(0, prefabs.Count);
                var car = _pool.Rent(index);
                if (car is null) continue;
                car.PlaceOn(lane, c);
                car.SetSolid(d2 <= SolidSquared(false));
                float vDes = lane.speedLimit > 0f ? MathF.Min(car.v0, lane.speedLimit) : car.v0;
                car.v0 = vDes;
                car.v = 0.6f * vDes;
                car.v0 = vDes * TrafficRandom.Range(0.9f, 1.1f);
                car.leader = null;
                LinkNeighbours(lane, list, car);
                _all.Add(car);
                list.Add(car);
                budget--;
            }
        }
    }

    /// <summary>
    /// Gives a car placed between slow ticks its leader and the car behind it their new leader at once, and starts it
    /// no faster than the car ahead: left leaderless until the next tick, a car placed behind a queue would run into it.
    /// </summary>
    private static void LinkNeighbours(LanePath lane, List<TrafficVehicle> list, TrafficVehicle car)
    {
        TrafficVehicle? ahead = null, behind = null;
        float bestAhead = float.MaxValue, bestBehind = float.MaxValue, l = lane.Length;
        foreach (var other in list)
        {
            float d = other.s - car.s;
            if (lane.loop)
            {
                if (d < -l / 2f) d += l;
                else if (d > l / 2f) d -= l;
            }
            if (d >= 0f && d < bestAhead)
            {
                bestAhead = d;
                ahead = other;
            }
            else if (d < 0f && -d < bestBehind)
            {
                bestBehind = -d;
                behind = other;
            }
        }
        if (ahead is not null)
        {
            car.leader = ahead;
            car.v = MathF.Min(car.v, ahead.v);
        }
        if (behind is not null && (behind.leader is null || !ReferenceEquals(behind.leader.lane, lane) || Gap(lane, behind, behind.leader) > bestBehind))
            behind.leader = car;
    }

    private static float Gap(LanePath lane, TrafficVehicle from, TrafficVehicle to)
    {
        float d = to.s - from.s;
        if (lane.loop && d < 0f) d += lane.Length;
        return d < 0f ? float.MaxValue : d;
    }

    /// <summary>
    /// Whether a car stands within <paramref name="gap"/> of lane position <paramref name="c"/>, or so near that a car
    /// of <paramref name="newLength"/> placed there would stand closer than its standstill gap to it (two buses on
    /// neighbouring grid points would otherwise touch). Every car of the lane is looked at: cars placed in this tick
    /// are appended unsorted, and a search that halves the list would miss them.
    /// </summary>
    public static bool Occupied(LanePath lane, List<TrafficVehicle>? list, float c, float gap, float newLength = 0f)
    {
        if (list is null || list.Count == 0) return false;
        float l = lane.Length;
        foreach (var car in list)
        {
            float d = MathF.Abs(car.s - c);
            if (lane.loop) d = MathF.Min(d, l - d);
            if (d < MathF.Max(gap, (car.length + newLength) / 2f + car.s0)) return true;
        }
        return false;
    }

    /// <summary>Whether an enabled camera that draws the car layers sees the point (with the edge margin).</summary>
    public bool SeenByCamera(Vector3 point)
    {
        if (!blockInCamera) return false;
        if (visibilityCameras.Count > 0)
        {
            foreach (var cam in visibilityCameras)
                if (Sees(cam, point)) return true;
            return false;
        }
        var module = RenderModule.Current;
        if (module is null) return false;
        var all = module.CamerasInOrder();
        for (int i = 0; i < all.Count; i++)
            if (Sees(all[i], point)) return true;
        return false;
    }

    private bool Sees(Camera? cam, Vector3 point)
    {
        if (!cam.Alive() || !cam.Enabled || !cam.SceneObject.ActiveInHierarchy) return false;
        if ((cam.cullingMask.Value & vehicleRenderLayers) == 0) return false;
        var v = cam.WorldToViewportPoint(point);
        float lo = -screenEdgePad, hi = 1f + screenEdgePad;
        return v.Z > 0f && v.X > lo && v.X < hi && v.Y > lo && v.Y < hi;
    }

    /// <summary>
    /// Places a car of a template on a lane at an arc position, driving at its desired speed (benchmarks and tooling
    /// fill lanes this way; the game's own cars come from the ring). Null without templates or on a lane it does not serve.
    /// </summary>
    public TrafficVehicle? Place(LanePath lane, float s, int prefabIndex)
    {
        if (_pool is null || !_byLane.TryGetValue(lane, out var list)) return null;
        var car = _pool.Rent(prefabIndex);
        if (car is null) return null;
        car.PlaceOn(lane, s);
        car.SetSolid(Vector3.DistanceSquared(car.Transform.Position, PlayerPosition()) <= SolidSquared(false));
        car.v0 = car.DesiredSpeed;
        car.v = car.v0;
        LinkNeighbours(lane, list, car);
        _all.Add(car);
        list.Add(car);
        return car;
    }

    /// <summary>Puts every driving car back in the pool at once, seen or not (for tooling and tests).</summary>
    public void ReturnAll()
    {
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Alive()) Despawn(i);
            else _all.RemoveAt(i);
        }
    }

    /// <summary>The cars on a lane after the last slow tick, sorted by arc position.</summary>
    public IReadOnlyList<TrafficVehicle> CarsOn(LanePath lane) =>
        _byLane.TryGetValue(lane, out var list) ? list : Array.Empty<TrafficVehicle>();
}
