namespace Roamtown.Platform.UI;

/// <summary>
/// One widget object of this frame's UI, in drawing order: its rectangle in window pixels and what the canvas
/// groups above it say.
/// </summary>
public readonly record struct UiNode(SceneObject Object, UiRect Rect, Rect ScreenRect, Canvas Canvas, float Alpha, bool Interactable, bool BlocksRaycasts);
