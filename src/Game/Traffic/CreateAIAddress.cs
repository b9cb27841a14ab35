using System.Collections;
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>
/// Streams units around the player: every <see cref="unitInstantiateTime"/> seconds it re-activates a parked unit
/// or instantiates a new one from <see cref="unitPrefabs"/> (asset keys) at a point the kind of spawner picks,
/// up to <see cref="maxUnits"/>. Units far from the player park themselves back here.
/// </summary>
public class CreateAIAddress : Behaviour
{
    public bool followByPlayer;
    public bool createUnits = true;
    public float unitInstantiateTime = 4f;
    public int maxUnits = 10;
    public List<string?> unitPrefabs = new();
    public Transform? parent;
    public float maxDistanceUnit = 200f;
    public float minDistanceUnit = 100f;
    public int overlapMask = ~0;
    public float spawnSeparation = 6f;

    protected readonly Collider[] _overlapBuf = new Collider[64];
    public Transform? myTransform;
    public int amountUnits;
    public readonly List<int> tmpUnitIndexes = new();
    public readonly List<SceneObject> availableUnitList = new();
    protected readonly Dictionary<SceneObject, InstantiateHandle> _handles = new(ReferenceEqualityComparer.Instance);
    protected readonly List<InstantiateHandle> _inFlight = new();
    protected Routine? _spawnCo;

    private readonly List<SceneObject> _releaseScratch = new();

    public bool IsActive => createUnits;

    /// <summary>While set, no new units come (a race holds the streets of its course, a test wants them empty).</summary>
    public bool Held { get; set; }

    /// <summary>Units instantiated and still owned, for callers that look them over (tests, benchmarks).</summary>
    public IReadOnlyCollection<SceneObject> Units => _handles.Keys;

    /// <summary>Requests not yet completed.</summary>
    public int InFlightCount => _inFlight.Count;

    protected virtual void CreateAIUnit()
    {
    }

    protected virtual void ActivateUnit(SceneObject unit)
    {
    }

    protected override void Start()
    {
        myTransform = Transform;
        tmpUnitIndexes.Clear();
        for (int i = 0; i < unitPrefabs.Count; i++) tmpUnitIndexes.Add(i);
        if (unitPrefabs.Count == 0) return;
        if (createUnits) StartSpawning();
    }

    protected override void Update()
    {
        if (!followByPlayer) return;
        var player = PlayerLocator.Current;
        if (player.Alive()) Transform.Position = player!.Transform.Position;
    }

    protected override void OnDisable()
    {
        // Routines stop with the component; createUnits keeps its value.
        _spawnCo = null;
    }

    protected override void OnDestroy()
    {
        CancelInFlight();
        ReleaseAllInstances();
    }

    public void SetActive(bool on)
    {
        if (on == createUnits) return;
        createUnits = on;
        if (on)
        {
            if (_spawnCo is not { IsRunning: true } && unitPrefabs.Count > 0) StartSpawning();
        }
        else if (_spawnCo is not null)
        {
            StopRoutine(_spawnCo);
            _spawnCo = null;
        }
    }

    private void StartSpawning()
    {
        var r = StartRoutine(Spawn());
        _spawnCo = r.IsRunning ? r : null;
    }

    private IEnumerator Spawn()
    {
        var period = Wait.Seconds(unitInstantiateTime);
        while (true)
        {
            yield return period;
            if (createUnits && !Held && unitPrefabs.Count > 0 && IsSpawnNeed()) CreateAIUnit();
        }
    }

    public bool IsSpawnNeed() => availableUnitList.Count > 0 || amountUnits < maxUnits;

    /// <summary>Whether a pedestrian, a vehicle or the player is within <see cref="spawnSeparation"/> of <paramref name="point"/>.</summary>
    public bool IsOverlap(Vector3 point)
    {
        int n = PhysicsWorld.OverlapSphereNonAlloc(point, spawnSeparation, _overlapBuf, overlapMask, QueryTriggerInteraction.Ignore);
        bool crowded = false;
        for (int i = 0; i < n; i++)
        {
            var c = _overlapBuf[i];
            _overlapBuf[i] = null!;
            if (crowded || !c.Alive()) continue;
            var top = c.Transform;
            while (top.Parent is not null) top = top.Parent;
            var tag = top.SceneObject.Tag;
            crowded = tag == GameTags.Pedestrian || tag == GameTags.VehicleCollider || tag == GameTags.Player || tag == GameTags.PlayerFps;
        }
        return crowded;
    }

