using System.Collections;
using Roamtown.Platform;

namespace Roamtown.Content;

/// <summary>The first scene: it hands over to the game scene at once.</summary>
public sealed class BootstrapScene : SceneDefinition
{
    public const string SceneName = "Bootstrap";

    public override string Name => SceneName;

    public override IEnumerator? Build(Scene scene)
    {
        new SceneObject("Bootstrap").AddComponent<LoadSceneOnStart>(l => l.sceneName = GameScene.SceneName);
        return null;
    }
}

/// <summary>Loads a scene (replacing this one) as soon as it starts.</summary>
public sealed class LoadSceneOnStart : Behaviour
{
    public string sceneName = "";

    protected override void Start() => Scenes.LoadAsync(sceneName);
}
