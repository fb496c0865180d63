using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The window around the play area: a dark vertical gradient crossed by faint diagonal strata (a nod to
/// the ground being drilled), with a soft shadow where the bars meet the play area. The bars are laid out
/// once whenever the window or the play area changes size, as flat pieces that tile them without
/// overlapping: each stratum and each gap between two strata, cut to the bar. Every colour in a piece
/// changes only from top to bottom, so colours at its corners, blended across it, give the gradient and
/// the strata exactly; a software renderer then fills each pixel of the bars once, with no texture read
/// and no blending.
/// </summary>
public sealed class Backdrop : IDisposable
{
    private const float StripeSpacing = 26f;
    // The strata lean 0.6 pixels across for each pixel down and are 2 pixels thick, so 2·√(1 + 0.6²) wide along a row.
    private const float StripeLean = 0.6f;
    private static readonly float StripeHalfWidth = MathF.Sqrt(1f + StripeLean * StripeLean);
    private const int ShadowWidth = 28;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly List<BarVertex> _triangles = new();
    private Shader _shader;
    private bool _shaderTried;
    private bool _laidOut;
    private int _width, _height;
    private PlayArea _area;

    /// <summary>A corner of one of the bars' triangles: where it lies in the window and its colour there.</summary>
    public readonly record struct BarVertex(Vector2 At, Colour Colour);

    /// <summary>Draws the bars around <paramref name="area"/>, laying them out afresh first when the window or the area changed.</summary>
    public void Draw(PlayArea area, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || TempSkip.Has("bars")) return;
        if (!_laidOut || windowWidth != _width || windowHeight != _height || area != _area)
        {
            _triangles.Clear();
            Triangles(area, windowWidth, windowHeight, _triangles);
            (_width, _height, _area, _laidOut) = (windowWidth, windowHeight, area, true);
        }
        if (!_shaderTried)
        {
            _shaderTried = true;
            _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        }

        // The pieces are opaque and do not overlap: drawn without blending, both ways round.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        bool shaded = Raylib.IsShaderValid(_shader);
        if (shaded) Raylib.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var v in _triangles)
        {
            var c = Palette.ToColor(v.Colour);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex2f(v.At.X, v.At.Y);
        }
        Rlgl.End();
        if (shaded) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableColorBlend();
        DrawShadows(area);
    }

    /// <summary>A hairline frame around the play area, drawn after it.</summary>
    public static void Frame(PlayArea area)
    {
        Raylib.DrawRectangleLinesEx(new Rectangle(area.Left - 1, area.Top - 1, area.Width + 2, area.Height + 2), 1f,
            Palette.ToColor(new Colour(1f, 0.8f, 0.55f, 0.12f)));
    }

    public void Dispose()
    {
        if (Raylib.IsShaderValid(_shader)) Raylib.UnloadShader(_shader);
        _shader = default;
        _shaderTried = false;
    }

    /// <summary>The bars' colour at a height of the window: the gradient, with a stratum's tint over it where one passes.</summary>
    public static Colour ColourAt(float y, int windowHeight, bool stripe)
    {
        float t = windowHeight > 0 ? Math.Clamp(y / windowHeight, 0f, 1f) : 0f;
        var top = Palette.BarTop;
        var bottom = Palette.BarBottom;
        var c = new Colour(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, 1f);
        if (!stripe) return c;
        var s = Palette.BarStripe;
        return new Colour(c.R + (s.R - c.R) * s.A, c.G + (s.G - c.G) * s.A, c.B + (s.B - c.B) * s.A, 1f);
    }

    /// <summary>Whether a point of the window lies on a stratum (the strata run from the bottom edge up and to the right).</summary>
    public static bool OnStripe(float x, float y, int windowHeight)
    {
        // A stratum's centre crosses the bottom edge at −H + k·spacing and leans right going up.
        float atBottom = x - StripeLean * (windowHeight - y) + windowHeight;
        float k = MathF.Round(atBottom / StripeSpacing);
        return MathF.Abs(atBottom - k * StripeSpacing) < StripeHalfWidth;
    }

    /// <summary>
    /// The triangles tiling the bars around <paramref name="area"/> (three corners each, in order): the
    /// strata and the gaps between them, cut to each bar's whole pixels, coloured at their corners.
    /// </summary>
    public static void Triangles(PlayArea area, int windowWidth, int windowHeight, List<BarVertex> triangles)
    {
        Span<Rectangle> bars = stackalloc Rectangle[4];
        int count = Bars(area, windowWidth, windowHeight, bars);
        Span<Vector2> piece = stackalloc Vector2[4];
        Span<Vector2> cut = stackalloc Vector2[8];
        Span<Vector2> scratch = stackalloc Vector2[8];
        float h = windowHeight;
        // The strata of the old painting: centres crossing the bottom edge from −H in steps, up to the window's width.
        int first = -1, last = (int)MathF.Ceiling((windowWidth + h) / StripeSpacing) + 1;
        foreach (var bar in bars[..count])
        {
            float x0 = (int)bar.X, y0 = (int)bar.Y, x1 = x0 + MathF.Ceiling(bar.Width), y1 = y0 + MathF.Ceiling(bar.Height);
            for (int k = first; k <= last; k++)
            {
                float centre = -h + k * StripeSpacing;
                float next = centre + StripeSpacing;
                // Along a row, the stratum spans centre ± half its width; the gap runs from its right edge to the next one's left.
                Piece(piece, centre - StripeHalfWidth, centre + StripeHalfWidth, h);
                Emit(Cut(piece, cut, scratch, x0, y0, x1, y1), windowHeight, stripe: true, triangles);
                Piece(piece, centre + StripeHalfWidth, next - StripeHalfWidth, h);
                Emit(Cut(piece, cut, scratch, x0, y0, x1, y1), windowHeight, stripe: false, triangles);
            }
        }
    }

    // A band between two leaning lines that cross the bottom edge at left and right, from the bottom edge to the top.
    private static void Piece(Span<Vector2> piece, float left, float right, float h)
    {
        piece[0] = new Vector2(left, h);
        piece[1] = new Vector2(right, h);
        piece[2] = new Vector2(right + StripeLean * h, 0f);
        piece[3] = new Vector2(left + StripeLean * h, 0f);
    }

    private static void Emit(ReadOnlySpan<Vector2> polygon, int windowHeight, bool stripe, List<BarVertex> triangles)
    {
        if (polygon.Length < 3) return;
        var a = new BarVertex(polygon[0], ColourAt(polygon[0].Y, windowHeight, stripe));
        for (int i = 1; i + 1 < polygon.Length; i++)
        {
            triangles.Add(a);
            triangles.Add(new BarVertex(polygon[i], ColourAt(polygon[i].Y, windowHeight, stripe)));
            triangles.Add(new BarVertex(polygon[i + 1], ColourAt(polygon[i + 1].Y, windowHeight, stripe)));
        }
    }

    // The convex polygon cut to the rectangle, one side after the other.
    private static ReadOnlySpan<Vector2> Cut(ReadOnlySpan<Vector2> polygon, Span<Vector2> result, Span<Vector2> scratch,
        float x0, float y0, float x1, float y1)
    {
        int n = Side(polygon, scratch, 0, x0, +1);
        n = Side(scratch[..n], result, 0, x1, -1);
        n = Side(result[..n], scratch, 1, y0, +1);
        n = Side(scratch[..n], result, 1, y1, -1);
        return result[..n];
    }

    // Keeps the part of the polygon where sign · (coordinate − limit) ≥ 0.
    private static int Side(ReadOnlySpan<Vector2> polygon, Span<Vector2> result, int axis, float limit, float sign)
    {
        int n = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            float dp = sign * ((axis == 0 ? p.X : p.Y) - limit), dq = sign * ((axis == 0 ? q.X : q.Y) - limit);
            if (dp >= 0f) result[n++] = p;
            if ((dp >= 0f) != (dq >= 0f)) result[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }

    // The shadow falling off the play area onto the bars.
    private static void DrawShadows(PlayArea area)
    {
        var dark = new Color(0, 0, 0, 150);
        var none = new Color(0, 0, 0, 0);
        if (area.Left > 0.5f)
        {
            Raylib.DrawRectangleGradientH((int)area.Left - ShadowWidth, (int)area.Top, ShadowWidth, (int)area.Height, none, dark);
            Raylib.DrawRectangleGradientH((int)area.Right, (int)area.Top, ShadowWidth, (int)area.Height, dark, none);
        }
        if (area.Top > 0.5f)
        {
            Raylib.DrawRectangleGradientV((int)area.Left, (int)area.Top - ShadowWidth, (int)area.Width, ShadowWidth, none, dark);
            Raylib.DrawRectangleGradientV((int)area.Left, (int)area.Bottom, (int)area.Width, ShadowWidth, dark, none);
        }
    }

    /// <summary>The window's bars around the area: left and right (or top and bottom in a tall window).</summary>
    private static int Bars(PlayArea area, int windowWidth, int windowHeight, Span<Rectangle> bars)
    {
        int count = 0;
        if (area.Left > 0.5f) bars[count++] = new Rectangle(0, 0, area.Left, windowHeight);
        if (windowWidth - area.Right > 0.5f) bars[count++] = new Rectangle(area.Right, 0, windowWidth - area.Right, windowHeight);
        if (area.Top > 0.5f) bars[count++] = new Rectangle(0, 0, windowWidth, area.Top);
        if (windowHeight - area.Bottom > 0.5f) bars[count++] = new Rectangle(0, area.Bottom, windowWidth, windowHeight - area.Bottom);
        return count;
    }
}
