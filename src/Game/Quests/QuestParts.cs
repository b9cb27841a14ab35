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

    public static SceneObject? Target(bool enabled, bool completed, bool started, SceneObject? giver, SceneObject? prop, SceneObject? place)
    {
        if (!enabled || completed) return null;
        if (!started) return giver.OrNull();
        if (prop.Alive() && prop.ActiveInHierarchy) return prop;
        if (place.Alive() && place.ActiveInHierarchy) return place;
        return null;
    }

    /// <summary>The tip and its parent, the hint panel, shown or hidden together.</summary>
    public static void ShowTip(SceneObject? tip, bool on)
    {
        if (!tip.Alive()) return;
        var panel = tip.Transform.Parent?.SceneObject;
        if (panel.Alive()) panel.SetActive(on);
        tip.SetActive(on);
    }

    /// <summary>The put point of a place: on the place or on a child kept inactive, so its own start-up leaves the place alone.</summary>
    public static PropUnitPut? PutOf(SceneObject? place) => place.Alive() ? place.GetComponentInChildren<PropUnitPut>(includeInactive: true) : null;

    public static void ShowPlace(SceneObject? place, bool on)
    {
        if (!place.Alive()) return;
        place.SetActive(on);
        Highlight(place, on);
    }

    /// <summary>The place is used once: no glow, no use.</summary>
    public static void RetirePlace(SceneObject? place)
    {
        if (!place.Alive()) return;
        Highlight(place, false);
        var use = place.GetComponent<InteractiveObject>();
        if (use.Alive()) SceneObject.Destroy(use);
    }

    // The same glow as a carried prop's put point, with the shared look.
    private static void Highlight(SceneObject place, bool on)
    {
        var effect = place.GetComponent<HelperHighlight>();
        if (!effect.Alive())
        {
            if (!on) return;
            effect = place.AddComponent<HelperHighlight>();
        }
        var settings = GameController.Instance.OrNull()?.globalSettings.OrNull();
        if (settings is not null)
        {
            effect.helperMat = settings.helperMat;
            effect.helperAnim = settings.helperAnim;
        }
        effect.useEffect = true;
        effect.Highlight(on);
    }
}
