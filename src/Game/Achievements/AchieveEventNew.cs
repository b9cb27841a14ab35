using Roamtown.Game.Core;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Achievements;

/// <summary>A badge's data: its type and icon. Announced once per program run.</summary>
public sealed class AchieveEventNew
{
    public AchieveType achiveType;
    public UiSprite? ico;
    public bool gotAchieve;

    public void GetAchieve(float delay)
    {
        if (gotAchieve) return;
        var hud = GameController.Instance.OrNull()?.achieves;
        if (!hud.Alive()) return;
        gotAchieve = true;
        hud.GetAchiveNew(delay, achiveType, ico);
    }
}
