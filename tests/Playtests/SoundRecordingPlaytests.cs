using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Content.World;
using Roamtown.Game.Props;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Rendering;

namespace Roamtown.Playtests;

/// <summary>
/// Appliances heard, not assumed: the game's mix goes to a recording device, and the recording shows each sound
/// starting when the appliance is switched on and ending when it is switched off (or has finished).
/// </summary>
public class SoundRecordingPlaytests
{
    // A sound the player stands next to is far above this; the quiet flat stays far below it.
    private const float Heard = 0.01f;
    private const float Quiet = 0.001f;

    private static RecordingAudioBackend Record(GameSession game)
    {
        var rec = new RecordingAudioBackend();
        AudioModule.Current!.UseBackend(rec);
        game.Host.Step();
        return rec;
    }

    private static double Now => AudioSettings.DspTime;

    private static PropUnitPut HomePlace(PropType type, int num) =>
        SceneObject.FindObjectsOfType<PropUnitPut>(includeInactive: true).Where(p => p.propData is { } d && d.Type == type && d.Num == num)
            .OrderBy(p => Vector3.Distance(p.Transform.Position, HomeProps.StandFor(type, num))).First();

    /// <summary>From the hall north through the partition's middle doorway.</summary>
    private static readonly Vector3[] HallToLivingRoom = [new(-230f, 0.25f, 36f), new(-230f, 0.25f, 38.8f)];

    private static Vector3 CentreOf(SceneObject o, string look) => o.Transform.Position + PropModels.Bounds(look).center;

    /// <summary>The prop in the player's hands (as the shop would hand it over), then at its place at home, set down.</summary>
    private static PropUnitPut CarryHomeAndPlace(GameSession game, string itemId, PropType type, int num, Vector3[] way)
    {
        var take = SceneObject.FindObjectsOfType<PropUnitTake>().Single(t => t.propData?.ItemId == itemId && t.OwnPut is null);
        game.Controller.hands!.GetInHands(take);
        game.WalkThrough([.. PurchasePlaytests.IntoHome, .. way, HomeProps.StandFor(type, num)]);
        var place = HomePlace(type, num);
        game.Use(CentreOf(place.SceneObject, itemId), "the place for the " + itemId);
        game.Host.Step(4);
        Assert.True(place.IsPut, "the " + itemId + " stands in its place");
        return place;
    }

    [Fact]
    public void The_kettle_is_heard_boiling_when_switched_on_and_falls_quiet_when_it_has_boiled_or_is_switched_off()
    {
        using var game = new GameSession().WithoutPedestrians().WithoutTraffic();
        Assert.True(game.Ready);
        var rec = Record(game);
        var kettle = CarryHomeAndPlace(game, "Kettle", PropType.Electronics, 4, PurchasePlaytests.HallToKitchen);
        var power = kettle.GetComponent<SwitchableElectronics>()!;
        var at = CentreOf(kettle.SceneObject, "Kettle");
        game.Host.StepSeconds(0.5);
        double before = Now;
        game.Host.StepSeconds(1);
        Assert.True(rec.Rms(before, Now) < Quiet, "the kitchen is quiet before the kettle is switched on: " + rec.Rms(before, Now));

        game.Use(at, "the kettle");
        Assert.True(power.IsOn);
        double on = Now;
        // The boil rises from a murmur: its second half is the loud part.
        game.Host.StepSeconds(5.5);
        float boiling = rec.Rms(on + 3, on + 5.5);
        Assert.True(boiling > Heard, "the kettle is heard boiling: " + boiling);
        Assert.True(rec.Rms(on + 4.5, on + 5.5) > rec.Rms(on + 0.2, on + 1.2), "the boil gets louder as the water heats");

        // It has boiled: it clicks itself off and the boil is over.
        Assert.True(game.Host.RunUntil(() => !power.IsOn, 2), "the kettle switches itself off when it has boiled");
        double done = Now;
        game.Host.StepSeconds(1);
        Assert.True(rec.Rms(done + 0.1, Now) < Quiet, "nothing boils after the kettle clicked off: " + rec.Rms(done + 0.1, Now));

        // Switched on and off again a second later: quiet right after the switch.
        game.Use(at, "the kettle");
        double again = Now;
        game.Host.StepSeconds(1.5);
        Assert.True(rec.Rms(again + 0.5, Now) > Quiet, "it boils again");
        game.Use(at, "the kettle");
        Assert.False(power.IsOn);
        double off = Now;
        game.Host.StepSeconds(1.5);
        Assert.True(rec.Rms(off + 0.1, Now) < Quiet, "switched off, the kettle is silent: " + rec.Rms(off + 0.1, Now));
    }