    /// <summary>Which of <paramref name="count"/> to take: a spawner of vehicles draws from the traffic's own sequence.</summary>
    protected virtual int Pick(int count) => Rand.Range(0, count);

    protected void SpawnUnit(Vector3 point)
    {
        while (availableUnitList.Count > 0)
        {
            int pick = Pick(availableUnitList.Count);
            var parked = availableUnitList[pick];
            availableUnitList.RemoveAt(pick);
            if (!parked.Alive()) continue;
            Place(parked, point);
            return;
        }
        if (amountUnits >= maxUnits) return;

        int index;
        if (tmpUnitIndexes.Count > 0)
        {
            int k = Pick(tmpUnitIndexes.Count);
            index = tmpUnitIndexes[k];
            tmpUnitIndexes.RemoveAt(k);
        }
        else index = Pick(unitPrefabs.Count);
        var key = index < unitPrefabs.Count ? unitPrefabs[index] : null;
        if (string.IsNullOrEmpty(key)) return;

        var handle = Assets.InstantiateAsync(key, parent.Alive() ? parent : null);
        _inFlight.Add(handle);
        handle.Completed += h => OnInstantiated(h, point);
    }

    private void OnInstantiated(InstantiateHandle h, Vector3 point)
    {
        _inFlight.Remove(h);
        if (IsDestroyed)
        {
            Assets.Release(h);
            return;
        }
        if (h.Status != AsyncStatus.Succeeded || !h.Result.Alive()) return;
        var unit = h.Result!;
        _handles[unit] = h;
        amountUnits++;
        Place(unit, point);
    }

    private void Place(SceneObject unit, Vector3 point)
    {
        var tag = unit.GetComponent<SpawnOwnerTag>() ?? unit.AddComponent<SpawnOwnerTag>();
        tag.owner = this;
        unit.Transform.SetPositionAndRotation(point, Quaternion.Identity);
        unit.SetActive(true);
        unit.GetComponent<IPooledSpawn>()?.OnSpawnedFromPool(this);
        if (unit.Alive()) ActivateUnit(unit);
    }

    /// <summary>Parks a unit for re-use; it stays counted.</summary>
    public void DespawnToPool(SceneObject? unit)
    {
        if (!unit.Alive()) return;
        unit!.GetComponent<IPooledSpawn>()?.OnDespawnedToPool();
        unit.SetActive(false);
        if (!availableUnitList.Contains(unit)) availableUnitList.Add(unit);
    }

    /// <summary>Gives a unit back for good.</summary>
    public void ReleaseInstance(SceneObject? unit)
    {
        if (!unit.Alive()) return;
        unit!.GetComponent<IPooledSpawn>()?.OnDespawnedToPool();
        if (_handles.Remove(unit, out var h)) Assets.Release(h);
        else if (!Assets.ReleaseInstance(unit)) SceneObject.Destroy(unit);
        availableUnitList.Remove(unit);
        amountUnits = Math.Max(amountUnits - 1, 0);
    }

    /// <summary>Gives back every unit this spawner made, parked or out.</summary>
    public void ReleaseAllInstances()
    {
        _releaseScratch.Clear();
        foreach (var unit in _handles.Keys)
        {
            if (unit.Alive()) _releaseScratch.Add(unit);
        }
        foreach (var unit in _releaseScratch)
        {
            unit.GetComponent<IPooledSpawn>()?.OnDespawnedToPool();
            if (_handles.Remove(unit, out var h)) Assets.Release(h);
        }
        _releaseScratch.Clear();
        availableUnitList.Clear();
        amountUnits = 0;
    }

    public void CancelInFlight()
    {
        foreach (var h in _inFlight) Assets.Release(h);
        _inFlight.Clear();
    }
}
