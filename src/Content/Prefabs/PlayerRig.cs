/*
 * Assembles the first-person player as a chain of nodes: a root carrying body, input and sound, an
 * eye-height pivot, a camera holder, and the ray caster's node at the end. Build makes the nodes
 * first, then adds components that refer to them, and returns a rig whose fields point at the
 * finished pieces. The sound source must exist before the step handler that plays it, and the
 * input controller before the mover that copies its speeds.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;
using Roamtown.Platform.UI;

namespace Roamtown.Content.Prefabs;

/// <summary>The walking player: capsule, motor, touch input chain, look, the camera mount and the interaction ray.</summary>
public sealed class PlayerRig
{
    public const float Height = 1.8f;
    public const float Radius = 0.3f;
    /// <summary>
    /// Measured from the root's origin at the feet, so the eye sits 0.15 below the capsule's top.
    /// </summary>
    public const float EyeHeight = 1.65f;

    public SceneObject Root = null!;
    public Transform CamPivot = null!;
    public Transform CameraHolder = null!;
    public RayCaster RayCaster = null!;
    public FpsLook Look = null!;
    public FpsMoveBridge Mover = null!;
    public FPSInputControllerV2 InputController = null!;

    /// <summary>Built inactive: the game controller activates it when walking starts.</summary>
    public static PlayerRig Build(Vector3 position, float yaw, TouchStick stick, TouchPad[] pads, SceneObject handButton, SceneObject startLookButton, SceneObject exitLookButton)
    {
        var rig = new PlayerRig();
        var root = new SceneObject("PlayerFps", null, active: false) { Tag = GameTags.PlayerFps, Layer = GameLayers.Player };
        root.Transform.SetPositionAndRotation(position, Quat.AngleAxis(yaw, Vector3.UnitY));
        rig.Root = root;
        var pivot = new SceneObject("fpsCamPivot", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);
        rig.CamPivot = pivot.Transform;
        var holder = new SceneObject("cameraFpsHolder", pivot.Transform);
        rig.CameraHolder = holder.Transform;
        // Hangs under the camera holder, so the interaction ray moves and turns with the view.
        var eye = new SceneObject("rayCaster", holder.Transform);

        root.AddComponent<CharacterController>(c =>
        {
            c.Height = Height;
            c.Radius = Radius;
            // Centring at 0.9 makes the 1.8 capsule span 0 to 1.8 above the root, so the position
            // given to Build is where the feet stand.
            c.Center = new Vector3(0, Height / 2f, 0);
        });
        root.AddComponent<CharacterMotor>(m =>
        {
            m.maxForwardSpeed = 3f;
            m.maxSidewaysSpeed = 3f;
            m.maxBackwardsSpeed = 3f;
            m.jumpHeight = 1f;
        });
        var steps = root.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.spatialBlend = 0f;
            a.volume = 0.5f;
        });
        var footsteps = new[] { ClipSynth.Footstep(0), ClipSynth.Footstep(1), ClipSynth.Footstep(2) };
        int next = 0;
        rig.Look = root.AddComponent<FpsLook>(l => l.camPivot = pivot.Transform);
        rig.Look.onStep.AddPersistent(() =>
        {
            // The handler keeps its counter between steps and plays clips 0, 1, 2, then 0 again.
            // The Alive check skips the sound once the source is gone.
            if (steps.Alive()) steps.PlayOneShot(footsteps[next++ % footsteps.Length]);
        });
        rig.InputController = root.AddComponent<FPSInputControllerV2>(c =>
        {
            c.leftController = stick;
            c.rightControllers = pads;
            // The single look pad is the second when there are two or more, the only one when
            // there is one, and null for an empty array.
            c.rightController = pads.Length > 1 ? pads[1] : pads.FirstOrDefault();
            c.speedLook = 1f;
            c.speedMove = 1.5f;
        });
        // The head bob reads walking at the stick's full speed and running at the run factor on top.
        rig.Mover = root.AddComponent<FpsMoveBridge>(m =>
        {
            // Reads the speed set above, giving 1.5 for walking and 1.5 times the run factor for
            // running; a change to speedMove carries through here.
            m.boostWalk = rig.InputController.speedMove;
            m.boostRun = rig.InputController.speedMove * rig.InputController.runFactor;
        });
        root.AddComponent<FPSControllerV2>(c => c.deadzone = 0.08f);
        root.AddComponent<PlayerAnchor>();
        // People on the navigation mesh step round the player.
        root.AddComponent<Roamtown.Platform.Navigation.NavObstacle>(o => o.radius = Radius);

        rig.RayCaster = eye.AddComponent<RayCaster>(r =>
        {
            r.maxRayDistance = 1.5f;
            r.layerMask = LayerMask.Of(GameLayers.InteractiveCity, Layers.Default, Layers.Vehicle);
            r.handButton = handButton;
            r.startLookButton = startLookButton;
            r.exitLookButton = exitLookButton;
            r.useRayCastOutline = true;
        });
        eye.AddComponent<RayCastOutline>();
        return rig;
    }
}
