/*
 * Shows one held object up close: StartExaminate records its world pose, moves it to the examine
 * point and enters the examination state; Update places it each frame and turns it by drags;
 * StopExaminate restores the pose and returns to the first-person state. The two calls belong in
 * pairs, since one set of fields holds the pose and references of a single object. Update does
 * nothing unless the examined object, the held object and the examine point are all alive, so
 * clearing the references ends the session.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Player;

/// <summary>
/// Close-up examination: holds an object at a point in front of the camera on its own layer, turns it with pointer
/// drags, and puts it back exactly where it was.
/// </summary>
public sealed class InteractionManagerScript : Behaviour
{
    public Transform? interactionObjectExamineLocation;
    public float examinationDeadzone = 0.1f;
    public float examineRotationSpeed = 300f;
    public ExaminateObject? examinateObject;
    public SceneObject? currentHeldObject;
    public Vector3 initPlacePosition;
    public Quaternion initPlaceRotation = Quaternion.Identity;
    public string defaultLayer = Layers.DefaultName;
    public string examinationLayer = GameLayers.ExaminationName;
    public float examinationOffsetUp, examinationOffsetForward;
    public float rotationInputX, rotationInputY;
    public float pointerX, pointerY;

    public ExaminateObject? ExaminateObject => examinateObject.OrNull();

    /// <summary>
    /// The held object is required, but obj may be missing: the object is then still moved and the
    /// state changed, without layer, offsets or turning.
    /// </summary>
    public void StartExaminate(ExaminateObject? obj, SceneObject? held)
    {
        if (!held.Alive()) return;
        // The pose must be read before the move below, or StopExaminate would return the object to
        // the examine point.
        initPlacePosition = held.Transform.Position;
        initPlaceRotation = held.Transform.Rotation;
        currentHeldObject = held;
        examinateObject = obj;
        if (interactionObjectExamineLocation.Alive()) held.Transform.Position = interactionObjectExamineLocation.Position;
        if (obj.Alive())
        {
            obj.IsExaminated = true;
            SetLayer(obj.SceneObject, examinationLayer);
        }
        GameController.Instance.OrNull()?.ChangeState(GameState.Examination);
    }

    public void StopExaminate()
    {
        if (currentHeldObject.Alive()) currentHeldObject.Transform.SetPositionAndRotation(initPlacePosition, initPlaceRotation);
        if (examinateObject.Alive())
        {
            examinateObject.IsExaminated = false;
            SetLayer(examinateObject.SceneObject, defaultLayer);
        }
        GameController.Instance.OrNull()?.ChangeState(GameState.Fps);
        initPlacePosition = Vector3.Zero;
        initPlaceRotation = Quaternion.Identity;
        currentHeldObject = null;
        examinateObject = null;
    }

    protected override void Update()
    {
        if (!examinateObject.Alive() || !currentHeldObject.Alive() || !interactionObjectExamineLocation.Alive()) return;
        examinationOffsetUp = examinateObject.examinationOffsetUp;
        examinationOffsetForward = examinateObject.examinationOffsetForward;
        var point = interactionObjectExamineLocation;
        var held = currentHeldObject.Transform;
        // The position is rebuilt from the point rather than added to, so the offsets do not pile
        // up over frames.
        held.Position = point.Position + Vector3.UnitY * examinationOffsetUp + point.Forward * examinationOffsetForward;

        // On the desktop the mouse moves all the time: only a drag (button or finger down) turns the object.
        bool dragging = false;
        var pointers = Input.Pointers;
        for (int i = 0; i < pointers.Count; i++) dragging |= pointers[i].Phase != PointerPhase.Ended;
        pointerX = dragging ? Input.GetAxis("Mouse X") : 0f;
        pointerY = dragging ? Input.GetAxis("Mouse Y") : 0f;
        float dt = Time.DeltaTime;
        // A drag of 0.5 at speed 300 over 0.02 s gives -3 here and +3 for the vertical axis; input
        // at or below the dead zone gives 0.
        rotationInputX = MathF.Abs(pointerX) > examinationDeadzone ? examineRotationSpeed * -pointerX * dt : 0f;
        rotationInputY = MathF.Abs(pointerY) > examinationDeadzone ? pointerY * examineRotationSpeed * dt : 0f;
        // The axes are the examine point's, so a drag turns the object the same way however far it
        // has already been turned.
        if (rotationInputX != 0f) held.Rotate(point.Up, rotationInputX, Space.World);
        if (rotationInputY != 0f) held.Rotate(point.Right, rotationInputY, Space.World);
    }

    private static void SetLayer(SceneObject o, string name)
    {
        // A negative index leaves the object on the layer it has.
        int layer = Layers.NameToLayer(name);
        if (layer >= 0) o.Layer = layer;
    }
}
