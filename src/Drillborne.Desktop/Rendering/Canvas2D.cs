using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Desktop.Typesetting;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// Drawing in the logical screen's units: rectangles are given by their bottom-left corner and size
/// (origin bottom-left, y up) and land in the play area's pixels. Shared by the widgets and the advert card.
/// </summary>
public sealed class Canvas2D
{
    private readonly FontBook _fonts;
    private readonly Dictionary<LayoutKey, List<LaidLine>> _layouts = new();

    private readonly record struct LayoutKey(string Text, bool Rich, bool Bold, int Pixels, int Width);

    public Canvas2D(FontBook fonts) => _fonts = fonts;

    public PlayArea Area { get; set; }

    public FontBook Fonts => _fonts;

    public Rectangle ToWindow(Vector2 min, Vector2 size)
    {
        var (topLeft, sz) = Area.LogicalRectToWindow(min, size);
        return new Rectangle(topLeft.X, topLeft.Y, sz.X, sz.Y);
    }

    /// <summary>
    /// Limits drawing to a logical rectangle, within the play area (raylib's scissor: one at a time, so a
    /// nested clip must come intersected already). Null limits drawing to the play area alone.
    /// </summary>
    public void Clip(UiRect? clip)
    {
        var (x0, y0, x1, y1) = (Area.Left, Area.Top, Area.Right, Area.Bottom);
        if (clip is { } c)
        {
            var r = ToWindow(c.Min, c.Size);
            x0 = MathF.Max(x0, r.X);
            y0 = MathF.Max(y0, r.Y);
            x1 = MathF.Min(x1, r.X + r.Width);
            y1 = MathF.Min(y1, r.Y + r.Height);
        }
        var px = ScissorPixels(x0, y0, x1, y1);
        Raylib.BeginScissorMode(px.X, px.Y, px.Width, px.Height);
    }

    /// <summary>Window pixels of a scissor box: the pixels whose centres lie inside it (never a negative size).</summary>
    public static (int X, int Y, int Width, int Height) ScissorPixels(float left, float top, float right, float bottom)
    {
        int x = (int)MathF.Round(left), y = (int)MathF.Round(top);
        int w = Math.Max(0, (int)MathF.Round(right) - x), h = Math.Max(0, (int)MathF.Round(bottom) - y);
        return (x, y, w, h);
    }

    /// <summary>A rounded rectangle; <paramref name="roundness"/> is a fraction of the shorter side (0 square, 0.5 pill).</summary>
    public void RoundedRect(Vector2 min, Vector2 size, float roundness, Colour colour, float alpha = 1f)
    {
        if (size.X <= 0 || size.Y <= 0) return;
        var r = ToWindow(min, size);
        var c = Palette.ToColor(colour, alpha);
        if (c.A == 0) return;
        float k = Math.Clamp(roundness * 2f, 0f, 1f);
        if (k <= 0.001f || MathF.Min(r.Width, r.Height) < 3f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, k, Segments(r, k), c);
    }

    public void RoundedOutline(Vector2 min, Vector2 size, float roundness, float thicknessPixels, Colour colour, float alpha = 1f)
    {
        var r = ToWindow(min, size);
        float k = Math.Clamp(roundness * 2f, 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, k, Segments(r, k), thicknessPixels, Palette.ToColor(colour, alpha));
    }

    private static int Segments(Rectangle r, float k)
    {
        float radius = MathF.Min(r.Width, r.Height) * k * 0.5f;
        return Math.Clamp((int)(radius / 2.5f), 4, 16);
    }

    public void Circle(Vector2 centre, float radius, Colour colour, float alpha = 1f)
    {
        var p = Area.LogicalToWindow(centre);
        float r = radius * Area.Scale;
        Raylib.DrawCircleSector(p, r, 0f, 360f, CircleSegments(r), Palette.ToColor(colour, alpha));
    }

    /// <summary>
    /// How many straight sides a filled circle of this radius in pixels is drawn with: as few as keep every
    /// side within a fifth of a pixel of the true circle (only a pixel here and there along the rim differs from many more sides),
    /// even (raylib fills a circle two sides at a time), from 8 to 36. The software renderer shades the
    /// pixel blocks at the middle once for each side, so a small badge with fewer sides costs less.
    /// </summary>
    public static int CircleSegments(float radiusPixels)
    {
        if (!(radiusPixels > 0.2f)) return 8;
        double step = Math.Acos(1.0 - 0.2 / radiusPixels);
        int n = (int)Math.Ceiling(Math.PI / step);
        n += n & 1;
        return Math.Clamp(n, 8, 36);
    }

