namespace Convoy.Engine.UI;

/// <summary>
/// The topmost graphic under a screen point and the selectable that handles it (on its object or an
/// ancestor inside the canvas), which is null for a plain picture or panel.
/// </summary>
public readonly record struct UiHit(Graphic? Graphic, Selectable? Selectable, Canvas Canvas);
