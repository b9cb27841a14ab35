namespace Roamtown.Game.Vehicles;

/// <summary>How the player comes to take a car's key.</summary>
public enum KeyAcquisitionMode
{
    /// <summary>Only when the car is already owned (the key at home).</summary>
    Owner,
    /// <summary>As a step of the car's chain quest.</summary>
    Quest,
    /// <summary>The car is owned from the start.</summary>
    Starter,
}

/// <summary>The chain quest's side of a quest key: whether its step is the key's pickup, and what it is told.</summary>
public interface IKeyQuest
{
    bool IsPickupStep(string itemId);

    void TryPickup(string itemId);

    void PlayerAttemptsGate(string gateId);
}
