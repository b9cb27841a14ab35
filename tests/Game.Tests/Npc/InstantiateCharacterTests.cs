/*
 * Checks how an NPC's body prefab is loaded asynchronously, parented, wired to its animator users
 * and released again. A helper builds the NPC inactive, fills in its references and activates it,
 * which starts the load; the tests then step the host a few frames and inspect the result. The
 * fake quest giver counts its behaviour calls, so double wiring would show up as a count above
 * one.
 */
using System.Numerics;
using Roamtown.Game.Npc;
using Roamtown.Game.Quests;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Tests.Npc;

public class InstantiateCharacterTests
{
    private sealed class Giver : CharacterQuestBase
    {
        public int behaviours;

        public override void CharacterBehavior() => behaviours++;
    }

    private static EngineTestHost Host()
    {
        var host = new EngineTestHost();
        Assets.RegisterPrefab("chr_test", o => o.AddComponent<Animator>());
        return host;
    }

    private static InstantiateCharacter Npc(out ThirdPersonCharacter body, out Giver giver, string key = "chr_test", Transform? target = null)
    {
        var o = new SceneObject("npc", null, active: false);
        body = o.AddComponent<ThirdPersonCharacter>();
        giver = o.AddComponent<Giver>();
        // Lambdas cannot capture out parameters, so the component setup below uses local copies.
        var b = body;
        var g = giver;
        var c = o.AddComponent<InstantiateCharacter>(c => { c.assetReferenceCharacter = key; c.parent = o.Transform; c.thirdPersonCharacter = b; c.characterQuest = g; c.target = target; });
        // Activation comes last because it starts the load, which needs the key, parent and target
        // already set.
        o.SetActive(true);
        return c;
    }

    [Fact]
    public void The_body_arrives_on_its_target_and_its_animator_is_handed_out_once()
    {
        using var host = Host();
        var target = new SceneObject("target").Transform;
        target.SetPositionAndRotation(new Vector3(3f, 0f, 4f), Quat.AngleAxis(90f, Vector3.UnitY));
        var c = Npc(out var body, out var giver, target: target);
        int raised = 0;
        c.OnInstantiated += (_, _) => raised++;
        // Activation has already begun one load, so these two calls come while it is pending. They
        // must join it: one child, one event and one behaviour call are expected below.
        c.CreateCharacter();
        c.CreateCharacter();
        Assert.True(c.IsLoading);
        host.Step(3);
        Assert.True(c.instantiatedCharacter.Alive());
        Assert.Single(c.SceneObject.Transform.Children);
        Assert.Equal(target.Position, c.instantiatedCharacter.Transform.Position);
        var anim = c.instantiatedCharacter.GetComponent<Animator>();
        Assert.Same(anim, body.anim);
        Assert.Same(anim, giver.animator);
        Assert.Equal(1, giver.behaviours);
        Assert.Equal(1, raised);

        // Something else takes over the giver's animator: releasing leaves it alone.
        var other = new SceneObject("other").AddComponent<Animator>();
        // Release clears an animator reference when it still points at the released body; the
        // giver now holds another one and keeps it, while the body's own reference becomes null.
        giver.animator = other;
        c.ReleaseCharacter();
        host.Step();
        Assert.Same(other, giver.animator);
        Assert.Null(body.anim);
        Assert.False(c.instantiatedCharacter.Alive());
    }

    [Fact]
    public void Disabling_while_loading_cancels_and_nothing_is_wired()
    {
        using var host = Host();
        var c = Npc(out var body, out var giver);
        Assert.True(c.IsLoading);
        // The load is still pending here, and the three steps that follow give a late arrival time
        // to show itself if the cancel failed.
        c.SceneObject.SetActive(false);
        host.Step(3);
        Assert.False(c.IsLoading);
        Assert.Null(c.instantiatedCharacter);
        Assert.Null(body.anim);
        Assert.Equal(0, giver.behaviours);
        Assert.Empty(c.SceneObject.Transform.Children);
    }

    [Fact]
    public void An_unknown_key_is_warned_about_and_the_others_still_get_their_bodies()
    {
        using var host = Host();
        using var log = Log.Capture();
        // The bad key is requested first, so a failure that stopped later loads would leave the
        // good NPC without a body.
        var bad = Npc(out _, out _, key: "chr_nobody");
        var good = Npc(out _, out _);
        host.Step(3);
        Assert.Null(bad.instantiatedCharacter);
        Assert.Equal(1, log.Count(LogLevel.Warning, "InstantiateCharacter: "));
        Assert.True(good.instantiatedCharacter.Alive());
    }
}
