namespace Roamtown.Platform;

/// <summary>
/// A subsystem of the engine layer (physics, animation, visibility, rendering, input, audio) hooked into fixed
/// points of the frame. Every method is optional.
/// </summary>
public interface IEngineModule
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;

    /// <summary>Once, when the module joins an engine.</summary>
    void Attached(Engine engine) { }

    /// <summary>Inside each fixed step, after every FixedUpdate (physics steps here).</summary>
    void FixedStep(float dt) { }

    /// <summary>After the fixed steps, before input: moving things are posed between their last two steps.</summary>
    void Interpolate() { }

    /// <summary>Before the frame's updates: input is read here.</summary>
    void Input() { }

    /// <summary>After Update and routines, before LateUpdate (animators).</summary>
    void AfterUpdate(float dt) { }

    /// <summary>After LateUpdate: visibility tests, then drawing.</summary>
    void Visibility() { }

    void Render() { }

    /// <summary>After end-of-frame routines and deferred destroys.</summary>
    void EndFrame() { }

    void Shutdown() { }
}
