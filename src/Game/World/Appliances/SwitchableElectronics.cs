using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.World;

/// <summary>A switch on an appliance: each use flips it, clicks, and raises on or off.</summary>
public class SwitchableElectronics : UsableProp
{
    public SceneEvent onTurnOn = new();
    public SceneEvent onTurnOff = new();
    public AudioClip? switchSoundFX;

    public bool IsOn { get; private set; }

    public override void OnUse()
    {
        if (!canUse) return;
        IsOn = !IsOn;
        if (switchSoundFX is not null)
        {
            var source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>(a => a.playOnAwake = false);
            source.PlayOneShot(switchSoundFX);
        }
        if (IsOn) onTurnOn.Invoke();
        else onTurnOff.Invoke();
    }
}
