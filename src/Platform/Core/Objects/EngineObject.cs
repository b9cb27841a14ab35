namespace Roamtown.Platform;

/// <summary>Base of everything the engine owns and can destroy.</summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextId);

    public int InstanceId { get; }

    /// <summary>True from the moment Destroy is called: a destroyed object counts as absent at once.</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects. Every reference that may outlive its target is tested with this.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>False for null and for the transform of a destroyed object.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Transform? transform) =>
        transform is not null && !transform.SceneObject.IsDestroyed;

    /// <summary>The object when alive, else null: lets callers use ?. and ?? safely on engine objects.</summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => obj is not null && !obj.IsDestroyed ? obj : null;
}
