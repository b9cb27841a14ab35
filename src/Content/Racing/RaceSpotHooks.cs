using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
using Roamtown.Game.Npc;
using Roamtown.Game.Racing;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Content.Racing;

/// <summary>
/// What happens around a spot when its race is set up: its trigger goes off then, and the trigger's disable event
/// rings the church bell two seconds later (race 1). Only the spot's own race counts: hiding the spot while another
/// race runs rings nothing.
/// </summary>
public static class RaceSpotHooks
{
    /// <summary>The bell in the steeple of the block beside race 1's start.</summary>
    public static readonly Vector3 BellAt = new(96f, 14f, CityPlan.AvenueZ + 12f);

    public static void Attach(Game.Racing.Racing spot, UniversalEvents events)
    {
        if (spot.raceID != RaceCourses.CitySprintId) return;
        var bellObject = new SceneObject("church bell", spot.Transform);
        bellObject.Transform.Position = BellAt;
        var source = bellObject.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.group = AudioGroup.Effects;
            a.minDistance = 20f;
            a.maxDistance = 250f;
        });
        var bell = bellObject.AddComponent<SoundFX>(b =>
        {
            b.audioSource = source;
            b.audioClip = World.SoundClips.Get("church_bell");
            b.is3D = true;
        });
        events.onDisable.AddPersistent(() =>
        {
            if (!IsOwnRaceStarting(spot)) return;
            bell.PlayDelayed(2f);
            // The flagman stands in the zone, streamed with it: there when the zone is.
            foreach (var f in SceneObject.FindObjectsOfType<RaceFlagman>())
                if (f.raceID == spot.raceID) f.GetComponent<NPCDelayAnim>()?.DelayFire();
        });
    }

    /// <summary>Where race 1's flagman stands: on the south pavement at the start line, facing the grid.</summary>
    public static readonly Vector3 FlagmanAt = new(RaceCourses.CitySprint.Start.Position.X + 2f, CityPlan.KerbHeight, CityPlan.AvenueZ - 8.6f);

    /// <summary>Race 1's flagman, built into downtown's scene: he waves the flag as the countdown runs.</summary>
    public static SceneObject Flagman(Transform zoneRoot)
    {
        var man = People.Townsfolk.Character("Flagman", "chr_flagman", zoneRoot, FlagmanAt, 0f, walks: false);
        man.AddComponent<RaceFlagman>(f => f.raceID = RaceCourses.CitySprintId);
        man.AddComponent<NPCDelayAnim>(d =>
        {
            d.trigger = "WaveFlag";
            d.delay = 1.2f;
        });
        return man;
    }

    private static bool IsOwnRaceStarting(Game.Racing.Racing spot) =>
        RacingManager.Instance.OrNull() is { RaceState: RaceState.Awake } m && ReferenceEquals(m.CurrentRacing, spot);
}

/// <summary>Marks the flagman of a race spot.</summary>
public sealed class RaceFlagman : Behaviour
{
    public int raceID;
}
