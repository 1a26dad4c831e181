/*
 * Paints the UI with immediate raylib calls, so whatever is issued later covers what came before
 * and the order of calls is the layering. Draw sends each active root canvas through the recursive
 * DrawTree, which picks a painter for each enabled component and hands down the root's scale
 * factor. Screen rects are used as they come, while font sizes, outlines and margins are
 * multiplied by that scale. The walk leaves one result behind, openDropdown, which Draw reads once
 * the canvases are done. Clock has to be advanced from outside, as nothing here moves it.
 */
using System.Numerics;
using Convoy.Desktop.Rendering;
using Convoy.Engine;
using Convoy.Engine.UI;
using Raylib_cs;
using EngineColor = Convoy.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using UiImage = Convoy.Engine.UI.Image;

namespace Convoy.Desktop.Ui;

/// <summary>
/// Draws every live root canvas, lowest sort order first, walking its objects as the hit-testing does:
/// parents before children, earlier siblings before later ones. Rects come from the engine's layout
/// (<see cref="RectTransform.GetScreenRect"/>), so what is drawn is what a finger hits. An open
/// drop-down list is drawn last, over everything, as it takes every finger.
/// </summary>
public sealed class UiRenderer(TextureCache textures, FontBook fonts)
{
    private static readonly RlColor ListBackground = new(250, 250, 250, 255);
    private static readonly RlColor ListChosen = new(200, 225, 255, 255);
    private static readonly RlColor ListBorder = new(90, 90, 100, 255);
    /// <summary>
    /// Also the colour of built-in captions, of field text without a label and of that field's
    /// caret, so changing it reaches beyond the list.
    /// </summary>
    private static readonly RlColor ListText = new(30, 30, 35, 255);

    private readonly TextLayout layout = new(fonts);
    /// <summary>
    /// Set by DrawTree when it meets an open drop-down and read at the end of the same Draw; with
    /// several open, the last one walked stays.
    /// </summary>
    private Dropdown? openDropdown;

    /// <summary>Seconds, for the caret's blink.</summary>
    public double Clock { get; set; }

    public void Draw(World world)
    {
        world.MakeCurrent();
        // Cleared each frame, or a drop-down since closed or removed would be carried over from
        // the frame before.
        openDropdown = null;
        var canvases = world.Input.CanvasesInDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A canvas that is not a root gets no walk of its own; where it lies under a drawn
            // root, its objects are painted in that walk, with the root's scale.
            if (canvas.IsRoot && canvas.IsActiveAndEnabled)
            {
                DrawTree(canvas.GameObject, canvas.ScaleFactor);
            }
        }

