namespace Roamtown.Platform.Vehicles;

/// <summary>Sanitising of input values: non-finite input from a broken source counts as released.</summary>
internal static class CarInputs
{
    public static float Pedal(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    public static float Axis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
