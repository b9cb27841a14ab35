namespace Roamtown.Platform.Rendering;

/// <summary>Delivers OnBecameVisible / OnBecameInvisible to the components of a renderer's object, through the engine.</summary>
internal static class VisibilityDispatch
{
    public static void Send(SceneObject obj, bool visible) => Engine.SendBecameVisible(obj, visible);
}