    public void Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, Colour colour, float alpha = 1f)
    {
        var p = Area.LogicalToWindow(centre);
        Raylib.DrawRing(p, inner * Area.Scale, outer * Area.Scale, startDegrees, endDegrees, 48, Palette.ToColor(colour, alpha));
    }

    /// <summary>A filled triangle given by logical points, in either winding.</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Colour colour, float alpha = 1f)
    {
        var wa = Area.LogicalToWindow(a);
        var wb = Area.LogicalToWindow(b);
        var wc = Area.LogicalToWindow(c);
        // raylib fills triangles whose corners turn this way on screen (y down).
        float cross = (wb.X - wa.X) * (wc.Y - wa.Y) - (wb.Y - wa.Y) * (wc.X - wa.X);
        if (cross > 0) (wb, wc) = (wc, wb);
        Raylib.DrawTriangle(wa, wb, wc, Palette.ToColor(colour, alpha));
    }

    /// <summary>A regular polygon; <paramref name="rotationDegrees"/> turns it clockwise on screen.</summary>
    public void Polygon(Vector2 centre, int sides, float radius, float rotationDegrees, Colour colour, float alpha = 1f) =>
        Raylib.DrawPoly(Area.LogicalToWindow(centre), sides, radius * Area.Scale, rotationDegrees, Palette.ToColor(colour, alpha));

    public void Line(Vector2 a, Vector2 b, float thickness, Colour colour, float alpha = 1f) =>
        Raylib.DrawLineEx(Area.LogicalToWindow(a), Area.LogicalToWindow(b), MathF.Max(1f, thickness * Area.Scale), Palette.ToColor(colour, alpha));

    /// <summary>A filled wedge between two radii, as a handful of triangles (angles in degrees, clockwise on screen from +x).</summary>
    public void Wedge(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, Colour colour, float alpha = 1f)
    {
        var c = Area.LogicalToWindow(centre);
        var col = Palette.ToColor(colour, alpha);
        const int steps = 4;
        float a0 = startDegrees * MathF.PI / 180f, span = (endDegrees - startDegrees) * MathF.PI / 180f;
        Vector2 At(float a, float r) => c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * Area.Scale;
        for (int i = 0; i < steps; i++)
        {
            float a = a0 + span * i / steps, b = a0 + span * (i + 1) / steps;
            // raylib wants counter-clockwise corners on screen; with y down that is this order.
            Raylib.DrawTriangle(At(a, inner), At(b, outer), At(a, outer), col);
            Raylib.DrawTriangle(At(a, inner), At(b, inner), At(b, outer), col);
        }
    }

    /// <summary>
    /// A label inside a logical rectangle: word-wrapped to its width, aligned left, centred or right,
    /// centred vertically. Text that is not dark gets a drop shadow so it stays legible over the 3D scene.
    /// </summary>
    public void Label(string text, bool rich, bool bold, float fontSize, TextAlign align, Colour colour, Vector2 min, Vector2 size, float alpha = 1f)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || Area.Scale <= 0) return;
        float px = fontSize * Area.Scale;
        if (px < 3f) return;
        var rect = ToWindow(min, size);
        var lines = Layout(text, rich, bold, px, rect.Width);
        float lineHeight = MathF.Round(px * 1.18f);
        float total = lineHeight * (lines.Count - 1) + px;
        float y = rect.Y + (rect.Height - total) * 0.5f;
        float shadow = MathF.Max(1f, MathF.Round(px * 0.05f));
        foreach (var line in lines)
        {
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - line.Width,
                _ => rect.X + (rect.Width - line.Width) * 0.5f,
            };
            foreach (var placed in line.Spans)
            {
                var c = placed.Span.Colour ?? colour;
                var pos = new Vector2(x + placed.X, y);
                if (Palette.Luminance(c) > 0.3f && c.A * alpha > 0.3f)
                    _fonts.Draw(placed.Span.Text, pos + new Vector2(shadow * 0.5f, shadow), px, placed.Span.Bold, Palette.ToColor(new Colour(0, 0, 0, 0.6f * c.A), alpha));
                _fonts.Draw(placed.Span.Text, pos, px, placed.Span.Bold, Palette.ToColor(c, alpha));
            }
            y += lineHeight;
        }
    }

    private List<LaidLine> Layout(string text, bool rich, bool bold, float px, float width)
    {
        var key = new LayoutKey(text, rich, bold, FontBook.RoundSize(px), (int)MathF.Round(width));
        if (_layouts.TryGetValue(key, out var lines)) return lines;
        if (_layouts.Count > 512) _layouts.Clear();
        var spans = RichTextParser.Parse(text, rich, bold);
        // A couple of pixels of slack keeps a label that fits exactly from wrapping over rounding.
        lines = TextLayout.Wrap(spans, width + 2f, (s, b) => _fonts.Measure(s, px, b));
        _layouts[key] = lines;
        return lines;
    }

    /// <summary>Width in logical units of one line of text.</summary>
    public float MeasureLogical(string text, float fontSize, bool bold) =>
        Area.Scale <= 0 ? 0f : _fonts.Measure(text, fontSize * Area.Scale, bold) / Area.Scale;
}
