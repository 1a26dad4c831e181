using System.Numerics;

namespace Convoy.Engine.Rendering;

/// <summary>A ray from a point along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}

/// <summary>
/// A perspective view from its object's transform, looking along +z. The camera that draws is the live
/// one with the highest <see cref="Depth"/>; switching cameras is switching their objects on and off.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Empty = [];

    /// <summary>The vertical field of view in degrees, on screens at least <see cref="NarrowestAspect"/> wide for their height.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>
    /// On a screen narrower than this (width over height) the view keeps the width it has at this shape
    /// and widens upwards and downwards instead, so a tall window loses nothing at the sides; 0 never.
    /// </summary>
    public float NarrowestAspect { get; set; }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 500f;

    public float Depth { get; set; }

    public Color Background { get; set; } = new(0.45f, 0.7f, 0.95f);

    /// <summary>The live camera with the highest depth (the first made wins ties), or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var cam in World.CurrentOrNull?.Cameras ?? Empty)
            {
                if (cam.IsActiveAndEnabled && (best is null || cam.Depth > best.Depth))
                {
                    best = cam;
                }
            }

            return best;
        }
    }

    public float Aspect(int width, int height) => height == 0 ? 1f : width / (float)height;

    /// <summary>Tangent of half the vertical field of view on a screen of this size.</summary>
    public float TanHalfFieldOfView(int width, int height)
    {
        var tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var aspect = Aspect(width, height);
        return aspect < NarrowestAspect && aspect > 0f ? tanHalf * NarrowestAspect / aspect : tanHalf;
    }

    /// <summary>The vertical field of view in degrees on a screen of this size.</summary>
    public float FieldOfViewFor(int width, int height) => 2f * MathF.Atan(TanHalfFieldOfView(width, height)) * Mathx.Rad2Deg;

    /// <summary>The ray through a screen point (pixels, origin top left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen, int width, int height)
    {
        var ndcX = ((2f * screen.X) / width) - 1f;
        var ndcY = 1f - ((2f * screen.Y) / height);
        var tanHalf = TanHalfFieldOfView(width, height);
        var local = new Vector3(ndcX * tanHalf * Aspect(width, height), ndcY * tanHalf, 1f);
        var direction = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, direction);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Screen.Width, Screen.Height);

    /// <summary>Screen pixels (origin top left) and depth along the view; depth ≤ 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        if (local.Z <= 1e-6f)
        {
            return new Vector3(float.NaN, float.NaN, local.Z);
        }

        var tanHalf = TanHalfFieldOfView(width, height);
        var ndcX = local.X / (local.Z * tanHalf * Aspect(width, height));
        var ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Width, Screen.Height);

    internal override void EngineEnable() => World.Current.Cameras.Add(this);

    internal override void EngineDisable() => World.Current.Cameras.Remove(this);
}
