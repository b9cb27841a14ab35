using System.Collections;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Achievements;

/// <summary>
/// The badge HUD: an earned badge is shown big in the middle with a sound, then moves into its slot in the row of
/// small frames. Badges are per run: the row starts empty with the scene.
/// </summary>
public sealed class Achieves : Behaviour
{
    public UiImage? bigFrame;
    public UiImage[] smallFrames = [];
    public AudioSource? audioSource;

    private UiSprite? _currentIcon;
    private AchieveType _currentType;
    private int _index;
    private bool[] _gotAchieve = [];

    public AchieveType CurrentType => _currentType;

    public bool HasBadge(AchieveType type)
    {
        int i = (int)type - 1;
        return i >= 0 && i < _gotAchieve.Length && _gotAchieve[i];
    }

    protected override void Start() => _gotAchieve = new bool[smallFrames.Length];

    public void GetAchiveNew(float delay, AchieveType type, UiSprite? icon)
    {
        // A later request before the delay has passed replaces the current one.
        _currentType = type;
        _currentIcon = icon;
        StartRoutine(Announce(delay));
    }

    private IEnumerator Announce(float delay)
    {
        yield return Wait.Seconds(delay);
        _index = (int)_currentType - 1;
        if (_gotAchieve.Length != smallFrames.Length) _gotAchieve = new bool[smallFrames.Length];
        if (_index < 0 || _index >= _gotAchieve.Length || _gotAchieve[_index]) yield break;
        if (bigFrame.Alive())
        {
            bigFrame.Sprite = _currentIcon;
            bigFrame.SceneObject.SetActive(true);
        }
        _gotAchieve[_index] = true;
        if (audioSource.Alive()) audioSource.Play();
        yield return Slot(_index);
    }

    private IEnumerator Slot(int index)
    {
        yield return Wait.Seconds(1f);
        var frame = index < smallFrames.Length ? smallFrames[index] : null;
        if (frame.Alive())
        {
            frame.Sprite = _currentIcon;
            frame.Color = Color.White;
        }
        yield return Wait.Seconds(1f);
        _currentIcon = null;
        if (bigFrame.Alive())
        {
            bigFrame.Sprite = null;
            bigFrame.SceneObject.SetActive(false);
        }
    }
}
