using System.Collections;
using Roamtown.Content.World;
using Roamtown.Platform;

namespace Roamtown.Content.People;

/// <summary>
/// Lets a character through an automatic door found by name: <see cref="OpenDoor"/> holds it open for
/// <see cref="holdSeconds"/>, long enough to walk through, then lets go (the door closes unless someone else holds
/// it). Nothing happens when the door's zone is not loaded.
/// </summary>
public sealed class DoorVisit : Behaviour
{
    public string doorName = "";
    public float holdSeconds = 5f;

    private AutomaticDoor? _held;
    private Routine? _letGo;

    /// <summary>Whether this visit holds its door open now.</summary>
    public bool IsHolding => _held.Alive();

    public void OpenDoor()
    {
        if (!IsActiveAndEnabled) return;
        if (_letGo is not null) StopRoutine(_letGo);
        if (!_held.Alive())
        {
            _held = AutomaticDoor.Find(doorName);
            if (_held is null) return;
            _held.OpenDoor();
        }
        _letGo = StartRoutine(LetGoLater());
    }

    private IEnumerator LetGoLater()
    {
        yield return Wait.Seconds(holdSeconds);
        _letGo = null;
        LetGo();
    }

    private void LetGo()
    {
        if (_held.Alive()) _held.CloseDoor();
        _held = null;
    }

    protected override void OnDisable()
    {
        _letGo = null;
        LetGo();
    }
}
