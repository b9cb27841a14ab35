using Roamtown.Game.Core;
using Roamtown.Game.Quests;
using Roamtown.Platform;

namespace Roamtown.Content.Quests;

/// <summary>
/// Keeps something out of the city until a stage of the quest line is done: hidden at start unless that stage is
/// already complete, shown the moment it completes. Without that stage (or without quests) it is simply shown.
/// </summary>
public sealed class ShownAfterStage : Behaviour
{
    public int globalId = -1;
    public SceneObject? target;

    private Quest? _stage;

    protected override void Start()
    {
        target ??= SceneObject;
        var line = GameController.Instance.OrNull()?.questManager.OrNull();
        foreach (var q in line?.quests ?? [])
            if (q.Alive() && q!.globalId == globalId) _stage = q;
        if (_stage is null) return;
        _stage.onCompleted.AddListener(Show);
        // The line's position counts too: stages behind it are done even before the line has marked them.
        target.SetActive(_stage.IsCompleted || line!.CurQuestNum > globalId);
    }

    protected override void OnDestroy() => _stage?.onCompleted.RemoveListener(Show);

    private void Show() => target.OrNull()?.SetActive(true);
}
