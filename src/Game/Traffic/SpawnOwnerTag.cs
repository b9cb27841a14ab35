using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

/// <summary>Remembers which spawner made a unit, so the unit parks itself with the right one.</summary>
public sealed class SpawnOwnerTag : Component
{
    public CreateAIAddress? owner;

    public void Init(CreateAIAddress? spawner) => owner = spawner;
}
