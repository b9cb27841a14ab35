namespace Roamtown.Platform.Vehicles;

/// <summary>
/// A per-car helper that puts an overturned or stuck car back on its wheels. The car calls it once per frame
/// while the controller is enabled; honouring <see cref="CarController.GlobalAutoReset"/> is the hook's job.
/// </summary>
public interface ICarResetHook
{
    void ResetCar(bool allowStuckReset, float gasInput, float brakeInput);
}
