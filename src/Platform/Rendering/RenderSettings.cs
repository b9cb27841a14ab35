namespace Roamtown.Platform.Rendering;

/// <summary>Scene-wide lighting and fog of the current engine.</summary>
public static class RenderSettings
{
    private static RenderEnvironment E => Engine.Current.GetOrAddModule<RenderModule>().Environment;

    /// <summary>Light that reaches every surface, lit by the sun or not.</summary>
    public static Color AmbientLight
    {
        get => E.AmbientLight;
        set => E.AmbientLight = value;
    }

    /// <summary>A sky (gradient, sun, clouds) behind everything instead of the cameras' flat clear colour.</summary>
    public static bool Sky
    {
        get => E.Sky;
        set => E.Sky = value;
    }

    public static bool Fog
    {
        get => E.Fog;
        set => E.Fog = value;
    }

    public static Color FogColor
    {
        get => E.FogColor;
        set => E.FogColor = value;
    }

    /// <summary>Distance from the camera where fog starts; at the end distance it hides everything.</summary>
    public static float FogStartDistance
    {
        get => E.FogStartDistance;
        set => E.FogStartDistance = value;
    }

    public static float FogEndDistance
    {
        get => E.FogEndDistance;
        set => E.FogEndDistance = value;
    }

    /// <summary>The light used as the sun: the one set here, else the first enabled directional light.</summary>
    public static Light? Sun
    {
        get => Engine.Current.GetOrAddModule<RenderModule>().Sun;
        set => E.Sun = value;
    }
}

/// <summary>The values behind <see cref="RenderSettings"/>, one set per engine.</summary>
public sealed class RenderEnvironment
{
    public Color AmbientLight = new(0.42f, 0.45f, 0.52f);
    public bool Fog;
    public bool Sky;
    public Color FogColor = new(0.72f, 0.80f, 0.88f);
    public float FogStartDistance = 80f;
    public float FogEndDistance = 450f;
    public Light? Sun;
}
