using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Audio;

namespace Roamtown.Game.Needs;

/// <summary>Food that can be eaten: it fills the hunger bar and, eaten at home, leaves the home list.</summary>
public class Food : UsableProp
{
    public float nutrition;
    public AudioSource? audioSource;
    public AudioClip? soundFX;

    public override void OnUse()
    {
        if (!canUse) return;
        Eat();
        var put = GetComponent<PropUnitPut>();
        if (put.Alive())
        {
            put.SetPut(false);
            if (put.propData is { } d) Registry?.SetPropStatus(d.Type, d.Num, false);
        }
    }

    protected static PropsController? Registry => GameController.Instance.OrNull()?.propsController.OrNull();

    protected void Eat()
    {
        HealthService.Add(nutrition);
        if (audioSource.Alive() && soundFX is not null)
        {
            audioSource.clip = soundFX;
            audioSource.Play();
        }
        SceneObject.SetActive(false);
        canUse = false;
    }
}

/// <summary>Food with a use event of its own, several home copies and, when not negative, its food number.</summary>
public sealed class FoodExt : Food
{
    public readonly SceneEvent onUse = new();
    public PropUnitPut[] propUnitPuts = [];
    public int foodNum = -1;

    public override void OnUse()
    {
        if (!canUse) return;
        onUse.Invoke();
        Eat();
        foreach (var p in propUnitPuts)
            if (p.Alive()) p.SetPut(false);
        if (foodNum >= 0) Registry?.SetPropStatus(PropType.Food, foodNum, false);
    }
}

/// <summary>An object that disappears for good once consumed (a one-time snack on a bench).</summary>
public sealed class ConsumableObject : Behaviour
{
    public string prefsName = "";

    public bool Consumed => prefsName.Length > 0 && Prefs.GetInt(prefsName, 0) == 1;

    protected override void Start() => SceneObject.SetActive(!Consumed);

    public void Consume()
    {
        if (prefsName.Length > 0)
        {
            Prefs.SetInt(prefsName, 1);
            Prefs.Save();
        }
        SceneObject.SetActive(false);
    }
}
