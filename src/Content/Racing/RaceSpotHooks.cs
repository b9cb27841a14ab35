using System.Numerics;
using Roamtown.Content.City;
using Roamtown.Game.Core;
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
        });
    }

    private static bool IsOwnRaceStarting(Game.Racing.Racing spot) =>
        RacingManager.Instance.OrNull() is { RaceState: RaceState.Awake } m && ReferenceEquals(m.CurrentRacing, spot);
}
