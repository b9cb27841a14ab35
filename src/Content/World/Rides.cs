using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.Physics;

namespace Roamtown.Content.World;

/// <summary>What every ride the player stands on shares: the hum, the volume that carries him, the platform on its path.</summary>
public static class Rides
{
    /// <summary>Makes <paramref name="deck"/> a platform along <paramref name="path"/> that carries the player standing in the volume.</summary>
    public static MovingPlatform Carrier(SceneObject deck, WaypointPath path, string volumeName, Vector3 volumeAt, Vector3 volumeSize,
        float speed, float humVolume, float humMinDistance, float humMaxDistance)
    {
        var hum = deck.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.loop = true;
            a.volume = humVolume;
            a.minDistance = humMinDistance;
            a.maxDistance = humMaxDistance;
        });
        // The platform hears its trigger volume's contacts through its body: the volume is a child collider.
        var carry = new SceneObject(volumeName, deck.Transform) { Layer = GameLayers.Volumes };
        carry.Transform.LocalPosition = volumeAt;
        carry.AddComponent<BoxCollider>(b =>
        {
            b.Size = volumeSize;
            b.IsTrigger = true;
        });
        return deck.AddComponent<MovingPlatform>(m =>
        {
            m.waypointPath = path;
            m.speed = speed;
            m.moveDelay = 0.5f;
            m.audioSource = hum;
            m.audioClip = SoundClips.Get("lift_hum");
            m.carryLayers = LayerMask.Of(GameLayers.Player);
        });
    }
}
