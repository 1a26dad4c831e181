using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>
/// The scene's directional light: it shines along its object's forward (+z) axis. Only
/// <see cref="Main"/> lights the scene; its ambient colour lifts every surface's shadowed side.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.4f, 0.4f, 0.45f);

    /// <summary>The unit direction the light travels in, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>The first light that went live and still is, or null.</summary>
    public static Light? Main
    {
        get
        {
            var lights = World.CurrentOrNull?.Renderers.Lights;
            return lights is { Count: > 0 } ? lights[0] : null;
        }
    }

    internal override void EngineEnable() => World.Current.Renderers.AddLight(this);

    internal override void EngineDisable() => World.CurrentOrNull?.Renderers.RemoveLight(this);
}
