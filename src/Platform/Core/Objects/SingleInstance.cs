namespace Roamtown.Platform;

/// <summary>
/// "Register as Instance, or destroy my own object when a live one exists." Call from Awake:
/// <c>if (!SingleInstance.Claim(ref s_instance, this)) return;</c>
/// </summary>
public static class SingleInstance
{
    /// <summary>True when <paramref name="self"/> became the instance; false when another live one exists (self's object is then destroyed).</summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance.Alive() && !ReferenceEquals(instance, self))
        {
            SceneObject.Destroy(self.SceneObject);
            return false;
        }
        instance = self;
        return true;
    }

    /// <summary>Clears the instance when it is <paramref name="self"/> (from OnDestroy).</summary>
    public static void Release<T>(ref T? instance, T self) where T : Component
    {
        if (ReferenceEquals(instance, self)) instance = null;
    }
}
