using System.Collections;

namespace Roamtown.Platform;

/// <summary>
/// A scene made in code. <see cref="Build"/> creates its objects; it may yield (null) to spread the work over
/// frames when loaded asynchronously. Objects made without a parent during the build belong to the scene.
/// </summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    public abstract IEnumerator? Build(Scene scene);
}

/// <summary>A scene definition from a delegate, for small scenes and test fixtures.</summary>
public sealed class DelegateSceneDefinition(string name, Func<Scene, IEnumerator?> build) : SceneDefinition
{
    public override string Name { get; } = name;

    public override IEnumerator? Build(Scene scene) => build(scene);
}
