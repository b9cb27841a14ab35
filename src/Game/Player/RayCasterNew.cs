/*
 * Chooses one interaction target per frame from a ray and drives three buttons and an outline from
 * it. Awake settles the ray origin and finds the outline component, and Update then computes the
 * target and the wanted button states in locals before publishing them. Write skips a button whose
 * cached state already matches, while OnDisable goes through ForceButton, which ignores the cache.
 * Interact acts on the target left by the last Update.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Player;

/// <summary>
/// The second interaction ray: a configurable origin and trigger handling, targets filtered by tag, and buttons
/// written only when they change.
/// </summary>
public sealed class RayCasterNew : Behaviour
{
    public Transform? rayOrigin;
    public float maxRayDistance = 1.5f;
    public LayerMask layerMask = LayerMask.All;
    public QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.Ignore;
    public bool useTagFilter = true;
    public string interactiveTag = GameTags.Interactive;
    public SceneObject? handButton;
    public SceneObject? startLookButton;
    public SceneObject? exitLookButton;
    public bool useRayCastOutline = true;

    public InteractiveObject? current;
    /// <summary>
    /// The last state written to each button. Write trusts these, so a button switched from
    /// elsewhere would no longer match its cache.
    /// </summary>
    private bool _useShown, _startLookShown, _exitLookShown;
    private RayCastOutline? _outline;

    public bool UseRayCastOutline
    {
        get => useRayCastOutline;
        set
        {
            useRayCastOutline = value;
            if (!value && _outline.Alive()) _outline.ForceHide();
        }
    }

    protected override void Awake()
    {
        // An assigned origin wins, then the main camera, then this object's own transform. The
        // choice is made once, so a later change of main camera is not followed.
        if (!rayOrigin.Alive()) rayOrigin = Camera.Main.OrNull()?.Transform ?? Transform;
        _outline = GetComponent<RayCastOutline>();
    }

    protected override void Update()
    {
        InteractiveObject? target = null;
        bool use = false, startLook = false, exitLook = false;
        var state = GameController.Instance.OrNull()?.GameState ?? GameState.None;
        if (state == GameState.Examination)
        {
            exitLook = true;
        }
        else if (state == GameState.Fps && rayOrigin.Alive()
            && PhysicsWorld.Raycast(rayOrigin.Position, rayOrigin.Forward, out var hit, maxRayDistance, layerMask, triggerInteraction))
        {
            var node = hit.Collider.SceneObject;
            var io = node.GetComponent<InteractiveObject>();
            // With useTagFilter off, the component alone makes a target and the tag is not looked
            // at.
            if (io.Alive() && (!useTagFilter || node.CompareTag(interactiveTag)))
            {
                target = io;
                if (node.GetComponent<ExaminateObject>().Alive()) startLook = true;
                else use = true;
            }
        }
        // Examinable targets are outlined too, since target is set for both kinds; null clears the
        // outline.
        if (useRayCastOutline && _outline.Alive()) _outline.ShowOutline(target);
        Write(handButton, use, ref _useShown);
        Write(startLookButton, startLook, ref _startLookShown);
        Write(exitLookButton, exitLook, ref _exitLookShown);
        current = target;
    }

    /// <summary>For the hand button: uses the current target.</summary>
    public void Interact()
    {
        if (current.Alive()) current.Interact();
    }

    protected override void OnDisable()
    {
        ForceButton(handButton, ref _useShown);
        ForceButton(startLookButton, ref _startLookShown);
        ForceButton(exitLookButton, ref _exitLookShown);
        if (_outline.Alive()) _outline.ForceHide();
        current = null;
    }

    private static void Write(SceneObject? button, bool on, ref bool cached)
    {
        if (on == cached) return;
        cached = on;
        if (button.Alive()) button.SetActive(on);
    }

    /// <summary>
    /// The cache must be reset together with the button. If it stayed true, then after re-enabling
    /// with a usable object in view, Write would see true equal to true, return early and leave the
    /// button hidden.
    /// </summary>
    private static void ForceButton(SceneObject? button, ref bool cached)
    {
        cached = false;
        if (button.Alive()) button.SetActive(false);
    }
}
