using Roamtown.Platform;

namespace Roamtown.Game.Needs;

/// <summary>A gift offered on a fresh install and again at the first start after more than a day away.</summary>
public sealed class DailyGift : Behaviour
{
    public SceneObject? gift;
    public string prefsName = "GetDailyGift";

    public static readonly TimeSpan Day = TimeSpan.FromHours(24);

    /// <summary>True once the current gift has been taken; marking it not taken stamps the last-played time.</summary>
    public bool IsTakedToday
    {
        get => Prefs.GetInt(prefsName, 0) == 1;
        set
        {
            Prefs.SetInt(prefsName, value ? 1 : 0);
            Prefs.Save();
            if (!value) LastPlayedTime.Stamp();
        }
    }

    protected override void Start()
    {
        ShowGift(false);
        var last = LastPlayedTime.TakeAtLaunch();
        var now = Time.Now.ToUniversalTime();
        if (last is null)
        {
            ShowGift(true);
            IsTakedToday = false;
        }
        else
        {
            var lastUtc = last.Value.ToUniversalTime();
            // A clock set back before the last play leaves the gift as saved.
            if (lastUtc <= now && now - lastUtc > Day)
            {
                ShowGift(true);
                IsTakedToday = false;
            }
        }
        if (gift.Alive() && !gift.ActiveSelf && !IsTakedToday) ShowGift(true);
    }

    public void GetDailyGift() => IsTakedToday = true;

    private void ShowGift(bool on)
    {
        if (gift.Alive()) gift.SetActive(on);
    }
}