    [Fact]
    public void The_workshop_radio_on_the_office_desk_plays_its_song_until_it_is_switched_off()
    {
        using var game = new GameSession().WithoutPedestrians().WithoutTraffic();
        Assert.True(game.Ready);
        var radio = SceneObject.Find("Workshop radio")!;
        var at = radio.Transform.Position;
        Assert.Equal(Interiors.RadioOnDesk, at);
        // On the shop floor at the desk's edge, facing the office.
        game.StandAt(new Vector3(at.X, 0.15f, at.Z + 1.05f), 180f);
        var rec = Record(game);
        game.Host.StepSeconds(1);

        game.Use(at, "the radio");
        double on = Now;
        // Longer than one turn of the song: it loops.
        game.Host.StepSeconds(9);
        Assert.True(rec.Rms(on + 0.2, on + 4) > Heard, "the radio is heard: " + rec.Rms(on + 0.2, on + 4));
        Assert.True(rec.Rms(on + 5, on + 9) > Heard, "the song goes on past its first turn: " + rec.Rms(on + 5, on + 9));

        game.Use(at, "the radio");
        double off = Now;
        game.Host.StepSeconds(1.5);
        Assert.True(rec.Rms(off + 0.1, Now) < Quiet, "switched off, the radio is silent: " + rec.Rms(off + 0.1, Now));

        game.Use(at, "the radio");
        double back = Now;
        game.Host.StepSeconds(1);
        Assert.True(rec.Rms(back + 0.2, Now) > Heard, "switched on again, it plays again");
    }

    [Fact]
    public void The_home_tv_set_down_comes_on_with_a_moving_picture_and_its_programme_heard_and_used_offers_its_ad_money()
    {
        using var game = new GameSession().WithoutPedestrians().WithoutTraffic();
        Assert.True(game.Ready);
        var rec = Record(game);
        var tvPlace = HomePlace(PropType.Electronics, 0);
        var picture = tvPlace.SceneObject.Transform.Find("TV picture")!.SceneObject;
        var set = CarryHomeAndPlace(game, "TV", PropType.Electronics, 0, HallToLivingRoom);
        double placed = Now;
        Assert.True(rec.Rms(placed - 1, placed) < Quiet, "the room is quiet before the TV is there");

        // Set down, it comes on a moment later; nothing is offered yet.
        Assert.True(game.Host.RunUntil(() => picture.ActiveInHierarchy, 1.5), "set down, the TV comes on");
        Assert.False(game.Controller.dialogs!.IsShown);
        double on = Now;
        var screen = picture.GetComponent<MeshRenderer>()!.SharedMaterial!;
        var first = screen.GetTextureOffset(MaterialProperties.MainTex);
        game.Host.StepSeconds(2);
        Assert.NotEqual(first, screen.GetTextureOffset(MaterialProperties.MainTex));
        Assert.True(rec.Rms(on + 0.2, Now) > Heard, "the programme is heard: " + rec.Rms(on + 0.2, Now));

        // Used, it offers a rewarded ad for money; declined, the programme plays on.
        game.Use(CentreOf(set.SceneObject, "TV"), "the TV");
        Assert.True(game.Controller.dialogs.IsShown, "the TV offers its ad money");
        game.Answer(1);
        Assert.True(picture.ActiveInHierarchy);
    }

