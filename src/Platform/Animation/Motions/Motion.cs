namespace Roamtown.Platform.Animation;

/// <summary>What a state plays: a pose clip, a blend of pose clips, or material property tracks.</summary>
public abstract class Motion
{
    protected Motion(string name) => Name = name ?? "";

    public string Name { get; }

    /// <summary>Seconds a state takes when it does not set its own length.</summary>
    public abstract float DefaultLength { get; }

    public abstract bool DefaultLoop { get; }

    public override string ToString() => Name;
}
