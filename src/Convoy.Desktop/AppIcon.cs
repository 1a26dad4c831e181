using System.Numerics;
using Convoy.Engine.Rendering;
using Color = Convoy.Engine.Rendering.Color;

namespace Convoy.Desktop;

/// <summary>
/// The program's icon, drawn in code: a cube on the road under a blue sky, in a rounded square. The
/// window gets it at start; the Linux package ships the same picture as <c>convoy.png</c>.
/// </summary>
public static class AppIcon
{
    /// <summary>The size of the icon file the Linux package ships.</summary>
    public const int FileSize = 256;

    /// <summary>The size the window is given: window managers scale it down from here.</summary>
    public const int WindowSize = 128;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, RGBA, red first.</summary>
    public static byte[] Draw(int size)
    {
        var canvas = new PixelCanvas(size, size);
        var k = size / 256f;
        Vector2 P(float x, float y) => new(x * k, y * k);

        canvas.FillRoundedRect(8 * k, 8 * k, 240 * k, 240 * k, 52 * k, Color.FromHex("#5FA8F0"), Color.FromHex("#1E4FA8"));

        // The road runs away to the horizon, with its middle line.
        canvas.FillPolygon([P(58, 248), P(198, 248), P(150, 132), P(106, 132)], Color.FromHex("#3B3F48"));
        canvas.FillPolygon([P(122, 248), P(134, 248), P(130, 214), P(126, 214)], Color.FromHex("#F4F4F4"));
        canvas.FillPolygon([P(124, 196), P(132, 196), P(130, 170), P(126, 170)], Color.FromHex("#F4F4F4"));

        // The cube: top, left and right faces, lit from the top left.
        var outline = Color.FromHex("#1B2A4A");
        ReadOnlySpan<Vector2> top = [P(128, 44), P(200, 82), P(128, 120), P(56, 82)];
        ReadOnlySpan<Vector2> left = [P(56, 82), P(128, 120), P(128, 204), P(56, 166)];
        ReadOnlySpan<Vector2> right = [P(128, 120), P(200, 82), P(200, 166), P(128, 204)];
        canvas.OutlinedPolygon(left, Color.FromHex("#F08C00"), outline, 6 * k);
        canvas.OutlinedPolygon(right, Color.FromHex("#C25E00"), outline, 6 * k);
        canvas.OutlinedPolygon(top, Color.FromHex("#FFC93C"), outline, 6 * k);

        // A merge star on the top face.
        var star = new Vector2[10];
        for (var i = 0; i < star.Length; i++)
        {
            var angle = (MathF.PI * i / 5f) - (MathF.PI / 2f);
            var radius = i % 2 == 0 ? 22f : 9f;
            star[i] = P(128 + (MathF.Cos(angle) * radius * 1.3f), 82 + (MathF.Sin(angle) * radius * 0.75f));
        }

        canvas.FillPolygon(star, Color.FromHex("#FFFFFF"));
        return canvas.Pixels;
    }
}