    [Fact]
    public void The_depot_elevator_is_heard_opening_humming_while_it_travels_and_beeping_while_held_and_each_sound_ends()
    {
        using var game = new GameSession().WithoutPedestrians().WithoutTraffic();
        Assert.True(game.Ready);
        game.GoToZone("ZoneB");
        var lift = SceneObject.FindObjectsOfType<ElevatorController>().Single();
        var buttons = SceneObject.FindObjectsOfType<ElevatorButton>();
        var stop0 = lift.waypointPath!.GetWaypoint(0)!.Position;
        var stop2 = lift.waypointPath.GetWaypoint(2)!.Position;
        var door = lift.insideDoors.leftDoor!;
        game.StandAt(stop0 + new Vector3(0.9f, 0.05f, -2.0f), 0f);
        var rec = Record(game);
        game.Host.StepSeconds(1);
        float street = rec.Rms(Now - 1, Now);

        // The call opens the doors: their slide is heard.
        double call = Now;
        game.Use(buttons.Single(b => !b.isCabButton && b.floor == 0).Transform.Position, "the call button");
        Assert.True(game.Host.RunUntil(() => lift.CurrentState == ElevatorController.State.Open && !door.IsMoving, 4));
        float opening = rec.Rms(call, Now);
        Assert.True(opening > Heard && opening > 3 * street, $"the doors are heard opening: {opening} (street {street})");

        // Up: the cab hums while it travels, and the hum ends when it has arrived.
        game.WalkThrough(stop0 + new Vector3(0, 0.15f, -0.5f), stop0 + new Vector3(0.2f, 0.15f, -0.1f));
        game.Use(buttons.Single(b => b.isCabButton && b.floor == 2).Transform.Position, "the roof button");
        Assert.True(game.Host.RunUntil(() => lift.CurrentState == ElevatorController.State.Moving, 3), "the cab did not leave");
        double moving = Now;
        game.Host.StepSeconds(3);
        float hum = rec.Rms(moving + 0.3, Now);
        Assert.True(hum > Heard, "the cab is heard humming on its way: " + hum);
        Assert.True(game.Host.RunUntil(() => lift.CurrentFloor == 2 && lift.CurrentState == ElevatorController.State.Open, 14), "the cab did not reach the roof");
        // Once the doors have slid open, only the quiet of the roof is left.
        Assert.True(game.Host.RunUntil(() => door.State == LiftDoorState.Open && !door.IsMoving, 3));
        double arrived = Now;
        // The doors' slide rings out a little longer than they move.
        game.Host.StepSeconds(2);
        float after = rec.Rms(arrived + 1, Now);
        Assert.True(after < hum / 5, $"arrived, the hum has ended: {after} (on the way {hum})");

        // Held open by the player in the doorway: it beeps until he steps back in.
        game.StandAt(stop2 + new Vector3(0, 0.05f, -0.95f), 180f);
        double held = Now;
        game.Host.StepSeconds(7);
        Assert.True(lift.IsBeeping, $"beeping: blocked {lift.DoorBlocked}, {lift.CurrentState}, door {door.State}, at {game.Controller.PlayerFps!.Transform.Position} stop {stop2}");
        float beeping = rec.Rms(Now - 2, Now);
        Assert.True(beeping > Heard && beeping > 3 * after, $"the held doors beep: {beeping}");
        game.StandAt(stop2 + new Vector3(0.2f, 0.05f, -0.1f), 0f);
        Assert.True(game.Host.RunUntil(() => !lift.IsBeeping, 2), "the beep stops once the doorway is clear");
        double clear = Now;
        game.Host.StepSeconds(0.5);
        Assert.True(rec.Peak(clear + 0.35, Now) < rec.Peak(held + 2, held + 6) / 4, "no beep after the doorway is clear");
    }

    /// <summary>The level of one frequency in the recording between two audio times (a single-bin Fourier transform).</summary>
    private static float Tone(RecordingAudioBackend rec, float hz, double from, double to)
    {
        var s = rec.Samples;
        int a = Math.Clamp((int)((from - rec.StartDsp) * rec.SampleRate), 0, s.Length), b = Math.Clamp((int)((to - rec.StartDsp) * rec.SampleRate), a, s.Length);
        double re = 0, im = 0;
        for (int i = a; i < b; i++)
        {
            double ph = 2 * Math.PI * hz * i / rec.SampleRate;
            re += s[i] * Math.Cos(ph);
            im += s[i] * Math.Sin(ph);
        }
        return (float)(2 * Math.Sqrt(re * re + im * im) / Math.Max(1, b - a));
    }

    [Fact]
    public void The_home_doorbell_is_heard_ding_then_dong_and_then_nothing()
    {
        using var game = new GameSession().WithoutPedestrians().WithoutTraffic();
        Assert.True(game.Ready);
        var bell = Roamtown.Content.ZoneAUsables.DoorbellPosition;
        game.StandAt(new Vector3(bell.X, 0.15f, bell.Z - 1.0f), 0f);
        var rec = Record(game);
        game.Host.StepSeconds(0.5);
        game.Use(bell, "the doorbell");
        double pressed = Now;
        game.Host.StepSeconds(3);
        // It rings a moment after the press: the high tone, then the low one, and then the porch is quiet.
        double ding = pressed + 0.1;
        Assert.True(Tone(rec, 659f, ding, ding + 0.6) > 3 * Tone(rec, 523f, ding, ding + 0.6), "ding first");
        Assert.True(Tone(rec, 523f, ding + 0.8, ding + 1.3) > 3 * Tone(rec, 659f, ding + 0.8, ding + 1.3), "then dong");
        Assert.True(rec.Rms(ding, ding + 1.3) > Heard, "the bell is heard: " + rec.Rms(ding, ding + 1.3));
        Assert.True(rec.Rms(pressed + 2.2, Now) < Quiet, "then nothing: " + rec.Rms(pressed + 2.2, Now));
    }
}
