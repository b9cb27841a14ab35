using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>
/// The spline-vehicle spawner: starts a vehicle from a path node (a collider on <see cref="nodeMask"/>) in a
/// distance band around its own object, which may follow the player.
/// </summary>
public sealed class CreateAIVehicle : CreateAIAddress
{
    protected override int Pick(int count) => TrafficRandom.Range(0, count);

    public float clearDistance = 25f;
    public int nodeMask = ~0;
    public int maxNodeTriesPerTick = 4;
    public int nodeBufferSize = 256;
    /// <summary>Only nodes of this path start a vehicle (paths of other vehicles share the node layer); null: any.</summary>
    public Roamtown.Platform.Navigation.PathContainer? path;

    private Collider[] _nodeBuf = [];
    private Transform? _chosenNode;
    private readonly List<Collider> _candidates = new(128);
    private float _minDistSqr, _maxDistSqr;

    protected override void Start()
    {
        _nodeBuf = new Collider[Math.Max(nodeBufferSize, 1)];
        _minDistSqr = minDistanceUnit * minDistanceUnit;
        _maxDistSqr = maxDistanceUnit * maxDistanceUnit;
        base.Start();
    }

    protected override void CreateAIUnit()
    {
        if (!IsSpawnNeed()) return;
        var at = Transform.Position;
        int n = PhysicsWorld.OverlapSphereNonAlloc(at, maxDistanceUnit, _nodeBuf, nodeMask);
        _candidates.Clear();
        for (int i = 0; i < n; i++)
        {
            var c = _nodeBuf[i];
            _nodeBuf[i] = null!;
            if (!c.Alive()) continue;
            if (path.Alive() && !c.Transform.IsChildOf(path.Transform)) continue;
            var p = c.Transform.Position;
            float dx = p.X - at.X, dz = p.Z - at.Z, d = dx * dx + dz * dz;
            if (d >= _minDistSqr && d <= _maxDistSqr) _candidates.Add(c);
        }
        int tries = Math.Min(maxNodeTriesPerTick, _candidates.Count);
        for (int i = 0; i < tries; i++)
        {
            int k = TrafficRandom.Range(0, _candidates.Count);
            var node = _candidates[k];
            _candidates.RemoveAt(k);
            if (IsOverlap(node.Transform.Position)) continue;
            _chosenNode = node.Transform;
            SpawnUnit(node.Transform.Position);
            break;
        }
        _candidates.Clear();
    }

    protected override void ActivateUnit(SceneObject unit)
    {
        var vehicle = unit.GetComponent<ISpawnedVehicle>();
        if (vehicle is null) return;
        vehicle.ClearDistance = clearDistance;
        if (_chosenNode.Alive()) vehicle.ActivateCar(_chosenNode);
        _chosenNode = null;
    }

    /// <summary>For tests and tooling: one spawn attempt now, as the routine would make it.</summary>
    public void SpawnOnce() => CreateAIUnit();
}
