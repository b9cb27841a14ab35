/*
 * Checks which object the locator reports as the player: an anchored rig wins over a tagged
 * object, and the tag serves when no anchor is there. The answer is remembered between reads until
 * its object is destroyed.
 */
using Roamtown.Game.Core;
using Roamtown.Platform;

namespace Roamtown.Game.Tests.Core;

public class PlayerLocatorTests
{
    [Fact]
    public void The_locator_resolves_anchor_then_tag_and_forgets_destroyed_nodes()
    {
        using var host = new EngineTestHost();
        Assert.Null(PlayerLocator.Current);
        var tagged = new SceneObject("tagged") { Tag = GameTags.PlayerFps };
        Assert.Same(tagged, PlayerLocator.Current); // every read resolves again until something exists

        var rig = new SceneObject("rig");
        var anchor = rig.AddComponent<PlayerAnchor>();
        Assert.Same(rig, PlayerLocator.Current);
        anchor.Enabled = false;
        Assert.Same(rig, PlayerLocator.Current); // disabling alone keeps the registration

        // Unregistering an object other than the registered one must leave the rig in place.
        PlayerLocator.Unregister(tagged);
        Assert.Same(rig, PlayerLocator.Current);

        SceneObject.Destroy(rig);
        // The frame lets the destruction take effect before the locator is read and falls back to
        // the tag.
        host.Step();
        Assert.Same(tagged, PlayerLocator.Current);
    }

    [Fact]
    public void A_rig_built_inactive_is_the_player_before_it_first_wakes_and_is_remembered()
    {
        using var host = new EngineTestHost();
        var rig = new SceneObject("rig", null, active: false);
        rig.AddComponent<PlayerAnchor>();
        Assert.Same(rig, PlayerLocator.Current);
        // Remembered, not searched for again: a tagged newcomer does not take its place.
        _ = new SceneObject("tagged") { Tag = GameTags.PlayerFps };
        Assert.Same(rig, PlayerLocator.Current);
    }
}
