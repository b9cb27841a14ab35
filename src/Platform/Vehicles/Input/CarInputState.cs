namespace Roamtown.Platform.Vehicles;

/// <summary>A plain input source whose values are written by code: scripted drivers, tests, simple HUDs.</summary>
public sealed class CarInputState : ICarInputSource
{
    private float _gas;
    private float _brake;
    private float _steer;

    public float Gas { get => _gas; set => _gas = CarInputs.Pedal(value); }

    public float Brake { get => _brake; set => _brake = CarInputs.Pedal(value); }

    public float Steer { get => _steer; set => _steer = CarInputs.Axis(value); }

    public bool Handbrake { get; set; }

    public void Clear()
    {
        _gas = _brake = _steer = 0f;
        Handbrake = false;
    }
}
