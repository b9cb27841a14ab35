using Roamtown.Game.Achievements;
using Roamtown.Game.Ads;
using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>Operations for menu buttons: pause, open a page, an advertisement, a scene, the achievements screen.</summary>
public class Utils : Behaviour
{
    public void SetTimeScale(float scale) => Time.TimeScale = scale;

    public void OpenUrl(string url) => Device.Current.OpenUrl(url);

    public void ShowAds() => AdsManager.Instance.OrNull()?.ShowAds();

    public void LoadScene(string name) => Scenes.Load(name);

    public void ShowAchievements() => AchievementsManager.ShowUI();
}

/// <summary>A second component of the same kind, for a second set of bindings on one object.</summary>
public sealed class Utils1 : Utils;
