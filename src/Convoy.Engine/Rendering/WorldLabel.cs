using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A line of text placed in the world, centred on its object's position plus <see cref="Offset"/>
/// (health numbers over obstacles, for example). It keeps its world size, so it shrinks with distance.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a capital letter in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    /// <summary>A clear colour draws no outline.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness as a fraction of <see cref="FontSize"/>.</summary>
    public float OutlineWidth { get; set; } = 0.08f;

    /// <summary>Faces the camera so it stays readable from any side; otherwise it reads along the object's +x facing -z.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>World-space shift from the object's position, unaffected by its rotation.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>The widest the text may run, in world units; a longer text (a translation) is drawn smaller to fit. 0: no limit.</summary>
    public float MaxWidth { get; set; }

    /// <summary>
    /// A label of the scenery that must always read: not left out or faded for its size on
    /// the screen, only when it is off the screen or hidden.
    /// </summary>
    public bool Steady { get; set; }

    public Vector3 WorldPosition => Transform.Position + Offset;

    internal int RenderSlot { get; set; } = -1;

    internal override void EngineEnable() => World.Current.Renderers.Labels.Add(this);

    internal override void EngineDisable() => World.CurrentOrNull?.Renderers.Labels.Remove(this);
}
