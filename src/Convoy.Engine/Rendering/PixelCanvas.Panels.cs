namespace Convoy.Engine.Rendering;

// The glossy panel face that every screen shares, so they look like one game.
public sealed partial class PixelCanvas
{
    /// <summary>A rounded face shading from <paramref name="top"/> to <paramref name="bottom"/>, with a darker rim and a sheen on its upper part.</summary>
    public static PixelCanvas GlossyPanel(int width, int height, Color top, Color bottom, float radius = 28f)
    {
        var c = new PixelCanvas(width, height);
        var rim = new Color(bottom.R * 0.65f, bottom.G * 0.65f, bottom.B * 0.65f, bottom.A);
        c.FillRoundedRect(0, 0, width, height, radius, rim, rim);
        c.FillRoundedRect(4, 4, width - 8, height - 12, radius - 4, top, bottom);
        c.FillRoundedRect(12, 8, width - 24, (height - 12) * 0.38f, radius - 10, new Color(1f, 1f, 1f, 0.22f), new Color(1f, 1f, 1f, 0.04f));
        return c;
    }
}
