using Roamtown.Platform;

namespace Roamtown.Game.Props;

/// <summary>The common base of take and put points.</summary>
public abstract class PropUnit : Behaviour;

/// <summary>
/// What a prop's chain quest hears from its take and put points. The quest subsystem's chain quests implement it;
/// a point without one skips these calls.
/// </summary>
public interface IPropQuest
{
    void TryPickup(string itemId);

    void OnShopPurchase(string itemId, int count, int price);

    void TryPlace(string itemId);
}

/// <summary>A task list that a placed prop completes tasks on (the secondary tasks).</summary>
public interface ITaskList
{
    void TaskCompleted(int task);
}
