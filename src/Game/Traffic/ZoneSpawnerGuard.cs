/*
 * Polls the player's position and switches a spawner to match. Enabling starts a routine that
 * skips one frame, then runs Check every checkInterval seconds. Check passes the spawner's own
 * active state to IsInZone, so that state is the memory behind the hysteresis.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Traffic;

/// <summary>Switches a spawner on while the player is in its zone (a volume, or a sphere with hysteresis) and off when he leaves.</summary>
public sealed class ZoneSpawnerGuard : Behaviour
{
    public CreateAIAddress? spawner;
    public Collider? zoneVolume;
    public Transform? zoneCenter;
    public float activateDistance = 120f;
    public float deactivateDistance = 160f;
    public bool releaseOnDeactivate = true;
    public float checkInterval = 0.5f;

    protected override void Start()
    {
        if (!spawner.Alive()) spawner = GetComponent<CreateAIAddress>();
        // Keeps the switch-off radius from falling inside the switch-on radius: 200 and 160 become
        // 200 and 210.
        if (activateDistance > deactivateDistance) deactivateDistance = activateDistance + 10f;
    }

    protected override void OnEnable() => StartRoutine(Watch());

    private IEnumerator Watch()
    {
        yield return null;
        while (true)
        {
            Check();
            yield return Wait.Seconds(checkInterval);
        }
    }

    /// <summary>One check, as the routine makes it.</summary>
    public void Check()
    {
        var player = PlayerLocator.Current;
        if (!player.Alive()) player = GameController.Instance.Alive() ? GameController.Instance!.PlayerFps : null;
        // With no player or no spawner the last state stands; nothing is switched off.
        if (!player.Alive() || !spawner.Alive()) return;
        var s = spawner!;
        bool inside = IsInZone(player!.Transform.Position, s.IsActive);
        if (inside && !s.IsActive) s.SetActive(true);
        else if (!inside && s.IsActive)
        {
            s.SetActive(false);
            if (releaseOnDeactivate) s.ReleaseAllInstances();
        }
    }

    public bool IsInZone(Vector3 p, bool spawnerOn)
    {
        // A live, enabled volume overrides both distances, so spawnerOn has no effect; p counts as
        // inside within 1 mm of its closest point.
        if (zoneVolume.Alive() && zoneVolume!.IsActiveAndEnabled)
            return Vector3.DistanceSquared(zoneVolume.ClosestPoint(p), p) <= 1e-6f;
        var c = zoneCenter.Alive() ? zoneCenter! : Transform;
        // With 120 and 160, a player at 140 m leaves the spawner as it is, on or off.
        float limit = spawnerOn ? deactivateDistance : activateDistance;
        return Vector3.DistanceSquared(c.Position, p) <= limit * limit;
    }
}
