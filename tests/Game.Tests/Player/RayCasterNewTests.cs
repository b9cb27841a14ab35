/*
 * Checks which object the eye's ray takes as its target, and that the hand button follows it. A
 * box stands one unit ahead of the ray, and two frames run in the first-person state before the
 * result is read.
 */
using System.Numerics;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Platform;
using Roamtown.Platform.Physics;

namespace Roamtown.Game.Tests.Player;

public class RayCasterNewTests
{
    /// <summary>
    /// With the filter on, the tag decides; with it off, an untagged box counts too.
    /// </summary>
    [Theory]
    [InlineData(true, GameTags.Interactive, true)]
    [InlineData(true, Tags.Untagged, false)]
    [InlineData(false, Tags.Untagged, true)]
    public void The_tag_filter_decides_the_target_and_the_hand_button(bool filter, string tag, bool targeted)
    {
        using var host = new EngineTestHost();
        new SceneObject("gc").AddComponent<GameController>().ChangeState(GameState.Fps);
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0, 0, 1f);
        box.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 0.5f, 0.2f));
        var io = box.AddComponent<InteractiveObject>();
        // Set after the interactive component is added, so the case's tag is the one in force when
        // the ray looks.
        box.Tag = tag;
        var hand = new SceneObject("hand", active: false);
        var ray = new SceneObject("eye").AddComponent<RayCasterNew>(r =>
        {
            r.useTagFilter = filter;
            r.handButton = hand;
        });
        host.Step(2);
        Assert.Equal(targeted, ray.current is not null);
        Assert.Equal(targeted, hand.ActiveSelf);

        // Disabling must drop the target and hide the button without a further frame.
        ray.Enabled = false;
        Assert.False(hand.ActiveSelf);
        Assert.Null(ray.current);
        _ = io;
    }
}
