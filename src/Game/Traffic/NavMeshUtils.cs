using System.Numerics;
using Roamtown.Platform;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Traffic;

public static class NavMeshUtils
{
    /// <summary>Warps the agent to the mesh point nearest <paramref name="near"/> within <paramref name="maxDist"/>; enables a disabled agent first.</summary>
    public static bool PlaceOnNavMesh(NavAgent? agent, Vector3 near, float maxDist, int areaMask)
    {
        if (!agent.Alive()) return false;
        if (!agent!.Enabled) agent.Enabled = true;
        if (!NavMesh.SamplePosition(near, out var hit, maxDist, areaMask)) return false;
        return agent.Warp(hit.Position);
    }
}
