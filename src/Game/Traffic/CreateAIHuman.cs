using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Traffic;

/// <summary>The pedestrian spawner: points in a ring around the player on the walkable area of the mesh.</summary>
public sealed class CreateAIHuman : CreateAIAddress
{
    private static readonly TaggedLog s_log = Log.Tagged("CreateAIHuman");

    public float clearDistance = 100f;
    public string walkableAreaName = "Walkable";
    public int areaMask = -1;
    public float projectToAreaRadius = 6f;
    public NavMeshRandomProvider? sampler;
    // Carried by the data; the spawn needs neither.
    public int maxTriesPerSpawn = 4;
    public float recentMinSpacing = 6f;

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(walkableAreaName))
        {
            int area = NavMesh.GetAreaFromName(walkableAreaName);
            if (area >= 0) areaMask = 1 << area;
            else s_log.Warn("Area '" + walkableAreaName + "' не найдена. Используется areaMask=" + areaMask + ".");
        }
        if (!sampler.Alive())
            sampler = GetComponent<NavMeshRandomProvider>() ?? GetComponentInParent<NavMeshRandomProvider>() ?? SceneObject.FindObjectOfType<NavMeshRandomProvider>();
        base.Start();
    }

    protected override void CreateAIUnit()
    {
        if (!IsSpawnNeed() || !sampler.Alive()) return;
        var player = PlayerLocator.Current;
        if (!player.Alive()) return;
        var s = sampler!;
        if (!s.TryPointInAnnulus(player!.Transform.Position, minDistanceUnit, maxDistanceUnit, out var point, 16)
            && !s.TryPointOnNavMesh(out point, 8)) return;
        if (IsOverlap(point)) return;
        if (!NavMesh.SamplePosition(point, out var hit, projectToAreaRadius, areaMask)) return;
        SpawnUnit(hit.Position);
    }

    protected override void ActivateUnit(SceneObject unit)
    {
        var agent = unit.GetComponent<NavAgent>();
        if (agent is not null && !NavMeshUtils.PlaceOnNavMesh(agent, unit.Transform.Position, projectToAreaRadius, areaMask))
        {
            // Released rather than merely destroyed, so the failed unit does not keep a place under the cap.
            ReleaseInstance(unit);
            return;
        }
        var brain = unit.GetComponent<AICharacterControl>();
        if (brain is not null) brain.clearDistance = clearDistance;
    }

    /// <summary>For tests and tooling: one spawn attempt now, as the routine would make it.</summary>
    public void SpawnOnce() => CreateAIUnit();

    internal void SpawnAt(Vector3 point) => SpawnUnit(point);
}
