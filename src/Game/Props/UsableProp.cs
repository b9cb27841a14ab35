using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>
/// The base of every usable object. One standing on a put point becomes usable only once its prop is placed there.
/// </summary>
public class UsableProp : Behaviour
{
    public bool canUse;

    protected override void Start()
    {
        if (GetComponent<PropUnitPut>() is null) canUse = true;
    }

    public virtual void OnUse() { }
}

/// <summary>An appliance that does nothing when used (the ones that do are in the world subsystem).</summary>
public class Electronics : UsableProp;

/// <summary>Cash lying in the world: picked up once, for good.</summary>
public sealed class MoneyCash : UsableProp
{
    public int num;
    public int value;
    public readonly SceneEvent onUse = new();

    public override void OnUse()
    {
        SceneObject.SetActive(false);
        MoneyService.Add(value);
        GameController.Instance.OrNull()?.propsController.OrNull()?.SetPropStatus(PropType.Money, num, false);
        onUse.Invoke();
    }
}

/// <summary>A hidden coin; collecting it pays and shows the tally.</summary>
public sealed class Coin : Behaviour
{
    public int numCoin;
    public int coinsValue = 500;

    public void Collected()
    {
        SceneObject.SetActive(false);
        MoneyService.Add(coinsValue);
        GameController.Instance.OrNull()?.propsController.OrNull()?.SetPropStatus(PropType.Coins, numCoin, false);
    }
}
