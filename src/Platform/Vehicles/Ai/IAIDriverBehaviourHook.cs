namespace Roamtown.Platform.Vehicles;

/// <summary>A driving style: the AI driver passes its inputs through these before handing them to the car.</summary>
public interface IAIDriverBehaviourHook
{
    float ModifyGas(float gas);

    float ModifyBrake(float brake);

    float ModifySteer(float steer);
}
