/*
 * Drives twenty rigged animators and asserts that 200 frames allocate no managed memory on the
 * test's thread. The setup mixes talking, sitting and moving characters with look-at and hand IK.
 * A 120-frame warm-up has to come before the measurement, so that first-use allocations are not
 * counted.
 */
using System.Numerics;

namespace Roamtown.Platform.Animation.Tests;

public class AllocationTests
{
    [Fact]
    public void Animating_rigged_characters_allocates_nothing_in_steady_state()
    {
        using var host = new EngineTestHost();
        var controller = StockControllers.Character();
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            var a = Fixture.Animate(controller, rig: true, name: "npc" + i);
            a.AddComponent<IKRecorder>(r => r.onIK = (an, _) =>
            {
                an.SetLookAtWeight(0.8f, 0.3f, 1f, 0f, 0.5f);
                an.SetLookAtPosition(new Vector3(2f, 1.6f, 3f));
                an.SetIKPositionWeight(AvatarIKGoal.RightHand, 0.5f);
                an.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(0.4f, 1.1f, 0.4f));
            });
            if (i % 4 == 1) a.SetBool(StockControllers.Talking, true);
            if (i % 4 == 2) a.SetTrigger(StockControllers.SitDownTrigger);
            animators.Add(a);
        }
        // Calling the module directly, not stepping the host, keeps the rest of the engine's frame
        // out of the measurement.
        var module = host.Engine.GetOrAddModule<AnimationModule>();
        void Frame(int n)
        {
            foreach (var a in animators)
            {
                a.SetFloat(StockControllers.Forward, 0.5f + 0.5f * MathF.Sin(n * 0.05f), 0.1f, 1f / 60f);
                a.SetFloat(StockControllers.Turn, 0.1f, 0.1f, 1f / 60f);
                a.SetBool(StockControllers.OnGround, true);
            }
            module.AfterUpdate(1f / 60f);
        }
        // The sine runs from 0 to 5.95 rad here, nearly a full cycle, so Forward's target sweeps
        // 0..1 before counting starts.
        for (int i = 0; i < 120; i++) Frame(i);
        // The recorders append on IK calls; reserving room now keeps list growth out of the count.
        foreach (var r in animators.Select(a => a.GetComponent<IKRecorder>()!)) r.calls.Capacity = 2000;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
