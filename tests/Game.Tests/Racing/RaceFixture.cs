/*
 * Builds a complete racing scene for the race tests. The constructor wires the manager object
 * while it is inactive, then adds the player's car and the spot container, and steps the host so
 * that everything has started. A test then calls Spot to place a race in the container and
 * DriveLap to take the car through its checkpoints. All objects live under the one Host, which
 * Dispose shuts down, so a test should hold the fixture in a using.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Racing;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.UI;
using Roamtown.Platform.Vehicles;

namespace Roamtown.Game.Tests.Racing;

/// <summary>A racing manager with its panel, countdown and standings, one player car with a racer, and race spots in a container.</summary>
public sealed class RaceFixture : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the host exists before the first
    /// scene object is made.
    /// </summary>
    public readonly EngineTestHost Host = new();
    public readonly RacingManager Manager;
    public readonly RaceGui Gui;
    public readonly RaceCountdown Countdown;
    public readonly CarController Car;
    public readonly Racer Racer;
    public readonly SceneObject Container;

    /// <summary>
    /// The default car 4 matches the default car list of Info, so a fixture and a race made without
    /// arguments let the player in.
    /// </summary>
    public RaceFixture(int carId = 4)
    {
        GameVocabulary.Register();
        // Inactive while its components are added, so the manager does not start before the
        // panels, countdown and standings are in place.
        var m = new SceneObject("RacingManager", active: false);
        Gui = m.AddComponent<RaceGui>(g =>
        {
            g.welcomeRacePanel = Panel("welcome");
            g.racingPanel = Panel("racing");
            g.finishRacePanel = Panel("finish");
            g.failRacePanel = Panel("fail");
            g.racingNameText = Text("name");
            g.racingRewardText = Text("reward");
            g.racingRecordText = Text("record");
            g.finishPositionText = Text("place");
            g.finishRewardText = Text("finishReward");
            g.finishRecordText = Text("finishRecord");
            g.failRewardText = Text("failReward");
            g.racingLapText = Line("lap");
            g.racingTimeText = Line("time");
            g.playerPositionText = Line("position");
            g.messageDisplayText = Text("message");
            g.requiredCarPanel = Panel("required");
            for (int i = 0; i < 5; i++) g.requiredCarIcos.Add(new SceneObject("slot" + i).AddComponent<UiImage>());
            // Any picture name yields a one-pixel opaque white sprite, so no image files are
            // needed.
            g.pictures = id => UiSprite.FromPixels(id, 1, 1, [255, 255, 255, 255]);
            g.btnAgreeToRace = Button("agree");
            g.btnFinishRaceWin = Button("win");
            g.btnFinishRaceFail = Button("fail");
            g.btnDoubleScore = Button("double");
            g.btnQuitRace = Button("quit");
            g.racersPanel = Panel("standings");
            for (int i = 0; i < 6; i++) g.racersPositionsTexts.Add(Text("row" + i));
        });
        Countdown = m.AddComponent<RaceCountdown>(c => c.countText = Text("count"));
        m.AddComponent<RacerPositions>();
        Manager = m.AddComponent<RacingManager>();
        m.SetActive(true);

        var car = new SceneObject("player car");
        Car = TestCars.Build(car, new CarBlueprint());
        Racer = car.AddComponent<Racer>(r =>
        {
            r.isPlayer = true;
            r.carID = carId;
        });
        Container = new SceneObject("Races");
        Container.AddComponent<RacingsContainer>();
        Host.Step(2);
    }

    /// <summary>
    /// Panels start hidden, so a test that finds one active knows that the code under test opened
    /// it.
    /// </summary>
    private static SceneObject Panel(string name) => new(name, active: false);

    private static UiText Text(string name) => new SceneObject(name).AddComponent<UiText>();

    /// <summary>
    /// Unlike Text, this gives the text a parent object of its own, so the whole line can be shown
    /// or hidden around it.
    /// </summary>
    private static UiText Line(string name) => new SceneObject(name, new SceneObject(name + " line").Transform).AddComponent<UiText>();

    private static UiButton Button(string name) => new SceneObject(name).AddComponent<UiButton>();

    /// <summary>
    /// Leaving out cars gives [4], so an empty list cannot be asked for here; a test that wants one
    /// clears it afterwards. The two icons are what fills the required-car slots, and zero rivals
    /// means the player races alone.
    /// </summary>
    public static RaceInfo Info(RaceType type = RaceType.Classic, int id = 1, int reward = 1000, int laps = 1, int rivals = 0, params int[] cars) => new()
    {
        raceType = type,
        raceID = id,
        raceName = "Test race " + id,
        raceReward = reward,
        totalLaps = laps,
        totalRivals = rivals,
        requiredOwnedCarIds = cars.Length == 0 ? [4] : cars.ToList(),
        requiredCarIco = ["a", "b"],
    };

    /// <summary>A spot at x with a line of checkpoints ahead along +z; built inactive, then started.</summary>
    public Roamtown.Game.Racing.Racing Spot(RaceInfo info, int checkpoints = 3, float x = 0f, bool timeTrial = false, string? rivalTemplate = null)
    {
        // Inactive until the trigger, start, checkpoints and race kind are all attached, because
        // the spot checks its setup when it starts.
        var o = new SceneObject("spot " + info.raceID, Container.Transform, active: false);
        var trigger = new SceneObject("trigger", o.Transform);
        // The box is 10 long around z = -20, which keeps it clear of the start at z = 0.
        trigger.Transform.Position = new Vector3(x, 0f, -20f);
        trigger.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(10f, 4f, 10f);
            b.IsTrigger = true;
        });
        trigger.AddComponent<UniversalTrigger>(u => u.colliderTag = GameTags.Player);
        var start = new SceneObject("start", o.Transform);
        start.Transform.Position = new Vector3(x, 0.5f, 0f);
        for (int i = 0; i < checkpoints; i++)
        {
            var c = new SceneObject("cp" + i, o.Transform) { Tag = GameTags.Checkpoint };
            // With three checkpoints the gates stand at z = 30, 60 and 90. A height of 6 centred
            // on y = 3 reaches from 0 to 6.
            c.Transform.Position = new Vector3(x, 3f, 30f + 30f * i);
            c.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(12f, 6f, 3f);
                b.IsTrigger = true;
            });
            new SceneObject("gate", c.Transform).AddComponent<Roamtown.Platform.Rendering.MeshRenderer>();
        }
        BaseRace kind = timeTrial ? o.AddComponent<TimeTrial>() : o.AddComponent<ClassicRace>();
        // The rival component is added only when a template is named. The rival shares the
        // player's start point.
        if (rivalTemplate is not null)
            o.AddComponent<RaceRivals>(r => r.rivals.Add(new RaceRivals.RivalStruct { startPoint = start, rivalPrefab = rivalTemplate }));
        var spot = o.AddComponent<Roamtown.Game.Racing.Racing>(r =>
        {
            r.raceInfo = info;
            r.raceID = info.raceID;
            r.triggerPoint = trigger;
            r.startPoint = start;
            r.baseRace = kind;
        });
        o.SetActive(true);
        // The steps let the spot run its start checks, so the returned spot may already be
        // disabled if its setup was refused.
        Host.Step(2);
        return spot;
    }

    /// <summary>The player's car passes every checkpoint of its course once, in order.</summary>
    public void DriveLap(Roamtown.Game.Racing.Racing spot)
    {
        // Needs a spot whose race kind is a CompetitiveRace, as both kinds built by Spot are. The
        // order of the list is the order of driving.
        var course = ((CompetitiveRace)spot.baseRace!).checkpoints;
        foreach (var c in course)
        {
            // Calls the trigger handler directly instead of moving the car, so a lap of three
            // checkpoints takes three frames.
            Racer.OnTriggerEnter(c.GetComponent<Collider>()!);
            Host.Step(1);
        }
    }

    public void Dispose() => Host.Dispose();
}
