namespace Roamtown.Platform;

/// <summary>The kind of a stored value; the numbers are written to the store file and never change.</summary>
internal enum PrefKind
{
    Int = 0,
    Float = 1,
    String = 2,
}
