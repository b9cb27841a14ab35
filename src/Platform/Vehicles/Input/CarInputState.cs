namespace Roamtown.Platform.Vehicles;

/// <summary>A plain input source whose values are written by code: scripted drivers, tests, simple HUDs.</summary>
public sealed class CarInputState : ICarInputSource
{
    private float _gas;
    private float _brake;
    private float _steer;

    public float Gas { get => _gas; set => _gas = MathUtil.ClampFinite(value, 0f, 1f); }

    public float Brake { get => _brake; set => _brake = MathUtil.ClampFinite(value, 0f, 1f); }

    public float Steer { get => _steer; set => _steer = MathUtil.ClampFinite(value, -1f, 1f); }

    public bool Handbrake { get; set; }

    public void Clear()
    {
        _gas = _brake = _steer = 0f;
        Handbrake = false;
    }
}
