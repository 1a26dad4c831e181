using System.Numerics;
using Convoy.Engine;
using Convoy.Engine.Rendering;
using Raylib_cs;
using EngineColor = Convoy.Engine.Rendering.Color;

namespace Convoy.Desktop.Rendering;

/// <summary>
/// Paints the sky material behind the scene as a grid of screen cells, each corner coloured by how far
/// above or below the horizon its view ray points, so the horizon stays level as the camera tilts.
/// A sky picture is wrapped around the view by the ray's heading and height.
/// </summary>
internal sealed class SkyPainter(TextureCache textures)
{
    private const int Columns = 6;
    private const int Rows = 16;

    public void Draw(SkyMaterial? material, Camera camera, Quaternion rotation, int width, int height)
    {
        if (material is null)
        {
            return;
        }

        var tanHalf = camera.TanHalfFieldOfView(width, height);
        var aspect = width / (float)height;
        var textured = material.Texture is not null;
        Rlgl.SetTexture(textured ? textures.Get(material.Texture) : TextureCache.White);
        Rlgl.Begin(DrawMode.Quads);
        for (var row = 0; row < Rows; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                var x0 = col / (float)Columns;
                var x1 = (col + 1) / (float)Columns;
                var y0 = row / (float)Rows;
                var y1 = (row + 1) / (float)Rows;
                var a = Ray(x0, y0, tanHalf, aspect, rotation);
                var b = Ray(x0, y1, tanHalf, aspect, rotation);
                var c = Ray(x1, y1, tanHalf, aspect, rotation);
                var d = Ray(x1, y0, tanHalf, aspect, rotation);
                var ua = Heading(a);
                Corner(material, a, ua, ua, x0 * width, y0 * height);
                Corner(material, b, Heading(b), ua, x0 * width, y1 * height);
                Corner(material, c, Heading(c), ua, x1 * width, y1 * height);
                Corner(material, d, Heading(d), ua, x1 * width, y0 * height);
            }
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The sky's colour for a view direction: bottom → horizon → top by height above the horizon.</summary>
    public static EngineColor ColorAt(SkyMaterial material, Vector3 direction)
    {
        var e = Math.Clamp(direction.Y / MathF.Max(direction.Length(), 1e-6f), -1f, 1f);
        return e >= 0
            ? EngineColor.Lerp(material.HorizonColor, material.TopColor, MathF.Pow(e, 0.6f))
            : EngineColor.Lerp(material.HorizonColor, material.BottomColor, MathF.Pow(-e, 0.6f));
    }

    private static Vector3 Ray(float sx, float sy, float tanHalf, float aspect, Quaternion rotation)
    {
        var local = new Vector3(((sx * 2f) - 1f) * tanHalf * aspect, (1f - (sy * 2f)) * tanHalf, 1f);
        return Vector3.Normalize(Vector3.Transform(local, rotation));
    }

    private static float Heading(Vector3 d) => MathF.Atan2(d.X, d.Z) / MathF.Tau;

    private static void Corner(SkyMaterial material, Vector3 direction, float u, float cellU, float x, float y)
    {
        // Keep u continuous inside a cell where the heading wraps around behind the viewer.
        if (u - cellU > 0.5f)
        {
            u -= 1f;
        }
        else if (cellU - u > 0.5f)
        {
            u += 1f;
        }

        var v = 0.5f - (MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) / MathF.PI);
        var color = material.Texture is null ? ColorAt(material, direction) : EngineColor.Lerp(EngineColor.White, ColorAt(material, direction), 0.35f);
        var c = SceneRenderer.ToRl(color);
        Rlgl.Color4ub(c.R, c.G, c.B, 255);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }
}
