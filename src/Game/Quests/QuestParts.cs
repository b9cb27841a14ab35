using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>What the stages do to their tip, place and the player's hands, in one place.</summary>
internal static class QuestParts
{
    public static Hands? Hands => GameController.Instance.OrNull()?.hands.OrNull();

    public static void Info(DialogTxt text) => GameController.Instance.OrNull()?.dialogs.OrNull()?.ShowDialog(false, true, text, Dialogs.OK_ONLY);

    /// <summary>The tip and its parent, the hint panel, shown or hidden together.</summary>
    public static void ShowTip(SceneObject? tip, bool on)
    {
        if (!tip.Alive()) return;
        var panel = tip.Transform.Parent?.SceneObject;
        if (panel.Alive()) panel.SetActive(on);
        tip.SetActive(on);
    }

    public static void ShowPlace(SceneObject? place, bool on)
    {
        if (!place.Alive()) return;
        place.SetActive(on);
        var put = place.GetComponent<PropUnitPut>();
        if (put.Alive()) put.Highlight(on);
    }

    /// <summary>The place is used once: no glow, no use.</summary>
    public static void RetirePlace(SceneObject? place)
    {
        if (!place.Alive()) return;
        var put = place.GetComponent<PropUnitPut>();
        if (put.Alive()) put.Highlight(false);
        var use = place.GetComponent<InteractiveObject>();
        if (use.Alive()) SceneObject.Destroy(use);
    }
}
