namespace Roamtown.Platform.Physics;

/// <summary>The counter every transform change advances, so a query can tell in O(1) that nothing moved since the last sync.</summary>
internal static class TransformClock
{
    public const int Unknown = int.MinValue;

    public static int Now => Transform.GlobalVersion;
}
