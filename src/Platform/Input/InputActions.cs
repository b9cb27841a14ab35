namespace Roamtown.Platform;

/// <summary>The actions the engine reads itself (walking, look toggle, pause, submit); the game names its own.</summary>
public static class InputActions
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Pause = "Pause";
    public const string LookToggle = "LookToggle";
    public const string Submit = "Submit";
}
