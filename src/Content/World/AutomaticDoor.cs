using Roamtown.Game.Vehicles;
using Roamtown.Game.World;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Content.World;

/// <summary>
/// A pair of sliding leaves that open while anybody wants through: every <see cref="OpenDoor"/> (the player stepping
/// into the sensor in front, a character walking in) holds the door open until its matching <see cref="CloseDoor"/>;
/// the leaves close when the last one has let go. Found by name with <see cref="Find"/>.
/// </summary>
public sealed class AutomaticDoor : Behaviour
{
    public SlideDoor[] leaves = [];
    public AudioClip? openClip;
    public AudioClip? closeClip;

    private static readonly List<AutomaticDoor> s_live = [];
    private int _holders;

    static AutomaticDoor() => StaticState.Register(s_live.Clear);

    /// <summary>How many callers hold the door open now.</summary>
    public int Holders => _holders;

    /// <summary>Open (or opening) on every leaf.</summary>
    public bool IsOpen => leaves.Length > 0 && leaves.All(l => l.Alive() && l.State is DoorState.Opened or DoorState.Opening);

    /// <summary>The live automatic door of that name, or null (its zone may not be loaded).</summary>
    public static AutomaticDoor? Find(string name) => s_live.FirstOrDefault(d => d.Alive() && d.SceneObject.Name == name);

    protected override void OnEnable() => s_live.Add(this);

    protected override void OnDisable()
    {
        s_live.Remove(this);
        _holders = 0;
    }

    public void OpenDoor()
    {
        if (_holders++ > 0) return;
        Play(openClip);
        foreach (var l in leaves) if (l.Alive()) l.OpenDoor();
    }

    public void CloseDoor()
    {
        if (_holders == 0) return;
        if (--_holders > 0) return;
        Play(closeClip);
        foreach (var l in leaves) if (l.Alive()) l.CloseDoor();
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null) return;
        var source = GetComponent<AudioSource>();
        source?.PlayOneShot(clip, 0.7f);
    }
}
