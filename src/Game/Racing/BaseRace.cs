namespace Roamtown.Game.Racing;

/// <summary>A race kind: the spot forwards each change of the race state to it.</summary>
public abstract class BaseRace : Platform.Behaviour
{
    public virtual void ShowTime() { }

    public virtual void RaceStateNone() { }

    public virtual void RaceStateAwake() { }

    public virtual void RaceStateProcess() { }

    public virtual void RaceStateFinish() { }

    public virtual void RaceStateFail() { }

    public virtual void RaceStateExit() { }
}
