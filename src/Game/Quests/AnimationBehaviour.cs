using Roamtown.Platform.Audio;

namespace Roamtown.Game.Quests;

/// <summary>One numbered reaction of a quest giver.</summary>
public class AnimationBehaviour
{
    public bool disableInteractive;
    public float delayAnim;
    public string animation = "";
    public float delaySound;
    public AudioClip? soundFX;
}
