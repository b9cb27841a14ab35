namespace Roamtown.Platform.Rendering;

public enum LightType
{
    /// <summary>A sun: light along the object's +z, the same everywhere.</summary>
    Directional,
}

/// <summary>The sun of the lit shader. The first enabled directional light is the sun unless RenderSettings.Sun names one.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;

    public Color color = new(1f, 0.96f, 0.88f);

    public float intensity = 1f;

    protected override void OnEnable() => Engine.Current.GetOrAddModule<RenderModule>().Register(this);

    protected override void OnDisable() => RenderModule.Current?.Unregister(this);
}
