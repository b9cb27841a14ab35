using System.Collections;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Game.Props;

/// <summary>
/// The place a carried prop is set down, shown as a glowing target while it is carried; once the prop stands
/// here it is a finished object, usable when <see cref="usable"/>.
/// </summary>
public sealed class PropUnitPut : PropUnit
{
    public PropData? propData;
    public bool usable;
    public bool destroyCollider;
    public bool isInit = true;
    public bool isPut;
    public IPropQuest? chainQuest;

    private bool _highlighted;

    public bool IsPut => isPut;

    public bool IsHighlighted => _highlighted;

    public void SetPut(bool put) => isPut = put;

    protected override void Start()
    {
        if (propData is null || propData.Type is PropType.QuestProp or PropType.TransitionProp || chainQuest is not null) return;
        isPut = false;
        var pc = GameController.Instance.OrNull()?.propsController.OrNull();
        if (pc is null || !pc.GetPropStatus(propData.Type, propData.Num))
        {
            SceneObject.SetActive(false);
            return;
        }
        if (isInit) StartRoutine(SwitchToUse());
    }

    public void Put()
    {
        if (isPut) return;
        var gc = GameController.Instance.OrNull();
        bool placed = propData?.Place switch
        {
            PropPlace.FoodBag => gc?.foodBag.OrNull()?.PutProp(this) ?? false,
            PropPlace.Pocket => gc?.pocket.OrNull()?.PutProp(this) ?? false,
            PropPlace.Hands => gc?.hands.OrNull()?.PutProp(this) ?? false,
            _ => false,
        };
        // A place whose carrier refused stays empty: marking it placed would let the next use pick the item up for free.
        if (!placed) return;
        Highlight(false);
        StartRoutine(SwitchToUse());
        if (chainQuest is not null && propData is not null) chainQuest.TryPlace(propData.ItemId);
    }

    /// <summary>Glows with the shared helper material and pulse while it is the carried prop's target.</summary>
    public void Highlight(bool enable)
    {
        _highlighted = enable;
        var effect = GetComponent<HelperHighlight>();
        if (!effect.Alive())
        {
            if (!enable) return;
            effect = AddComponent<HelperHighlight>();
        }
        var settings = GameController.Instance.OrNull()?.globalSettings.OrNull();
        if (settings is not null)
        {
            effect.helperMat = settings.helperMat;
            effect.helperAnim = settings.helperAnim;
        }
        effect.useEffect = true;
        effect.Highlight(enable);
    }

    public void ShowGameObj(bool enable)
    {
        SceneObject.SetActive(enable);
        isInit = false;
    }

    private IEnumerator SwitchToUse()
    {
        if (!usable)
        {
            var io = GetComponent<InteractiveObject>();
            if (io.Alive()) SceneObject.Destroy(io);
            SceneObject.Tag = Tags.Untagged;
            SceneObject.Layer = Layers.Default;
            var outline = GetComponent<Outline>();
            if (outline.Alive())
            {
                outline.Enabled = false;
                SceneObject.Destroy(outline);
            }
            if (destroyCollider)
            {
                var col = GetComponent<Collider>();
                if (col.Alive()) SceneObject.Destroy(col);
            }
        }
        yield return Wait.EndOfFrame;
        isPut = true;
        yield return null;
        yield return Wait.EndOfFrame;
        var prop = GetComponent<UsableProp>();
        if (prop.Alive()) prop.canUse = usable;
    }
}
