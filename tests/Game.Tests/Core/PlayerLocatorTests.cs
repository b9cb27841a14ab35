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

        PlayerLocator.Unregister(tagged);
        Assert.Same(rig, PlayerLocator.Current);

        SceneObject.Destroy(rig);
        host.Step();
        Assert.Same(tagged, PlayerLocator.Current);
    }
}