        // After the canvases, so the ring is not hidden by them, and before the list, which may
        // cover it.
        FocusRing.Draw(world.Input.Focus, Clock, world.Input.ScaleFactor);
        // The input system's choice comes first and the one met in the walk serves only when that
        // is null. IsOpen and the enabled state are tested here for either source.
        if ((world.Input.OpenDropdown ?? openDropdown) is { IsOpen: true } open && open.IsActiveAndEnabled)
        {
            // The walk's scale is gone by now, so it is looked up from the parent canvas, with 1
            // where there is none.
            DrawDropdownList(open, open.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);
        }
    }

    internal static RlColor ToRl(EngineColor c) => SceneRenderer.ToRl(c);

    private void DrawTree(GameObject go, float scale)
    {
        // Returning before the children are reached hides the whole subtree, not just this object.
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        // Held back until the children are drawn; if an object carries several enabled fields,
        // only the last is drawn.
        InputField? field = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiImage { IsActiveAndEnabled: true } image:
                    DrawImage(image);
                    break;
                case Text { IsActiveAndEnabled: true } text:
                    DrawText(text, scale);
                    break;
                // The built-in look is only for a slider with neither a fill nor a handle rect;
                // having either one turns it off.
                case Slider { IsActiveAndEnabled: true, FillRect: null, HandleRect: null } slider:
                    DrawPlainSlider(slider);
                    break;
                case Dropdown { IsActiveAndEnabled: true } dropdown:
                    if (dropdown.CaptionLabel is null)
                    {
                        DrawCaption(dropdown, scale);
                    }

                    // Outside the caption test, so a drop-down with its own caption label still
                    // gets its list.
                    if (dropdown.IsOpen)
                    {
                        openDropdown = dropdown;
                    }

                    break;
                case InputField { IsActiveAndEnabled: true } input:
                    field = input;
                    break;
            }
        }

        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i].GameObject, scale);
        }

        // The caret goes over the field's own text, which may be a child.
        if (field is not null)
        {
            DrawField(field, scale);
        }
    }

    private void DrawImage(UiImage image)
    {
        if (image.RectTransform is not { } rt)
        {
            return;
        }

        var rect = rt.GetScreenRect();
        var color = ToRl(image.DisplayColor);
        // Besides saving work, the size test keeps Fit and Vertex from dividing by a zero width or
        // height.
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var sprite = image.Sprite;
        if (sprite is not null && image.PreserveAspect)
        {
            rect = Fit(rect, sprite.Width / (float)sprite.Height);
        }

        var texture = sprite is null ? TextureCache.White : textures.Get(sprite);
        // FillAmount counts only when a fill method is set; with None the picture is whole
        // whatever the amount says.
        var fill = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f)
        {
            return;
        }

        switch (image.FillMethod)
        {
            // A full pie is the whole rect, so at 1 it falls through to the plain quad in the
            // default case.
            case FillMethod.Radial360 when fill < 1f:
                DrawRadial(rect, fill, texture, color);
                break;
            case FillMethod.Horizontal:
                DrawPart(rect, 0, 0, fill, 1, texture, color);
                break;
            case FillMethod.Vertical:
                // Screen y grows downwards, so filling from the bottom moves the upper edge: a
                // fill of 0.25 draws v from 0.75 to 1, the lowest quarter.
                DrawPart(rect, 0, 1 - fill, 1, 1, texture, color);
                break;
            default:
                DrawPart(rect, 0, 0, 1, 1, texture, color);
                break;
        }
    }

    /// <summary>The part (u0, v0)–(u1, v1) of the rect, with the same part of the picture.</summary>
    private static void DrawPart(ScreenRect rect, float u0, float v0, float u1, float v1, uint texture, RlColor color)
    {
        float x0 = rect.X + (rect.Width * u0), x1 = rect.X + (rect.Width * u1);
        float y0 = rect.Y + (rect.Height * v0), y1 = rect.Y + (rect.Height * v1);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // Corners run top left, bottom left, bottom right, top right, which is counter-clockwise
        // on screen. The reverse order would be dropped by raylib's default back-face culling.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A pie from twelve o'clock clockwise, out to the rect's edges (not a circle inside it).</summary>
    private static void DrawRadial(ScreenRect rect, float fill, uint texture, RlColor color)
    {
        var end = fill * 360f;
        // Room for the worst case: 72 steps of 5 degrees, 4 corners and the end angle make 77.
        Span<float> angles = stackalloc float[80];
        var n = 0;
        for (var a = 0f; a < end && n < 72; a += 5f)
        {
            angles[n++] = a;
        }

        // The rect's corners must be among the points, or the pie cuts across them.
        var corner = MathF.Atan2(rect.Width, rect.Height) * Mathx.Rad2Deg;
        // Angles from twelve o'clock to the four corners, clockwise from the top right. A 200 by
        // 100 rect gives about 63.4, 116.6, 243.4 and 296.6 degrees.
        Span<float> corners = [corner, 180f - corner, 180f + corner, 360f - corner];
        foreach (var c in corners)
        {
            if (c < end)
            {
                angles[n++] = c;
            }
        }

        angles[n++] = end;
        // The corners were added after the steps, and each triangle joins two neighbouring angles,
        // so they must be in order. A corner equal to a step, such as 45 in a square, only yields
        // a triangle without area.
        angles[..n].Sort();
        var centre = rect.Center;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i + 1 < n; i++)
        {
            var p0 = EdgePoint(rect, angles[i]);
            var p1 = EdgePoint(rect, angles[i + 1]);
            // Centre, later point, earlier point: the angles run clockwise, so this swap gives the
            // same counter-clockwise winding as DrawPart.
            Vertex(rect, centre, color);
            Vertex(rect, p1, color);
            Vertex(rect, p0, color);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Casts a ray from the centre, 0 degrees pointing up and growing clockwise, and stops at the
    /// nearer of the side and the top or bottom edge. In a 200 by 100 rect, 45 degrees reaches the
    /// side after about 141 and the top after about 71, so the point is 50 right of and 50 above
    /// the centre.
    /// </summary>
    private static Vector2 EdgePoint(ScreenRect rect, float degrees)
    {
        var r = degrees * Mathx.Deg2Rad;
        var d = new Vector2(MathF.Sin(r), -MathF.Cos(r));
        var hw = rect.Width * 0.5f;
        var hh = rect.Height * 0.5f;
        // A ray almost parallel to an edge pair never meets it; float.MaxValue takes that pair out
        // of the minimum instead of dividing by nearly zero.
        var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
        return rect.Center + (d * t);
    }

    /// <summary>
    /// The texture coordinate is the point's relative place in the rect, so a partial pie uncovers
    /// the picture without stretching it.
    /// </summary>
    private static void Vertex(ScreenRect rect, Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Largest rect of the given width-to-height ratio inside the old one, centred on the axis that
    /// shrinks. For aspect 1, 200 by 100 becomes 100 by 100 moved 50 right, and 100 by 200 becomes
    /// 100 by 100 moved 50 down.
    /// </summary>
    private static ScreenRect Fit(ScreenRect rect, float aspect)
    {
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new ScreenRect(rect.X + ((rect.Width - w) * 0.5f), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new ScreenRect(rect.X, rect.Y + ((rect.Height - h) * 0.5f), rect.Width, h);
    }

    private void DrawText(Text text, float scale)
    {
        if (string.IsNullOrEmpty(text.Content) || text.RectTransform is not { } rt)
        {
            return;
        }

        var color = ToRl(text.DisplayColor);
        // Without an outline colour the default is passed, which is fully transparent.
        var outline = text.Outline is { } o ? ToRl(o) : default;
        layout.Draw(text.Content, rt.GetScreenRect(), text.FontSize * scale, text.Alignment, text.Bold, color, outline, text.OutlineWidth * scale);
    }

    private void DrawCaption(Dropdown dropdown, float scale)
    {
        if (dropdown.RectTransform is not { } rt)
        {
            return;
        }

        var rect = Inset(rt.GetScreenRect(), 16f * scale);
        layout.Draw(dropdown.CaptionText, rect, rect.Height * 0.55f, TextAlignment.MiddleLeft, false, ListText, default, 0);
        var arrow = new Vector2(rect.Right - (rect.Height * 0.3f), rect.Center.Y);
        var s = rect.Height * 0.18f;
        // Left, bottom tip, right: a downward arrow in the counter-clockwise order that
        // DrawTriangle requires.
        Raylib.DrawTriangle(arrow + new Vector2(-s, -s * 0.6f), arrow + new Vector2(0, s * 0.6f), arrow + new Vector2(s, -s * 0.6f), ListText);
    }

    private void DrawDropdownList(Dropdown dropdown, float scale)
    {
        for (var i = 0; i < dropdown.Options.Count; i++)
        {
            // Rows come from the drop-down itself and are not clipped or moved here.
            var row = dropdown.GetOptionRect(i);
            var r = new Rectangle(row.X, row.Y, row.Width, row.Height);
            Raylib.DrawRectangleRec(r, i == dropdown.Value ? ListChosen : ListBackground);
            Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, scale * 2f), ListBorder);
            var inner = Inset(row, 16f * scale);
            layout.Draw(dropdown.Options[i], inner, row.Height * 0.5f, TextAlignment.MiddleLeft, false, ListText, default, 0);
        }
    }

    /// <summary>
    /// With a placed label, the label's own Text component paints the words and only its rect,
    /// size, alignment and weight are borrowed to place the caret. Without one, the field's text is
    /// drawn here too. With no rect from either, nothing is drawn.
    /// </summary>
    private void DrawField(InputField field, float scale)
    {
        var label = field.TextLabel;
        ScreenRect rect;
        float size;
        TextAlignment alignment;
        bool bold;
        if (label is { RectTransform: { } lrt })
        {
            rect = lrt.GetScreenRect();
            size = label.FontSize * scale;
            alignment = label.Alignment;
            bold = label.Bold;
        }
        else if (field.RectTransform is { } frt)
        {
            rect = Inset(frt.GetScreenRect(), 16f * scale);
            size = rect.Height * 0.55f;
            alignment = TextAlignment.MiddleLeft;
            bold = false;
            var shown = field.ShowsPlaceholder ? new RlColor(130, 130, 140, 255) : ListText;
            layout.Draw(field.DisplayText, rect, size, alignment, bold, shown, default, 0);
        }
        else
        {
            return;
        }

        // The caret shows for the first 0.55 of each second of Clock, and only in the focused
        // field.
        if (!field.IsFocused || (Clock % 1.0) >= 0.55)
        {
            return;
        }

        // A placeholder is not typed text, so the caret is placed as if the field were empty.
        var shownText = field.ShowsPlaceholder ? "" : field.DisplayText;
        // The position is held within the displayed text, or the slice below would throw when it
        // lies past the end.
        var caret = Math.Clamp(field.CaretPosition, 0, shownText.Length);
        var origin = layout.LineOrigin(shownText, rect, size, alignment, bold);
        // The width of the text before the caret, plus a small gap so it does not touch the
        // letter: 1.6 at size 40, and at least 1.
        var x = origin.X + fonts.Measure(shownText.AsSpan(0, caret), size, bold).X + MathF.Max(1f, size * 0.04f);
        var caretColor = label is not null ? ToRl(label.DisplayColor) : ListText;
        Raylib.DrawRectangleRec(new Rectangle(x, origin.Y, MathF.Max(2f, size * 0.07f), size), caretColor);
    }

    private static void DrawPlainSlider(Slider slider)
    {
        if (slider.RectTransform is not { } rt)
        {
            return;
        }

        var rect = rt.GetScreenRect();
        var tint = ToRl(EngineColor.White * slider.TintColor);
        var vertical = slider.Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var t = slider.NormalizedValue;
        // The track takes 0.35 of the rect's cross size; the knob's radius is 1.2 times that,
        // making it 0.84 of the cross size wide.
        var thickness = (vertical ? rect.Width : rect.Height) * 0.35f;
        var track = vertical
            ? new Rectangle(rect.Center.X - (thickness * 0.5f), rect.Y, thickness, rect.Height)
            : new Rectangle(rect.X, rect.Center.Y - (thickness * 0.5f), rect.Width, thickness);
        Raylib.DrawRectangleRounded(track, 1f, 8, Multiply(new RlColor(70, 70, 80, 255), tint));
        // Each direction measures from the edge where its value is 0. At 0.25 on a 200 wide rect,
        // left to right puts the knob 50 from the left and right to left 50 from the right.
        var knob = slider.Direction switch
        {
            SliderDirection.RightToLeft => new Vector2(rect.Right - (rect.Width * t), rect.Center.Y),
            SliderDirection.BottomToTop => new Vector2(rect.Center.X, rect.Bottom - (rect.Height * t)),
            SliderDirection.TopToBottom => new Vector2(rect.Center.X, rect.Y + (rect.Height * t)),
            _ => new Vector2(rect.X + (rect.Width * t), rect.Center.Y),
        };
        // Spans from the zero edge to the knob's centre, with the edges ordered so that width and
        // height do not go negative for values from 0 to 1.
        var filled = slider.Direction switch
        {
            SliderDirection.RightToLeft => new Rectangle(knob.X, track.Y, rect.Right - knob.X, track.Height),
            SliderDirection.BottomToTop => new Rectangle(track.X, knob.Y, track.Width, rect.Bottom - knob.Y),
            SliderDirection.TopToBottom => new Rectangle(track.X, rect.Y, track.Width, knob.Y - rect.Y),
            _ => new Rectangle(rect.X, track.Y, knob.X - rect.X, track.Height),
        };
        Raylib.DrawRectangleRounded(filled, 1f, 8, Multiply(new RlColor(80, 170, 255, 255), tint));
        Raylib.DrawCircleV(knob, thickness * 1.2f, Multiply(new RlColor(250, 250, 250, 255), tint));
    }

    /// <summary>
    /// Scales each channel with 255 standing for 1. The products are ints and at most 255 after the
    /// division, so the casts lose nothing but the fraction: 70 times 128 gives 35.
    /// </summary>
    private static RlColor Multiply(RlColor a, RlColor b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Trims left and right only; the height stays, as callers derive font sizes from it. A rect
    /// narrower than both margins gets width 0, not a negative one.
    /// </summary>
    private static ScreenRect Inset(ScreenRect r, float by) =>
        new(r.X + by, r.Y, MathF.Max(0f, r.Width - (2 * by)), r.Height);
}
