/*
 * Adjusts objects in the scene to the player's distance and direction, and readies a car for
 * driving where no game controller exists. The two display behaviours work alone and follow the
 * same scheme: with a live controller they ask PlayerLocator for the player in each update that
 * needs it, without one they keep the car found in Start. Both skip their work while unseen or
 * without a player. The car activator acts once, in Start, and only when there is no live
 * controller.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Rendering;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Racing;

/// <summary>A race spot's 3D name: while it is seen, it turns (about the vertical) to read towards the player.</summary>
public sealed class FaceToCamera : Behaviour
{
    public TextMesh3D? textLabel;
    public Vector3 targetPosition;
    public Transform? myTransform;
    public SceneObject? player;
    public Transform? textLabelTransform;
    public bool isVisible;

    protected override void Start()
    {
        textLabel = textLabel.OrNull() ?? GetComponent<TextMesh3D>();
        if (textLabel is null)
        {
            // With no label there is nothing to turn, so the component switches itself off and
            // Update no longer runs.
            Enabled = false;
            return;
        }
        myTransform = Transform;
        textLabelTransform = textLabel.Transform;
        if (GameController.Instance is null) player = SceneObject.FindObjectOfType<CarController>()?.SceneObject;
    }

    protected override void OnBecameVisible() => isVisible = true;

    protected override void OnBecameInvisible() => isVisible = false;

    protected override void Update()
    {
        if (GameController.Instance.Alive()) player = PlayerLocator.Current;
        // Either sign of visibility is enough: the flag set by this object's own callbacks, or the
        // label's renderer, which may sit on another object.
        if (!player.Alive() || !(isVisible || textLabel.OrNull()?.IsVisible == true) || myTransform is null || textLabelTransform is null) return;
        var at = myTransform.Position;
        // The target is brought to the label's own height, so LookAt turns it about the vertical
        // and never tilts it.
        targetPosition = player.Transform.Position with { Y = at.Y };
        // With the player straight above or below, the levelled direction has no length and gives
        // no heading; the last rotation is kept.
        if (Vector3.DistanceSquared(targetPosition, at) < 1e-6f) return;
        myTransform.LookAt(targetPosition);
        textLabelTransform.LocalRotation *= Quat.AngleAxis(180f, Vector3.UnitY);
    }
}

/// <summary>Grows an object and raises another with the player's distance: small and low beside it, full size and high from afar.</summary>
public sealed class ScaleAndHeightByDistance : Behaviour
{
    public SceneObject? scaleTarget;
    public SceneObject? yMoveTarget;
    public Vector3 minScale = new(0.5f, 0.5f, 0.5f);
    public Vector3 maxScale = Vector3.One;
    public float minHeight;
    public float maxHeight = 5f;
    public float maxDistance = 10f;
    public float maxDistanceSqr;
    public Renderer? r;
    public SceneObject? player;
    /// <summary>
    /// Starts outside the 0 to 1 range of t, so the first update is applied whatever the distance.
    /// </summary>
    public float lastT = -1f;
    public const float T_EPS = 0.0005f;

    protected override void Start()
    {
        // Worked out once: a later change of maxDistance has no effect unless this is set too.
        maxDistanceSqr = maxDistance * maxDistance;
        scaleTarget = scaleTarget.OrNull() ?? SceneObject;
        r = r.OrNull() ?? scaleTarget.GetComponentInChildren<Renderer>(includeInactive: true);
        if (GameController.Instance is null) player = SceneObject.FindObjectOfType<CarController>()?.SceneObject;
    }

    protected override void Update()
    {
        if (r.Alive() && !r.IsVisible) return;
        if (GameController.Instance.Alive()) player = PlayerLocator.Current;
        if (!player.Alive() || scaleTarget is null) return;
        // The ratio is of squared distances, so growth is slow near the player: at 5 of 10 metres
        // t is 0.25, which with the default values gives scale 0.625 and height 1.25. A zero
        // maxDistance means full size everywhere.
        float t = maxDistanceSqr > 0f ? Math.Clamp(Vector3.DistanceSquared(player.Transform.Position, Transform.Position) / maxDistanceSqr, 0f, 1f) : 1f;
        // Compared with the last applied value, not the last frame's, so slow movement adds up
        // until it shows.
        if (MathF.Abs(t - lastT) < T_EPS) return;
        lastT = t;
        scaleTarget.Transform.LocalScale = minScale + (maxScale - minScale) * t;
        if (yMoveTarget.Alive())
        {
            var p = yMoveTarget.Transform.LocalPosition;
            yMoveTarget.Transform.LocalPosition = p with { Y = minHeight + (maxHeight - minHeight) * t };
        }
    }
}

/// <summary>In a scene without a game controller, puts its car under the player's control and the car camera on it.</summary>
public sealed class TestCarActivator : Behaviour
{
    public SceneObject? carGO;

    protected override void Start()
    {
        if (GameController.Instance.Alive()) return;
        // Without an assigned car, this object itself is tried.
        var car = (carGO.OrNull() ?? SceneObject).GetComponent<CarController>();
        if (car is null) return;
        car.CanControl = true;
        car.StartEngine();
        SceneObject.FindObjectOfType<CarCamera>()?.SetPlayerCar(car.SceneObject);
    }
}
