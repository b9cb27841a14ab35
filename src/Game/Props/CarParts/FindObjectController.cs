using System.Globalization;
using Roamtown.Game.Ads;
using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Props;

/// <summary>
/// The radar search for hidden car parts: a rewarded search picks one hidden part as the target; the HUD radar
/// points at it and shows how far it is, and a beacon sounds on it until it is found.
/// </summary>
public sealed class FindObjectController : Behaviour
{
    public CarPartsMechList? list;
    public UiText? distText;
    public SceneObject? radar;
    public RadarPointer? pointer;

    /// <summary>Starts a search when used; usable only while tagged "interactive".</summary>
    public SceneObject? activator;
    public AudioClip? beaconClip;
    public SceneObject? target;

    public const float BEACON_MAX_DISTANCE = 100f;

    public SceneObject? Target
    {
        get => target.OrNull();
        set
        {
            target = value;
            if (pointer.Alive()) pointer!.Target = value.OrNull()?.Transform;
            if (radar.Alive()) radar!.SetActive(value.Alive());
            if (!value.Alive()) CheckActivator();
        }
    }

    protected override void Start() => Target = null;

    private static Dialogs? DialogsOf => GameController.Instance.OrNull()?.dialogs.OrNull();

    /// <summary>Tags the activator usable only while a search can find something.</summary>
    public void CheckActivator()
    {
        if (!activator.Alive()) return;
        var l = list.OrNull();
        if (l is null) return;
        if (l.IsAllItemsFinded)
        {
            activator!.Tag = Tags.Untagged;
            Log.Info("[FindObjectController] all items finded");
        }
        else if (l.IsVisibleItemsFinded)
        {
            activator!.Tag = Tags.Untagged;
            Log.Info("[FindObjectController] visible items finded");
        }
        else activator!.Tag = GameTags.Interactive;
    }

    /// <summary>For the activator's use event: offers a search for a rewarded advertisement.</summary>
    public void ShowDialogSearch()
    {
        var dialogs = DialogsOf;
        if (dialogs is null) return;
        dialogs.ShowDialog(false, true, DialogTxt.SHOW_ADS_SEARCH, Dialogs.YES_NO, btn =>
        {
            if (btn != 0) return;
            // Without an ads manager the search is granted at once.
            AdsManager.RewardThroughAd(FindTarget);
        });
    }

    public void FindTarget()
    {
        var t = list.OrNull()?.RadarTarget;
        Target = t;
        if (t is null)
        {
            DialogsOf?.ShowDialog(false, true, DialogTxt.NO_CAR_PARTS_TO_SEARCH, Dialogs.OK_ONLY);
            return;
        }
        if (activator.Alive()) activator!.Tag = Tags.Untagged;
        if (beaconClip is null) return;
        var beacon = t.AddComponent<AudioSource>(a =>
        {
            a.clip = beaconClip;
            a.spatialBlend = 1f;
            a.maxDistance = BEACON_MAX_DISTANCE;
            a.loop = true;
            a.playOnAwake = false;
        });
        beacon.Play();
    }

    protected override void Update()
    {
        var t = target.OrNull();
        if (t is null) return;
        if (!t.ActiveInHierarchy)
        {
            Target = null;
            return;
        }
        var player = PlayerLocator.Current;
        if (player is null) return;
        float d = Vec3.Distance(player.Transform.Position, t.Transform.Position);
        if (distText.Alive()) distText!.Text = DistanceText(d);
    }

    /// <summary>The distance as the radar shows it: two decimals in the device's number format, then "  M".</summary>
    public static string DistanceText(float metres) => metres.ToString("F2", CultureInfo.CurrentCulture) + "  M";

    /// <summary>For the editor-wired events of entering (true) and leaving (false) a closed space.</summary>
    public void ChangeProxyToItem(bool proxyToItem)
    {
        var t = target.OrNull();
        if (t is null) return;
        if (proxyToItem)
        {
            var p = t.GetComponent<HiddenProxy>();
            if (p is not null && p.item.Alive()) Target = p.item!.SceneObject;
        }
        else
        {
            var h = t.GetComponent<HiddenItem>();
            if (h is not null && h.proxy.Alive()) Target = h.proxy!.SceneObject;
        }
    }
}

/// <summary>The radar's needle: turns to point at the target, relative to where the player (or his car) faces.</summary>
public sealed class RadarPointer : Behaviour
{
    /// <summary>The needle's rectangle.</summary>
    public UiRect? sweep;

    /// <summary>The transform it measures from, chosen by the game mode each frame.</summary>
    public Transform? player;
    public Transform? target;

    /// <summary>Shown only while there is a reference to measure from.</summary>
    public UiImage? sweepImage;

    public Transform? Target
    {
        set => target = value;
    }

    protected override void LateUpdate()
    {
        var gc = GameController.Instance.OrNull();
        if (!target.Alive() || gc is null) return;
        player = gc.GameState switch
        {
            GameState.Car => gc.CarController.OrNull()?.Transform,
            GameState.Fps => gc.fpsCamPivot.Alive() ? gc.fpsCamPivot : null,
            _ => null,
        };
        if (sweepImage.Alive()) sweepImage!.SceneObject.SetActive(player is not null);
        if (player is null || !sweep.Alive()) return;
        float a = Bearing(player.Forward, target!.Position - player.Position);
        sweep!.Transform.LocalRotation = Quat.Euler(0f, 0f, -a);
    }

    /// <summary>Degrees from the flattened forward to the flattened direction about world up, positive to the right.</summary>
    public static float Bearing(System.Numerics.Vector3 forward, System.Numerics.Vector3 toTarget)
    {
        var up = System.Numerics.Vector3.UnitY;
        var f = Vec3.Normalize(Vec3.ProjectOnPlane(forward, up));
        var d = Vec3.Normalize(Vec3.ProjectOnPlane(toTarget, up));
        return Vec3.SignedAngle(f, d, up);
    }
}

/// <summary>The radar's sweep: turns clockwise at <see cref="rpm"/> turns a minute.</summary>
public sealed class RadarSpinner : Behaviour
{
    public UiRect? sweep;
    public float rpm = 20f;
    public bool useUnscaledTime = true;

    protected override void Update()
    {
        if (!sweep.Alive()) return;
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = sweep!.Transform;
        t.LocalRotation = t.LocalRotation * Quat.Euler(0f, 0f, -rpm * 360f / 60f * dt);
    }
}
