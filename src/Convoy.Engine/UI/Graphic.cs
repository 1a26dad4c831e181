using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>
/// Something a canvas draws in its object's rect. With <see cref="RaycastTarget"/> it also catches
/// fingers: the topmost such graphic under a finger takes it, shielding whatever lies below.
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour to draw: <see cref="Color"/> tinted by the state of a selectable on the same object.</summary>
    public Color DisplayColor => GetComponent<Selectable>() is { } s ? Color * s.TintColor : Color;
}
