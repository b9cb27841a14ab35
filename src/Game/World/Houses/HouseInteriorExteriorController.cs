/*
 * Keeps a house's interior and exterior objects in step with one stored state. Door calls go
 * through Request, which may refuse them; ReconcileNow instead works the state out from the
 * player's position with Desired and overrides whatever a door had set. Both paths store the
 * state, stamp the switch time and end in Apply, the one place that turns the objects on or off.
 * Each enable also starts a routine that reconciles once after a short delay.
 */
using System.Collections;
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.World;

/// <summary>
/// Shows a house's interior while the player is inside its apartment or approach volumes and its exterior
/// otherwise; door events switch at once (with a short cooldown against flicker), reconciles re-derive the state
/// from the player's position.
/// </summary>
public class HouseInteriorExteriorController : Behaviour
{
    public enum State
    {
        Unknown = 0,
        Interior = 1,
        Exterior = 2,
    }

    public SceneObject? player;
    public SceneObject? interiorRoot;
    public SceneObject? exteriorRoot;
    public Collider? apartmentVolume;
    public Collider?[]? approachVolumes;
    public bool exclusiveToggle = true;
    public float startDelay = 0.1f;
    public float switchCooldown = 0.25f;
    public float insideEpsilon = 0.05f;
    public bool debugLogs;

    private State _state = State.Unknown;
    private float _lastSwitchTime;

    public State GetState() => _state;

    protected override void OnEnable()
    {
        if (!player.Alive()) player = PlayerLocator.Current;
        StartRoutine(FirstReconcile());
    }

    private IEnumerator FirstReconcile()
    {
        yield return null;
        if (startDelay > 0f) yield return Wait.Seconds(startDelay);
        ReconcileNow();
    }

    public void EnterFromOutside()
    {
        if (debugLogs) Log.Info("[HouseCtrl] EnterFromOutside()", this);
        Request(State.Interior, force: false);
    }

    public void ExitToOutside()
    {
        if (debugLogs) Log.Info("[HouseCtrl] ExitToOutside()", this);
        Request(State.Exterior, force: false);
    }

    public void ReconcileNow()
    {
        var desired = Desired();
        if (debugLogs) Log.Info(string.Format("[HouseCtrl] Reconcile -> {0} (scene={1})", desired, SceneObject.Scene.Name), this);
        _state = desired;
        // Stamping the time here too puts a door press right after a reconcile under the cooldown.
        _lastSwitchTime = Time.GameTime;
        Apply();
    }

    /// <summary>After the player was put somewhere without walking through a door: every house looks again.</summary>
    public static void ReconcileAll()
    {
        foreach (var house in SceneObject.FindObjectsOfType<HouseInteriorExteriorController>()) house.ReconcileNow();
    }

    public void ReconcileDeferred(float delaySeconds) => StartRoutine(Deferred(delaySeconds));

    private IEnumerator Deferred(float delaySeconds)
    {
        if (delaySeconds > 0f) yield return Wait.Seconds(delaySeconds);
        ReconcileNow();
    }

    private void Request(State next, bool force)
    {
        // A switch at 10.0 makes a request at 10.1 return, as 0.1 is below 0.25; one at 10.3
        // passes. A request for the current state returns before the stamp, so repeated presses do
        // not lengthen the cooldown.
        if (!force && (next == _state || Time.GameTime - _lastSwitchTime < switchCooldown)) return;
        _state = next;
        _lastSwitchTime = Time.GameTime;
        Apply();
    }

    private State Desired()
    {
        if (!player.Alive()) return State.Exterior;
        var p = player.Transform.Position;
        if (Contains(apartmentVolume, p)) return State.Interior;
        if (approachVolumes is not null)
        {
            foreach (var v in approachVolumes)
            {
                if (Contains(v, p)) return State.Interior;
            }
        }
        return State.Exterior;
    }

    private bool Contains(Collider? c, Vector3 p)
    {
        if (c is null || !c.SceneObject.Alive() || !c.Enabled || !c.SceneObject.ActiveInHierarchy) return false;
        // Both sides are squared, which spares a root: with 0.05 the limit is 0.0025, so a point
        // 0.03 away from the volume (0.0009) still counts as inside.
        return Vector3.DistanceSquared(c.ClosestPoint(p), p) <= insideEpsilon * insideEpsilon;
    }

    private void Apply()
    {
        bool inside = _state == State.Interior;
        if (interiorRoot.Alive()) interiorRoot.SetActive(inside);
        if (!exteriorRoot.Alive()) return;
        // With exclusiveToggle off, the exterior is turned on when the player is outside but is
        // left as it is when he is inside.
        if (exclusiveToggle) exteriorRoot.SetActive(!inside);
        else if (!inside) exteriorRoot.SetActive(true);
    }
}
