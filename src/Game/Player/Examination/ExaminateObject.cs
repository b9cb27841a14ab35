using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Player;

/// <summary>Makes an object examinable: its use event calls <see cref="Examinate"/> with the node to hold up.</summary>
public sealed class ExaminateObject : Behaviour
{
    public float examinationOffsetUp;
    public float examinationOffsetForward;

    public bool IsExaminated { get; set; }

    protected override void Start() => SceneObject.Layer = Layers.Default;

    public void Examinate(SceneObject? currentHeldObject)
    {
        var manager = GameController.Instance.OrNull()?.examinateManager;
        if (manager.Alive()) manager.StartExaminate(this, currentHeldObject);
    }

    /// <summary>For a use event: examines this object's own node.</summary>
    public void ExaminateSelf() => Examinate(SceneObject);
}
