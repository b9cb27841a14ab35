using System.Numerics;
using Roamtown.Game.Ads;
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Needs;

/// <summary>
/// Going to bed: the camera glides down onto the pillow while the screen fades to black, and the game restarts
/// from "Bootstrap"; the next start wakes the player with the reverse glide. The saved "Sleep" flag carries the
/// sleeping state across the restart. It also makes the scene's first mode, once the start zone is active.
/// </summary>
public sealed class Sleep : Behaviour
{
    public const string BOOTSTRAP_SCENE = "Bootstrap";

    public Transform? midWaypoint;
    public Transform? lowWaypoint;
    public Transform? highWaypoint;
    public float speed = 1f;
    public SceneObject? pillowHelper;
    public ScreenFader? screenFader;
    public Transform? cameraTrans;
    public float elapsedPercentage, elapsedTime, distanceToWaypoint, timeToWaypoint;
    public bool moving;
    public Transform? originWaypoint, targetWaypoint;
    public string prefsName = "Sleep";
    public bool defaultValue;

    /// <summary>Where the walking rig stands when the player wakes up (beside the bed), so the glide ends at its eye.</summary>
    public Transform? wakeUpPoint;

    /// <summary>The zone that must be the active scene before the first mode is set: the rig needs ground under it.</summary>
    public string startZone = "ZoneA";

    public bool Flag
    {
        get => Prefs.GetInt(prefsName, defaultValue ? 1 : 0) == 1;
        private set
        {
            Prefs.SetInt(prefsName, value ? 1 : 0);
            Prefs.Save();
        }
    }

    protected override void Start()
    {
        var gc = GameController.Instance.OrNull();
        if (gc is null) return;
        if (gc.rayCaster.Alive()) highWaypoint = gc.rayCaster.Transform;
        if (gc.cameraTransHolder.Alive()) cameraTrans = gc.cameraTransHolder;
        if (pillowHelper.Alive()) pillowHelper.SetActive(false);
        StartRoutine(FirstMode(gc));
    }

    private System.Collections.IEnumerator FirstMode(GameController gc)
    {
        yield return Wait.Until(() => Scenes.Active?.Name == startZone || string.IsNullOrEmpty(startZone));
        if (!gc.Alive() || gc.GameState != GameState.None) yield break;
        bool asleep = Flag;
        if (asleep && wakeUpPoint.Alive() && gc.PlayerFps.Alive())
        {
            gc.PlayerFps.Transform.SetPositionAndRotation(wakeUpPoint.Position, wakeUpPoint.Rotation);
            // In the bedroom without coming through the front door: the flat must show its rooms.
            World.HouseInteriorExteriorController.ReconcileAll();
        }
        gc.ChangeState(asleep ? GameState.Wakeup : GameState.Fps);
    }

    public void SetPillowUsable()
    {
        if (pillowHelper.Alive()) pillowHelper.SetActive(true);
    }

    public void PlayerFallAsleep()
    {
        if (screenFader.Alive()) screenFader.StartingDown(Restart);
        else Restart();
        StartSegment(highWaypoint, midWaypoint);
        Flag = true;
    }

    private static void Restart()
    {
        AdsManager.Instance.OrNull()?.ShowAds();
        SceneReloader.Restart(BOOTSTRAP_SCENE);
    }

    public void PlayerWakesUp()
    {
        if (screenFader.Alive()) screenFader.StartingUp();
        StartSegment(lowWaypoint, midWaypoint);
        Flag = false;
    }

    private void StartSegment(Transform? origin, Transform? target)
    {
        if (!origin.Alive() || !target.Alive())
        {
            moving = false;
            return;
        }
        originWaypoint = origin;
        targetWaypoint = target;
        moving = true;
        elapsedTime = 0f;
        distanceToWaypoint = Vector3.Distance(origin.Position, target.Position);
        timeToWaypoint = speed > 0f ? distanceToWaypoint / speed : 0f;
        // The first frame already shows the segment's start, not wherever the holder was left.
        if (cameraTrans.Alive() && ReferenceEquals(origin, lowWaypoint)) cameraTrans.SetPositionAndRotation(origin.Position, origin.Rotation);
    }

    protected override void FixedUpdate()
    {
        if (!moving || !originWaypoint.Alive() || !targetWaypoint.Alive()) return;
        float dt = Time.DeltaTime;
        float t = timeToWaypoint > 0f ? MathUtil.Clamp01((elapsedTime + dt) / timeToWaypoint) : 1f;
        float s = t * t * (3f - 2f * t);
        elapsedPercentage = s;
        elapsedTime += dt;
        if (cameraTrans.Alive())
        {
            cameraTrans.Position = originWaypoint.Position + (targetWaypoint.Position - originWaypoint.Position) * s;
            cameraTrans.Rotation = Quat.Nlerp(originWaypoint.Rotation, targetWaypoint.Rotation, s);
        }
        if (s < 1f) return;
        if (ReferenceEquals(targetWaypoint, midWaypoint)) StartSegment(midWaypoint, Flag ? lowWaypoint : highWaypoint);
        else if (ReferenceEquals(targetWaypoint, highWaypoint))
        {
            moving = false;
            GameController.Instance.OrNull()?.ChangeState(GameState.Fps);
        }
        else moving = false;
    }
}
