using System.Collections;
using Roamtown.Game.Core;
using Roamtown.Game.Vehicles;
using Roamtown.Platform.Vehicles;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>
/// Starts the game scene: streams the city zones in and makes the start zone the active scene; the sleep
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
