using System.Collections;
using Roamtown.Game.Core;
using Roamtown.Game.Vehicles;
using Roamtown.Game.World;
using Roamtown.Platform.Vehicles;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>
/// Starts the game scene: the zone streamer (or, without one, this) loads the city and makes the start zone active; the sleep
/// component then sets the first mode (waking up or walking).
/// </summary>
public sealed class GameStartup : Behaviour
{
    public string startZone = ZoneAScene.SceneName;
    public string[] zones = [ZoneAScene.SceneName, ZoneBScene.SceneName, ZoneCScene.SceneName];

    public bool Ready { get; private set; }

    // Every car the game drives (rivals and traffic too) gets the overturned/stuck reset.
    protected override void Awake() => CarController.ResetHookFactory ??= AutoResetCar.For;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        // With the zone streamer the city streams around the player: waiting for the start zone is enough.
        if (ZoneStreamManager.Instance is { } streamer)
        {
            yield return Wait.Until(() => streamer.IsStarted || !streamer.Alive());
            // Loading leaves the young generations full of what the city keeps: collected in this frame, the last
            // under the loading panel (the first mode is set once the start zone is active, and this routine runs
            // after the streamer's), rather than by an allocation in the first frames of play (a 40-50 ms frame).
            GC.Collect(1, GCCollectionMode.Forced, blocking: true);
            // Two frames of the whole city under the loading panel: the zone's components start, physics takes its
            // first steps with the new colliders and what they posed is drawn once, so the first frame the player
            // sees is an ordinary one.
            yield return null;
            yield return null;
            Ready = true;
            yield break;
        }
        var ops = new List<AsyncOperation>();
        foreach (var z in zones)
        {
            if (Scenes.GetByName(z) is not null) continue;
            var op = Scenes.LoadAsync(z, additive: true);
            if (op is not null) ops.Add(op);
        }
        foreach (var op in ops) yield return op;
        var start = Scenes.GetByName(startZone);
        if (start is not null) Scenes.SetActive(start);
        Ready = true;
    }
}
