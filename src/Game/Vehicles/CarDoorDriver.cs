using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Vehicles;

/// <summary>The driver's door: re-raises its scene events as code events for the car's enter/leave controller.</summary>
public sealed class CarDoorDriver : CarDoor
{
    /// <summary>The car's body; found in the parents when not set. Kept for reference only.</summary>
    public Rigidbody? vehicleRb;

    public event EventHandler? OnOpening;
    public event EventHandler? OnClosing;
    public event EventHandler? OnOpened;
    public event EventHandler? OnClosed;

    protected override void Awake()
    {
        if (!vehicleRb.Alive()) vehicleRb = GetComponentInParent<Rigidbody>(includeInactive: true);
        base.Awake();
    }

    protected override void OnEnable()
    {
        onStartOpening.AddListener(RaiseOpening);
        onStartClosing.AddListener(RaiseClosing);
        onOpened.AddListener(RaiseOpened);
        onClosed.AddListener(RaiseClosed);
    }

    protected override void OnDisable()
    {
        onStartOpening.RemoveListener(RaiseOpening);
        onStartClosing.RemoveListener(RaiseClosing);
        onOpened.RemoveListener(RaiseOpened);
        onClosed.RemoveListener(RaiseClosed);
    }

    private void RaiseOpening() => OnOpening?.Invoke(this, EventArgs.Empty);

    private void RaiseClosing() => OnClosing?.Invoke(this, EventArgs.Empty);

    private void RaiseOpened() => OnOpened?.Invoke(this, EventArgs.Empty);

    private void RaiseClosed() => OnClosed?.Invoke(this, EventArgs.Empty);
}
