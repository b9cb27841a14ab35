using Roamtown.Platform;

namespace Roamtown.Game.Ads;

/// <summary>
/// Carries ad SDK callbacks onto the main thread and runs delayed actions there. The queue is the engine's main-thread
/// queue, drained every frame, so nothing posted is lost while the host object is being replaced by a scene load.
/// </summary>
public sealed class AdsDelayHost : Behaviour
{
    public const string ObjectName = "AdsDelayHost";

    public static AdsDelayHost? I;

    static AdsDelayHost() => StaticState.Register(() => I = null);

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref I, this)) return;
        Scenes.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy() => SingleInstance.Release(ref I, this);

    /// <summary>Creates the host when there is none (before the first scene, and again if it was lost).</summary>
    public static AdsDelayHost Ensure()
    {
        if (I.Alive()) return I;
        return new SceneObject(ObjectName).AddComponent<AdsDelayHost>();
    }

    /// <summary>From any thread: runs <paramref name="a"/> on the main thread; a throwing action is logged, the next still runs.</summary>
    public static void Post(Action? a)
    {
        if (a is null) return;
        MainThread.Post(a);
    }

    /// <summary>From any thread: runs the action on the main thread after this many seconds of real time (0 or less: next frame).</summary>
    public static void InvokeLater(float seconds, Action? action)
    {
        if (action is null) return;
        MainThread.InvokeLater(seconds > 0 ? seconds : 0, action);
    }
}
