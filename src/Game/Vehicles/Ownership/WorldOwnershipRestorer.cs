using Roamtown.Platform;

namespace Roamtown.Game.Vehicles;

/// <summary>At every start of the city: the starter car is owned, and the keys of owned cars are back at home.</summary>
public class WorldOwnershipRestorer : Behaviour
{
    public int starterCarId = -1;
    public bool clearSessionKeyFlagsOnStart = true;
    public bool clearOnlyForOwned = true;

    protected override void Awake()
    {
        if (starterCarId >= 0) OwnershipService.Ensure(starterCarId);
    }

    protected override void Start()
    {
        var bindings = SceneObject.FindObjectsOfType<CarSceneBinding>(includeInactive: true);
        var ids = new List<int>(bindings.Count);
        for (int i = 0; i < bindings.Count; i++)
            if (!ids.Contains(bindings[i].CarId)) ids.Add(bindings[i].CarId);
        if (clearSessionKeyFlagsOnStart)
        {
            int cleared = 0;
            foreach (var id in ids)
            {
                if (clearOnlyForOwned && !OwnershipService.Has(id)) continue;
                SessionKeyFlags.Clear(id);
                cleared++;
            }
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[Restorer] Cleared session key flags for {0} ids", cleared));
        }
        foreach (var id in ids) OwnershipService.RestoreIfOwned(id);
        for (int i = 0; i < bindings.Count; i++)
        {
            bindings[i].acquiredThisSession = false;
            bindings[i].SyncKeyVisuals();
        }
        // A key must open a car of the city: one numbered for no car is a content error, said once.
        foreach (var key in SceneObject.FindObjectsOfType<UnifiedKeyInteractable>(includeInactive: true))
        {
            if (key.CarId >= 0 && !ids.Contains(key.CarId))
                Log.Warn("[Restorer] key " + key.SceneObject.Name + " is for car " + key.CarId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", which is not in the city");
        }
    }
}
