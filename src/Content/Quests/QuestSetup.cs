/*
 * Builds the quest HUD first, hands its task lists to the game controller, then builds the story
 * world, the tutorial and the chains on top of it.
 */
using Roamtown.Content.Hud;
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Content.Quests;

/// <summary>Everything quests add to the game scene, wired into the game controller and the props.</summary>
public static class QuestSetup
{
    public sealed class Built
    {
        public QuestHud Hud = null!;
        public QuestWorld.Built World = null!;
        public Game.Quests.Tutorial Tutorial = null!;
        public ChainWorld.Built Chains = null!;
    }

    public static Built Build(GameController gc, GameHud hud, PropsSetup.Built props, SceneObject player)
    {
        var b = new Built { Hud = QuestHud.Build(hud) };
        gc.primaryTasks = b.Hud.Primary;
        gc.secondaryTasks = b.Hud.Secondary;
        // The props controller may be absent; the secondary tasks then reach only the game
        // controller.
        var registry = gc.propsController.OrNull();
        if (registry is not null) registry.secondaryTasks = b.Hud.Secondary;
        b.World = QuestWorld.Build(gc, b.Hud, player);
        b.Tutorial = TutorialSetup.Build(gc, b.Hud, props);
        // Must follow QuestWorld.Build, whose root and result it takes.
        b.Chains = ChainWorld.Build(gc, b.Hud, player, b.World.Root.Transform, b.World);
        return b;
    }
}
