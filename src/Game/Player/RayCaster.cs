/*
 * Casts one ray forward from this object's transform per frame while the game state is Fps, and
 * turns the hit into button flags, an outline target and a hint call. Update rebuilds the flags
 * from nothing and then writes the buttons, so the latest hit alone decides what they show.
 * EventWorked casts no ray itself: it uses the object Update last stored.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Player;

/// <summary>
/// The short ray from the first-person camera that finds the usable object in front of the player and shows the
/// hand button for it.
/// </summary>
public sealed class RayCaster : Behaviour
{
    public float maxRayDistance = 1.5f;
    public string interactiveTag = GameTags.Interactive;
    public string hintTag = GameTags.Hint;
    public LayerMask layerMask = LayerMask.All;
    public SceneObject? handButton;
    public SceneObject? startLookButton;
    public SceneObject? exitLookButton;
    public bool useRayCastOutline = true;

    public InteractiveObject? currentInteractiveObject;
    public HintObject? currentHintObject;
    public bool showUse, showStartLook, showExitLook;
    public RayCastOutline? rayCastOutline;

    public bool UseRayCastOutline
    {
        get => useRayCastOutline;
        set
        {
            useRayCastOutline = value;
            // Hidden here because Update stops calling ShowOutline once the flag is false, so
            // nothing later would clear an outline already drawn.
            if (!value && rayCastOutline.Alive()) rayCastOutline.ForceHide();
        }
    }

    protected override void Start() => rayCastOutline = GetComponent<RayCastOutline>();

    protected override void Update()
    {
        // Cleared before the state test, so a miss or a state other than Fps leaves EventWorked
        // with nothing to use.
        currentInteractiveObject = null;
        showUse = showStartLook = showExitLook = false;
        var gc = GameController.Instance.OrNull();
        var state = gc?.GameState ?? GameState.None;

        if (state == GameState.Fps
            && PhysicsWorld.Raycast(Transform.Position, Transform.Forward, out var hit, maxRayDistance, layerMask, QueryTriggerInteraction.UseGlobal))
        {
            var node = hit.Collider.SceneObject;
            var io = node.GetComponent<InteractiveObject>();
            if (io.Alive())
            {
                currentInteractiveObject = io;
                if (node.CompareTag(interactiveTag))
                {
                    // An ExaminateObject on the same node swaps the hand button for the start-look
                    // button; the two are never shown together.
                    if (node.GetComponent<ExaminateObject>().Alive()) showStartLook = true;
                    else showUse = true;
                }
            }
            var hint = node.GetComponent<HintObject>();
            if (hint.Alive() && node.CompareTag(hintTag))
            {
                currentHintObject = hint;
                // Repeated every frame while looked at: keeps restarting the message's auto-hide.
                hint.Interact();
            }
        }
        if (state == GameState.Examination) showExitLook = true;

        // Passing null when showUse is false clears the outline on a miss, and also leaves
        // examinable objects without one.
        if (useRayCastOutline && rayCastOutline.Alive()) rayCastOutline.ShowOutline(showUse ? currentInteractiveObject : null);

        SetActive(handButton, showUse);
        SetActive(startLookButton, showStartLook);
        SetActive(exitLookButton, showExitLook);
    }

    /// <summary>Uses the object under the ray, if any.</summary>
    public void EventWorked()
    {
        if (currentInteractiveObject.Alive()) currentInteractiveObject.Interact();
    }

    protected override void OnDisable()
    {
        SetActive(handButton, false);
        if (rayCastOutline.Alive()) rayCastOutline.ForceHide();
    }

    private static void SetActive(SceneObject? button, bool on)
    {
        if (button.Alive()) button.SetActive(on);
    }
}
