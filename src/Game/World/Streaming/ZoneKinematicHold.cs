using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.World;

/// <summary>
/// Keeps a body of the persistent scene (a parked or driven car) kinematic while the zone under it is not loaded,
/// so it neither falls through missing ground nor drifts, and gives it back its own kinematic state once the
/// zone runs again.
/// </summary>
public class ZoneKinematicHold : Behaviour
{
    public Rigidbody? body;

    private bool _holding;
    private bool _wasKinematic;

    public bool IsHolding => _holding;

    protected override void Awake() => body ??= GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        var m = ZoneStreamManager.Instance;
        if (m is null || body is null) return;
        string zone = m.ZoneAt(Transform.Position);
        bool ready = zone.Length == 0 || m.IsLoaded(zone);
        if (!ready && !_holding)
        {
            _wasKinematic = body.IsKinematic;
            body.IsKinematic = true;
            _holding = true;
        }
        else if (!ready && !body.IsKinematic)
        {
            // Released by someone else meanwhile: that is its state to come back to.
            _wasKinematic = false;
            body.IsKinematic = true;
        }
        else if (ready && _holding)
        {
            // A release in the frame the zone arrived (someone got in) is newer than the parked state.
            if (body.IsKinematic) body.IsKinematic = _wasKinematic;
            _holding = false;
        }
    }

    protected override void OnDisable()
    {
        if (!_holding || body is null || !body.SceneObject.Alive()) return;
        body.IsKinematic = _wasKinematic;
        _holding = false;
    }
}
