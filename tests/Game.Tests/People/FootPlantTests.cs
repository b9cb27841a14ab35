/*
 * Measures foot sliding for several walking bodies by moving each at its own walk speed and
 * tracking the left foot in world space. The body is first brought up to speed, then the drift is
 * recorded over 240 steps.
 */
using System.Numerics;
using Roamtown.Content.People;
using Roamtown.Game.Traffic;
using Roamtown.Platform;
using Roamtown.Platform.Animation;

namespace Roamtown.Game.Tests.People;

public class FootPlantTests
{
    [Theory]
    [InlineData("chr_ped_01")]
    [InlineData("chr_ped_07")]
    [InlineData("chr_ped_08")]
    public void A_planted_foot_stays_put_while_it_carries_the_walking_body(string key)
    {
        using var host = new EngineTestHost();
        var look = CharacterLooks.All.First(l => l.Key == key);
        var root = new SceneObject(key, null, active: false);
        CharacterPrefabs.BuildBody(root, look);
        var body = root.AddComponent<ThirdPersonCharacter>(t => t.maxDesiredSpeed = CharacterPrefabs.WalkSpeedOf(look));
        root.SetActive(true);
        var anim = root.GetComponent<Animator>()!;
        var foot = anim.GetBoneTransform(HumanBone.LeftFoot)!;
        var other = anim.GetBoneTransform(HumanBone.RightFoot)!;
        float speed = CharacterPrefabs.WalkSpeedOf(look);
        var v = new Vector3(0f, 0f, speed);
        // Up to speed first.
        for (int i = 0; i < 120; i++)
        {
            body.Move(v);
            host.Step();
            // The test moves the root itself, by the same velocity it passes to Move, so a
            // mismatch between stride and speed shows up as sliding.
            root.Transform.Position += v * host.FrameSeconds;
        }
        // While this foot is the lower one it carries the body: how far it slides from where it was put down.
        float worst = 0f;
        Vector3? planted = null;
        for (int i = 0; i < 240; i++)
        {
            body.Move(v);
            host.Step();
            root.Transform.Position += v * host.FrameSeconds;
            // The 1 cm margin leaves out moments when both feet are nearly level and neither
            // clearly carries.
            bool carrying = foot.Position.Y < other.Position.Y - 0.01f;
            if (!carrying)
            {
                planted = null;
                continue;
            }
            var p = new Vector3(foot.Position.X, 0f, foot.Position.Z);
            // Set on the first carrying step and cleared when the foot lifts, so drift is measured
            // within one stance.
            planted ??= p;
            worst = MathF.Max(worst, Vector3.Distance(p, planted.Value));
        }
        Assert.True(worst < 0.03f, $"{key}: the carrying foot slid {worst * 100f:0.0} cm");
    }
}
