using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// A flat picture at its object's position. Without <see cref="Billboard"/> it lies in the object's local
/// x-y plane with its front towards local -z, so an unrotated sprite faces a camera looking along +z.
/// </summary>
public sealed class SpriteRenderer : Behaviour
{
    public Texture2D? Sprite { get; set; }

    /// <summary>Multiplies the picture; with no picture the sprite is a plain rectangle of this colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Turns to face the camera every frame, keeping the object's position and scale.</summary>
    public bool Billboard { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Among sprites at the same depth, higher orders draw on top.</summary>
    public int SortingOrder { get; set; }

    internal int RenderSlot { get; set; } = -1;

    internal override void EngineEnable() => World.Current.Renderers.Sprites.Add(this);

    internal override void EngineDisable() => World.CurrentOrNull?.Renderers.Sprites.Remove(this);
}
