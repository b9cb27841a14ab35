/*
 * Takes the player into the club in ZoneB and checks that lamps, a projector head and the jukebox
 * react to him. It is one scripted visit: each walk or look leaves him where the next check needs
 * him, so the steps cannot be reordered. Stepping the host after a look gives the components time
 * to respond before the assert.
 */
using System.Numerics;
using Roamtown.Content.World;
using Roamtown.Game.World;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class ClubPlaytests
{
    [Fact]
    public void In_the_club_the_lamps_he_looks_at_blink_the_heads_swing_and_the_jukebox_pauses_and_plays_again()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        game.GoToZone("ZoneB");
        game.StandAt(Club.Door + new Vector3(0, 0.05f, 3f), 180f);
        game.WalkThrough(Club.Door + new Vector3(0, 0.1f, -2f), Club.DanceFloor + new Vector3(0, 0.05f, 3f));
        var lamps = SceneObject.FindObjectsOfType<DiscoLamp>();
        Assert.Equal(6, lamps.Count);
        // Facing the east wall: its lamps blink, the ones behind him rest.
        game.LookAt(Club.DanceFloor + new Vector3(20f, 3f, 0f));
        game.Host.StepSeconds(0.5);
        // The lambda checks just the visible lamps and would pass on an empty set, so the two
        // Contains checks below prove that some blink and some rest.
        Assert.All(lamps.Where(l => l.GetComponent<Roamtown.Platform.Rendering.MeshRenderer>()!.IsVisible), l => Assert.True(l.IsBlinking, l.SceneObject.Name));
        Assert.Contains(lamps, l => l.IsBlinking);
        Assert.Contains(lamps, l => !l.IsBlinking);

        game.LookAt(Club.DanceFloor + new Vector3(0, 3f, -6f));
        var head = SceneObject.FindObjectsOfType<ProjectorYRunner>().First();
        float yaw = head.Yaw;
        game.Host.StepSeconds(1);
        Assert.NotEqual(yaw, head.Yaw);

        var jukebox = SceneObject.Find("Jukebox")!;
        var music = jukebox.GetComponent<Roamtown.Platform.Audio.AudioSource>()!;
        Assert.True(music.IsPlaying, "the club's music plays when he comes in");
        var pause = jukebox.Transform.Find("Jukebox pause")!;
        var play = jukebox.Transform.Find("Jukebox play")!;
        // Y comes from the dance floor, not the button, so the target is a spot he can stand on, 1
        // m from the button in X.
        game.WalkThrough(new Vector3(pause.Position.X - 1f, Club.DanceFloor.Y + 0.05f, pause.Position.Z));
        game.Use(pause.Position, "the jukebox's pause button");
        Assert.False(music.IsPlaying);
        game.Use(play.Position, "the jukebox's play button");
        Assert.True(music.IsPlaying);
    }
}
