/*
 * Manages the target spots for movable props through the same calls PropsController makes on its
 * other lists. A carried prop is matched to its spot by type and number; the spot is then shown
 * and lit, and loses its light once the prop is put.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>Target spots of movable objects: never remembered, hidden at every start.</summary>
public sealed class MovablePropsList : Behaviour
{
    public PropUnitPut[] propUnitPut = [];

    protected override void Awake()
    {
        foreach (var p in propUnitPut)
            if (p.Alive()) p.SceneObject.SetActive(false);
    }

    private PropUnitPut? Find(PropType type, int num)
    {
        foreach (var p in propUnitPut)
        {
            var d = p.OrNull()?.propData;
            if (d is not null && d.Type == type && d.Num == num) return p;
        }
        return null;
    }

    /// <summary>
    /// True means only that a spot of this kind is listed, not that a prop stands there.
    /// PropUnitPut.Start deactivates its object on false, so this answer keeps a spot visible when
    /// it is first activated as a target.
    /// </summary>
    public bool GetPropStatus(PropType type, int num) => Find(type, num) is not null;

    public void ShowPropPut(PropUnitTake take, bool enable)
    {
        if (take.propData is not { } d || Find(d.Type, d.Num) is not { } p) return;
        p.ShowGameObj(enable);
        p.Highlight(enable);
    }

    public void PutProp(PropUnitPut put)
    {
        if (put.propData is { } d && Find(d.Type, d.Num) is { } p) p.Highlight(false);
    }
}
