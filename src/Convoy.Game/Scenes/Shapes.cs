/*
 * Builds named child objects under a parent transform, so that model code can assemble figures
 * from cubes, cylinders and the like. The cube and cylinder helpers go through the general part
 * builder, which itself starts from the empty holder. Positions, scales and angles are local to
 * the parent, so a part nested in a scaled part is measured in that part's units.
 */
using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;

namespace Convoy.Game.Scenes;

/// <summary>Small helpers that put primitive parts together into models.</summary>
internal static class Shapes
{
    public static GameObject Empty(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go;
    }

    public static GameObject Part(
        Transform parent,
        string name,
        PrimitiveMesh mesh,
        Vector3 position,
        Vector3 scale,
        Color color,
        Vector3? eulerDegrees = null,
        bool unlit = false)
    {
        var go = Empty(parent, name, position);
        go.Transform.LocalScale = scale;
        // Without angles the rotation is left as the new object has it.
        if (eulerDegrees is { } euler)
        {
            go.Transform.LocalEulerAngles = euler;
        }

        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Each part gets a material of its own, so a caller may put a texture on one part's
        // SharedMaterial without changing its neighbours.
        renderer.SharedMaterial = new Material(name) { Color = color, Unlit = unlit };
        return go;
    }

    public static GameObject Box(Transform parent, string name, Vector3 position, Vector3 scale, Color color, Vector3? euler = null) =>
        Part(parent, name, PrimitiveMesh.Cube, position, scale, color, euler);

    /// <summary>A cylinder lying along x (a wheel or a barrel seen from the side turns about x).</summary>
    public static GameObject CylinderX(Transform parent, string name, Vector3 position, float diameter, float length, Color color) =>
        Part(parent, name, PrimitiveMesh.Cylinder, position, new Vector3(diameter, length, diameter), color, new Vector3(0f, 0f, 90f));

    /// <summary>A cylinder lying along z (a gun barrel pointing forward).</summary>
    public static GameObject CylinderZ(Transform parent, string name, Vector3 position, float diameter, float length, Color color) =>
        Part(parent, name, PrimitiveMesh.Cylinder, position, new Vector3(diameter, length, diameter), color, new Vector3(90f, 0f, 0f));

    public static Color Hsv(float hue, float saturation, float value) => PixelCanvas.Hsv(hue, saturation, value);

    /// <summary>
    /// Scales red, green and blue and keeps alpha. Nothing is clamped: k = 0.85 turns 0.8 into
    /// 0.68, while k above 1 brightens.
    /// </summary>
    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
