using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>The first scene of the game.</summary>
public sealed class BootstrapScene : SceneDefinition
{
    public const string SceneName = "Bootstrap";

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene)
    {
        new SceneObject("BootstrapRoot");
        return null;
    }
}
