using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Content.Vehicles;

/// <summary>
/// The named points of a built car that entering, leaving and driving need.
/// Door pivots sit on the door's front edge: identity local rotation is the closed pose and
/// the door opens by turning about the pivot's up axis, outward. The driver's door is on the
/// car's left (-x). <see cref="DriverDoorHandle"/> is a small object on the outside of that
/// door (about 1.1 m high) meant to carry the usable collider; <see cref="Seat"/> is the
/// driver's eye point; <see cref="Gop"/> stands on the ground about 1.2 m left of the driver's
/// door, facing the car's forward; <see cref="MidPoint"/> is just outside the open door at eye
/// height; <see cref="ExitAnchor"/> is on the driver's door sill.
/// </summary>
public sealed record CarNodes(
    SceneObject Root,
    Transform DriverDoorPivot,
    Transform[] OtherDoorPivots,
    SceneObject DriverDoorHandle,
    Transform Seat,
    Transform Gop,
    Transform MidPoint,
    Transform ExitAnchor,
    Collider BodyCollider,
    CarController Controller,
    Rigidbody Body);
