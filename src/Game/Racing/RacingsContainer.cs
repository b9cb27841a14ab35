using Roamtown.Platform;

namespace Roamtown.Game.Racing;

/// <summary>Groups race spots: keeps the list of the spots below it (inactive ones included), not one on its own object.</summary>
public sealed class RacingsContainer : Behaviour
{
    public List<Racing> racings = new();

    protected override void Awake() => Rebuild();

    /// <summary>The spots below, listed again at each reading: it is read only when a race starts or ends, and children may have changed.</summary>
    public IReadOnlyList<Racing> Racings
    {
        get
        {
            Rebuild();
            return racings;
        }
    }

    public void Rebuild()
    {
        racings.Clear();
        foreach (var r in SceneObject.GetComponentsInChildren<Racing>(includeInactive: true))
        {
            if (!ReferenceEquals(r.SceneObject, SceneObject)) racings.Add(r);
        }
    }
}
