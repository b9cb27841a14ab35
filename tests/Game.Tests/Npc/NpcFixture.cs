/*
 * Builds the shared scene for NPC tests: a host with a navigation floor, a rigged walking
 * character and a waypoint path made of child objects. Call the floor first, since the characters
 * and paths are created in the engine host it sets up, and the caller disposes that host.
 */
using System.Numerics;
using Roamtown.Game.Npc;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Animation;
using Roamtown.Platform.Navigation;

namespace Roamtown.Game.Tests.Npc;

/// <summary>A flat 40 × 40 m walkable floor and characters on it, on the stock character controller.</summary>
internal static class NpcFixture
{
    public static EngineTestHost Floor()
    {
        var host = new EngineTestHost();
        var data = new NavMeshData();
        data.AddRect(-20f, -20f, 20f, 20f);
        NavMesh.AddData(data);
        return host;
    }

    /// <summary>
    /// One controller instance is shared by the walkers that use it, so a test that edited it would
    /// affect the others.
    /// </summary>
    public static AnimatorController Controller { get; } = StockControllers.Character();

    /// <summary>A walking character: agent, body and an animator with a rig of its own.</summary>
    public static SceneObject Walker(Vector3 at, float yaw = 0f, bool agent = true, Action<SceneObject>? more = null)
    {
        var root = new SceneObject("walker", null, active: false);
        root.Transform.SetPositionAndRotation(at, Quat.AngleAxis(yaw, Vector3.UnitY));
        if (agent) root.AddComponent<NavAgent>(a => { a.speed = 2f; a.acceleration = 20f; });
        root.AddComponent<Animator>(a => a.Controller = Controller);
        HumanoidRig.Build(root);
        root.AddComponent<ThirdPersonCharacter>();
        // Extra components are added while the root is still inactive, so they can be configured
        // before activation and find the agent, animator and rig already there.
        more?.Invoke(root);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Points become children named P0, P1 and so on, in argument order; log checks rely on these
    /// names.
    /// </summary>
    public static WaypointPathNPC Path(params Vector3[] points)
    {
        var o = new SceneObject("path");
        var list = new List<Transform?>();
        for (int i = 0; i < points.Length; i++)
        {
            var p = new SceneObject("P" + i, o.Transform);
            p.Transform.Position = points[i];
            list.Add(p.Transform);
        }
        return o.AddComponent<WaypointPathNPC>(w => w.points = list);
    }
}
