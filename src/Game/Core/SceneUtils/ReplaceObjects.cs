using Roamtown.Platform;

namespace Roamtown.Game.Core;

/// <summary>Switches between two sets of objects (a wreck and the assembled car); always starts restored.</summary>
public sealed class ReplaceObjects : Behaviour
{
    public SceneObject?[] masterObjects = [];
    public SceneObject?[] replaceObjects = [];

    protected override void Start() => Restore();

    /// <summary>Masters on, replacements off.</summary>
    public void Restore() => Switch(mastersOn: true);

    /// <summary>Replacements on, masters off.</summary>
    public void Replace() => Switch(mastersOn: false);

    private void Switch(bool mastersOn)
    {
        foreach (var m in masterObjects)
        {
            if (m.Alive()) m.SetActive(mastersOn);
        }
        foreach (var r in replaceObjects)
        {
            if (r.Alive()) r.SetActive(!mastersOn);
        }
    }
}
