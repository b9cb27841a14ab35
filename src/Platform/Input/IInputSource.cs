namespace Roamtown.Platform;

/// <summary>Where input comes from: the window's devices, a script in tests, or nothing when headless.</summary>
public interface IInputSource
{
    /// <summary>Fills a cleared state with what is held now (screen size included). Called once per frame.</summary>
    void Poll(InputState state);

    /// <summary>Hides and captures the cursor, or frees it. Called only when the request changes.</summary>
    void SetCursorLocked(bool locked);
}

/// <summary>No devices: nothing is ever held. The default without a window.</summary>
public sealed class NullInputSource : IInputSource
{
    public static readonly NullInputSource Instance = new();

    public void Poll(InputState state) { }

    public void SetCursorLocked(bool locked) { }
}
