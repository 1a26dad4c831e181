using System.Numerics;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;

namespace Convoy.Game.Scenes;

/// <summary>Pictures of the track pieces, drawn in code.</summary>
internal static class TrackTextures
{
    /// <summary>
    /// A lane tile: chevrons pointing down the picture over a dark strip of the lane's colour. The picture
    /// repeats along the lane; whether the arrows point forward is up to the lane's texture scale.
    /// </summary>
    public static Texture2D LaneArrows(string name, Color arrow, Color ground)
    {
        const int size = 64;
        var canvas = new PixelCanvas(size, size);
        canvas.Fill(ground);
        canvas.FillRect(0, 0, 4, size, Shapes.Darker(ground, 0.6f));
        canvas.FillRect(size - 4, 0, 4, size, Shapes.Darker(ground, 0.6f));
        Span<Vector2> chevron =
        [
            new(10f, 14f), new(32f, 36f), new(54f, 14f), new(54f, 28f), new(32f, 50f), new(10f, 28f),
        ];
        canvas.OutlinedPolygon(chevron, arrow, Color.White, 1.5f);
        return canvas.ToTexture(name);
    }

    /// <summary>A wooden crate face: planks in a frame with a cross brace.</summary>
    public static Texture2D Crate()
    {
        const int size = 64;
        var wood = new Color(0.86f, 0.6f, 0.3f);
        var dark = new Color(0.55f, 0.33f, 0.14f);
        var canvas = new PixelCanvas(size, size);
        canvas.Fill(wood);
        for (var y = 16; y < size; y += 16)
        {
            canvas.FillRect(0, y - 1, size, 2, Shapes.Darker(wood, 0.8f));
        }

        canvas.ThickLine(8f, 8f, 56f, 56f, 7f, Shapes.Darker(wood, 0.88f));
        canvas.ThickLine(8f, 8f, 56f, 56f, 1.5f, dark);
        canvas.RectOutline(0, 0, size, size, 7, dark);
        canvas.RectOutline(2, 2, size - 4, size - 4, 2, Shapes.Darker(wood, 1.1f));
        return canvas.ToTexture("Track/Crate");
    }

    /// <summary>Red and white warning stripes (bars and cone bands).</summary>
    public static Texture2D Stripes()
    {
        var canvas = new PixelCanvas(64, 16);
        canvas.Fill(new Color(0.95f, 0.95f, 0.95f));
        canvas.DiagonalStripes(16f, 8f, new Color(0.9f, 0.15f, 0.15f));
        return canvas.ToTexture("Track/Stripes");
    }

    /// <summary>An end box face: a gold frame with a star.</summary>
    public static Texture2D EndBoxFace()
    {
        const int size = 64;
        var canvas = new PixelCanvas(size, size);
        canvas.Fill(new Color(0.55f, 0.35f, 0.85f));
        canvas.RectOutline(0, 0, size, size, 6, new Color(1f, 0.8f, 0.25f));
        Span<Vector2> star = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (MathF.PI * i / 5f) - (MathF.PI / 2f);
            var radius = i % 2 == 0 ? 18f : 8f;
            star[i] = new Vector2(32f + (radius * MathF.Cos(angle)), 33f + (radius * MathF.Sin(angle)));
        }

        canvas.FillPolygon(star, new Color(1f, 0.85f, 0.3f));
        return canvas.ToTexture("Track/EndBox");
    }
}
