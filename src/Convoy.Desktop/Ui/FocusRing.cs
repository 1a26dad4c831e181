/*
 * Draws a dark rounded outline and then a coloured one over it, both spaced out from the
 * navigator's focus rectangle, or nothing when there is no visible focus.
 */
using Convoy.Engine.Input;
using Raylib_cs;

namespace Convoy.Desktop.Ui;

/// <summary>The keyboard focus on screen: a gently pulsing ring around the focused control or cell, green while a cube is carried.</summary>
internal static class FocusRing
{
    private static readonly Color Idle = new(255, 214, 64, 255);
    private static readonly Color Carrying = new(110, 235, 120, 255);
    private static readonly Color Shadow = new(20, 24, 40, 200);

    public static void Draw(FocusNavigator focus, double clock, float scale)
    {
        if (!focus.Visible || focus.FocusRect is not { } rect)
        {
            return;
        }

        var width = MathF.Max(3f, 9f * scale);
        var pulse = 0.5f + (0.5f * MathF.Sin((float)(clock * 5.0)));
        // The pulse runs from 0 to 1, so the gap swings between 0.6 and 1.1 widths: 5.4 to 9.9
        // pixels at scale 1.
        var grow = (width * 0.6f) + (pulse * width * 0.5f);
        var ring = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + (2f * grow), rect.Height + (2f * grow));
        var outer = new Rectangle(ring.X - (width * 0.5f), ring.Y - (width * 0.5f), ring.Width + width, ring.Height + width);
        // Raylib reads roundness as a share of the shorter side, so dividing by it keeps corners
        // alike on large and small controls: 0.2 for a side of 200 at scale 1.
        var roundness = MathF.Min(0.5f, 40f * scale / MathF.Max(1f, MathF.Min(ring.Width, ring.Height)));
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 8, width * 0.5f, Shadow);
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, width, focus.IsCarrying ? Carrying : Idle);
    }
}
