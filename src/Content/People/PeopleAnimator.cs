using Roamtown.Platform.Animation;

namespace Roamtown.Content.People;

/// <summary>
/// "npc_humanoid", the one controller of all our people: locomotion by "Forward"; sitting, standing up and
/// talking as the stock character does; gestures by trigger; "Carry" on an arms layer.
/// </summary>
public static class PeopleAnimator
{
    public const string Name = "npc_humanoid";

    public const string IdleState = "Idle";
    public const string IdleCounterState = "Idle_Counter";
    public const string WaterState = "Water";
    public const string SweepState = "Sweep";
    public const string TalkLoopState = "Talk_Loop";

    private static AnimatorController? s_controller;

    /// <summary>Built once and shared: a controller is an asset.</summary>
    public static AnimatorController Controller => s_controller ??= Build(false);

    private static AnimatorController? s_giver;

    /// <summary>"npc_quest_giver": the same, but a quest giver's talk ends by itself (he does not walk off to end it) and may end in a gesture.</summary>
    public static AnimatorController GiverController => s_giver ??= Build(true);

    /// <summary>The walk and run speeds the locomotion blend is made for (m/s): a body driven at them does not slide its feet.</summary>
    public const float WalkSpeed = 1.43f, RunSpeed = 3.6f;

    private static AnimatorController Build(bool giver)
    {
        var locomotion = new BlendTree1D(StockControllers.LocomotionState, StockControllers.Forward,
            new BlendChild(0f, PoseClips.Idle),
            new BlendChild(1f, PoseClips.Walk),
            new BlendChild(2.5f, PoseClips.Run));

        var b = AnimatorController.Create(giver ? "npc_quest_giver" : Name)
            .AddFloat("Forward").AddFloat("Turn").AddBool("OnGround", true).AddBool("Carry")
            .AddTrigger("StandUp").AddTrigger("SitDown").AddTrigger("Wave").AddTrigger("Talk").AddTrigger("Point")
            .AddTrigger("Give").AddTrigger("Cheer").AddTrigger("Sad").AddTrigger("Water").AddTrigger("Lean").AddTrigger("WaveFlag");
        var layer = b.AddLayer("Base", ikPass: true);
        var move = layer.AddState(StockControllers.LocomotionState, locomotion);
        // Standing loops are left by walking off, so a patrol that moves on never stays stuck in one.
        void Loop(string state, Motion clip) => layer.AddState(state, clip).AddTransition(StockControllers.LocomotionState).Greater("Forward", 0.2f).Duration(0.25f);
        Loop(IdleState, PoseClips.Idle);
        layer.AddState(StockControllers.SitDownState, PoseClips.SitDown).AddTransition(StockControllers.SitLoopState).ExitTime(1f).Duration(0.2f);
        layer.AddState(StockControllers.SitLoopState, PoseClips.Sit).AddTransition(StockControllers.StandUpState).If("StandUp").Duration(0.2f);
        layer.AddState(StockControllers.StandUpState, PoseClips.StandUp).AddTransition(StockControllers.LocomotionState).ExitTime(1.1f).Duration(0.25f);
        Loop(IdleCounterState, GestureClip.IdleCounter);
        Loop(SweepState, GestureClip.Sweep);
        var talk = layer.AddState(TalkLoopState, PoseClips.Talk);
        talk.AddTransition(StockControllers.LocomotionState).Greater("Forward", 0.2f).Duration(0.25f);
        if (giver) talk.AddTransition(StockControllers.LocomotionState).ExitTime(3f).Duration(0.3f);

        // Standing gestures run from locomotion (or idle) and go back to it when played out.
        void Gesture(string trigger, string state, Motion clip)
        {
            layer.AddState(state, clip).AddTransition(StockControllers.LocomotionState).ExitTime(1f).Duration(0.25f);
            move.AddTransition(state).If(trigger).Duration(0.2f);
            if (giver) talk.AddTransition(state).If(trigger).Duration(0.2f);
        }
        Gesture("Wave", "Wave", GestureClip.WaveHand);
        Gesture("WaveFlag", "WaveFlag", GestureClip.WaveFlag);
        Gesture("Point", "Point", GestureClip.Point);
        Gesture("Give", "Give", GestureClip.Give);
        Gesture("Cheer", "Cheer", GestureClip.Cheer);
        Gesture("Sad", "Sad", GestureClip.Sad);
        Gesture("Water", WaterState, GestureClip.Water);
        move.AddTransition(StockControllers.SitDownState).If("SitDown").Duration(0.25f);
        move.AddTransition(IdleCounterState).If("Lean").Duration(0.3f);
        // Talking is a loop one leaves by walking off.
        move.AddTransition(TalkLoopState).If("Talk").Duration(0.25f);
        // Standing loops are left by walking off, so a patrol that moves on never stays stuck in one.
        layer.SetDefaultState(StockControllers.LocomotionState);

        var arms = b.AddLayer("Arms", 1f, false, AvatarMask.Of(HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand));
        arms.AddState("Free").AddTransition("Carry").If("Carry").Duration(0.3f);
        arms.AddState("Carry", GestureClip.Carry).AddTransition("Free").IfNot("Carry").Duration(0.3f);
        arms.SetDefaultState("Free");
        return b.Build();
    }
}
