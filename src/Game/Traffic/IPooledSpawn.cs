namespace Roamtown.Game.Traffic;

/// <summary>A unit's component that wants to hear when its spawner places or parks it.</summary>
public interface IPooledSpawn
{
    void OnSpawnedFromPool(CreateAIAddress owner);

    void OnDespawnedToPool();
}
