namespace Roamtown.Platform.Animation;

/// <summary>
/// Ready controllers for content: our characters and the highlight pulse. Build once and share: a controller
/// is an asset.
/// </summary>
public static class StockControllers
{
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    public const string OnGround = "OnGround";
    public const string Talking = "Talk";
    public const string SitDownTrigger = "SitDown";
    public const string StandUpTrigger = "StandUp";

    public const string LocomotionState = "Locomotion";
    public const string SitDownState = "SitDown";
    public const string SitLoopState = "Sit_Loop";
    public const string StandUpState = "StandUp";
    public const string TalkState = "Talk";
    public const string PulseState = "Pulse";

    /// <summary>
    /// The character: "Locomotion" blends idle, walk and run by "Forward" (walking at <paramref name="walkAt"/>,
    /// running at <paramref name="runAt"/>); the "SitDown" trigger sits down into "Sit_Loop", the "StandUp" trigger
    /// stands up; the "Talk" bool talks. The base layer has the IK pass on.
    /// </summary>
    public static AnimatorController Character(float walkAt = 1f, float runAt = 2f)
    {
        var locomotion = new BlendTree1D(LocomotionState, Forward,
            new BlendChild(0f, PoseClips.Idle),
            new BlendChild(walkAt, PoseClips.Walk),
            new BlendChild(MathF.Max(runAt, walkAt + 0.01f), PoseClips.Run));

        var builder = AnimatorController.Create("Character")
            .AddFloat(Forward).AddFloat(Turn).AddBool(OnGround, true).AddBool(Talking)
            .AddTrigger(SitDownTrigger).AddTrigger(StandUpTrigger);
        var layer = builder.AddLayer("Base", ikPass: true);

        var move = layer.AddState(LocomotionState, locomotion);
        move.AddTransition(SitDownState).If(SitDownTrigger).Duration(0.25f);
        move.AddTransition(TalkState).If(Talking).Duration(0.3f);

        layer.AddState(SitDownState, PoseClips.SitDown)
            .AddTransition(SitLoopState).ExitTime(1f).Duration(0.2f);

        layer.AddState(SitLoopState, PoseClips.Sit)
            .AddTransition(StandUpState).If(StandUpTrigger).Duration(0.2f);

        // Holds the standing pose a little past the end, so a wait for 0.95 of it is not cut short by the fade out.
        layer.AddState(StandUpState, PoseClips.StandUp)
            .AddTransition(LocomotionState).ExitTime(1.1f).Duration(0.25f);

        var talk = layer.AddState(TalkState, PoseClips.Talk);
        talk.AddTransition(LocomotionState).IfNot(Talking).Duration(0.3f);
        talk.AddTransition(SitDownState).If(SitDownTrigger).Duration(0.25f);

        return builder.Build();
    }

    /// <summary>One looping state "Pulse" that pulses a colour property: the highlight of put points and quest items.</summary>
    public static AnimatorController Pulse(string property, Color color, float minIntensity = 0.2f, float maxIntensity = 1f, float period = 1f)
    {
        var builder = AnimatorController.Create("Pulse " + property);
        builder.AddLayer("Base").AddState(PulseState, PropertyClip.Pulse(property, color, minIntensity, maxIntensity, period));
        return builder.Build();
    }
}
