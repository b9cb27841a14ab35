using System.Numerics;
using Roamtown.Platform;

namespace Roamtown.Game.World;

public enum LiftDoorState
{
    Open = 0,
    Closed = 1,
}

/// <summary>
/// One leaf of an elevator door, moved in physics steps between two anchors whose positions are read every step,
/// so a leaf anchored on the cab follows the cab. The elevator drives it.
/// </summary>
public class LiftDoor : Behaviour
{
    public Transform? openPosition;
    public Transform? closePosition;
    /// <summary>Metres per second.</summary>
    public float speed = 1f;

    private Transform? _myTransform;
    private Transform? _from;
    private Transform? _to;
    private float _travelTime;
    private float _t;

    public bool IsMoving { get; private set; }

    /// <summary>The state the leaf is leaving, until the move ends.</summary>
    public LiftDoorState State { get; private set; } = LiftDoorState.Closed;

    protected override void Awake()
    {
        _myTransform = Transform;
        speed = MathF.Max(speed, 0.01f);
    }

    protected override void OnEnable() => SnapToState();

    public void OpenDoor()
    {
        if (State != LiftDoorState.Closed || IsMoving) return;
        Begin(closePosition, openPosition);
    }

    public void CloseDoor()
    {
        if (State != LiftDoorState.Open || IsMoving) return;
        Begin(openPosition, closePosition);
    }

    private void Begin(Transform? from, Transform? to)
    {
        _from = from;
        _to = to;
        _t = 0f;
        float distance = from is not null && to is not null ? Vector3.Distance(from.Position, to.Position) : 0f;
        _travelTime = speed > 0f ? distance / speed : 0f;
        IsMoving = true;
    }

    public void ForceCloseDoor() => Force(LiftDoorState.Closed, closePosition);

    public void ForceOpenDoor() => Force(LiftDoorState.Open, openPosition);

    private void Force(LiftDoorState state, Transform? anchor)
    {
        State = state;
        IsMoving = false;
        if (_myTransform is null || !_myTransform.SceneObject.Alive()) _myTransform = Transform;
        if (anchor is not null) _myTransform.Position = anchor.Position;
    }

    public void SnapToState()
    {
        if (State == LiftDoorState.Closed) ForceCloseDoor();
        else ForceOpenDoor();
    }

    protected override void FixedUpdate()
    {
        if (!IsMoving) return;
        if (_travelTime > 0f)
        {
            _t = MathUtil.Clamp(_t + Time.FixedDeltaTime / _travelTime, 0f, 1f);
            if (_from is not null && _to is not null && _myTransform is not null)
                _myTransform.Position = Vector3.Lerp(_from.Position, _to.Position, _t);
            if (_t < 0.9999f) return;
        }
        IsMoving = false;
        State = State == LiftDoorState.Closed ? LiftDoorState.Open : LiftDoorState.Closed;
    }
}

/// <summary>A lift leaf with effects; behaves exactly as <see cref="LiftDoor"/>.</summary>
public class LiftDoorWithFX : LiftDoor;

/// <summary>Marks the object that groups lift doors.</summary>
public sealed class LiftDoors : Component;
