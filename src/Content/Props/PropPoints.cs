using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Props;
using Roamtown.Platform;
using Roamtown.Platform.Physics;
using Roamtown.Platform.Rendering;

namespace Roamtown.Content.Props;

/// <summary>Builds take and put points as the player meets them: a prop's look, a collider the ray finds, the use event.</summary>
public static class PropPoints
{
    /// <summary>Beyond this a small pickup (a coin, an apple, a note) cannot be made out: it is not drawn.</summary>
    public const float SMALL_DRAW_DISTANCE = 30f;

    /// <summary>Drawn only within <see cref="SMALL_DRAW_DISTANCE"/>: seen from the street a park's apples cost no draw calls.</summary>
    public static void NearOnly(SceneObject o) => o.AddComponent<DrawDistance>(d => d.maxDistance = SMALL_DRAW_DISTANCE);

    /// <summary>
    /// Beyond this what stands indoors (stock, tables, benches) is not drawn: it shows only through a doorway or a
    /// window near it, and from the street or the park further off it cost a draw call each behind the walls.
    /// </summary>
    public const float INDOOR_DRAW_DISTANCE = 60f;

    /// <summary>Drawn only within <see cref="INDOOR_DRAW_DISTANCE"/>.</summary>
    public static void Indoors(SceneObject o) => o.AddComponent<DrawDistance>(d => d.maxDistance = INDOOR_DRAW_DISTANCE);

    /// <summary>A node standing at <paramref name="bottom"/>, facing <paramref name="yaw"/>, with the look and a box collider around it.</summary>
    public static SceneObject Node(string name, string look, Vector3 bottom, float yaw, Transform? parent, bool trigger = false)
    {
        var o = new SceneObject(name, parent) { Tag = GameTags.Interactive };
        o.Transform.SetPositionAndRotation(bottom, Quat.AngleAxis(yaw, Vector3.UnitY));
        PropModels.Build(o, look);
        var (center, size) = PropModels.Bounds(look);
        o.AddComponent<BoxCollider>(c =>
        {
            // Small things get a slightly larger target so the short ray finds them.
            c.Size = Vector3.Max(size, new Vector3(0.18f));
            c.Center = center;
            c.IsTrigger = trigger;
        });
        return o;
    }

    /// <summary>A shop shelf's item (or any pick-up that is not a placed object): use → take.</summary>
    public static PropUnitTake Take(PropData data, Vector3 bottom, float yaw, Transform? parent, bool consumable = false)
    {
        var o = Node("take " + data.ItemId, data.ItemId, bottom, yaw, parent);
        var take = o.AddComponent<PropUnitTake>(t =>
        {
            t.propData = data;
            t.consumable = consumable;
        });
        o.AddComponent<InteractiveObject>().onUse.AddPersistent(take.Take);
        return take;
    }

    /// <summary>
    /// A placed object: a put point with a take point on the same node. Its use puts the carried prop down, and
    /// then does what the placed object does (<paramref name="placedUse"/>, or picking it up again); the guards let
    /// only one of them act.
    /// </summary>
    public static PropUnitPut Place(PropData putData, PropData takeData, string look, Vector3 bottom, float yaw, Transform? parent, Action<SceneObject>? placedUse = null, bool trigger = false)
    {
        var o = Node("place " + putData.ItemId + " " + putData.Num, look, bottom, yaw, parent, trigger);
        var put = o.AddComponent<PropUnitPut>(p =>
        {
            p.propData = putData;
            p.usable = true;
        });
        var take = o.AddComponent<PropUnitTake>(t => t.propData = takeData);
        var use = o.AddComponent<InteractiveObject>();
        use.onUse.AddPersistent(put.Put);
        if (placedUse is not null) use.onUse.AddPersistent(() => placedUse(o));
        else use.onUse.AddPersistent(take.Take);
        return put;
    }

    /// <summary>
    /// A target spot and nothing more: shown as a glowing ghost while its prop is carried; once the prop is set
    /// down it stands there for good (no longer usable, still in the way). <paramref name="onPlaced"/> runs when
    /// a use really put the prop here.
    /// </summary>
    public static PropUnitPut Spot(PropData data, Vector3 bottom, float yaw, Transform? parent, Action? onPlaced = null)
    {
        var o = Node("spot " + data.ItemId + " " + data.Num, data.ItemId, bottom, yaw, parent);
        var put = o.AddComponent<PropUnitPut>(p => p.propData = data);
        o.AddComponent<InteractiveObject>().onUse.AddPersistent(() =>
        {
            // A target glows until the carried prop is set down on it; a refused put leaves it glowing.
            bool target = put.IsHighlighted;
            put.Put();
            if (target && !put.IsHighlighted) onPlaced?.Invoke();
        });
        return put;
    }
}
