using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The window around the play area: a dark vertical gradient crossed by faint diagonal strata (a nod to
/// the ground being drilled), with a soft shadow where the bars meet the play area. Each bar is one
/// rectangle whose shader works its colour out from the pixel's place (the gradient, and the tint of a
/// stratum where one passes): a software renderer fills each pixel of the bars once, with no texture read
/// and no blending. Should the shader not compile, the bars are the plain gradient.
/// </summary>
public sealed class Backdrop : IDisposable
{
    private const int ShadowWidth = 28;

    private const string FragmentShader = """
        #version 330
        uniform vec3 top;
        uniform vec3 bottom;
        uniform vec4 stripe;
        uniform float height;
        out vec4 finalColor;
        // The strata: 2 pixels thick, 26 apart, leaning 0.6 pixels across for each pixel up (so 2·√(1 + 0.6²) wide along a row).
        const float spacing = 26.0, lean = 0.6;
        void main()
        {
            // gl_FragCoord counts rows from the bottom; the window's rows count from the top.
            vec2 p = vec2(gl_FragCoord.x, height - gl_FragCoord.y);
            vec3 c = mix(top, bottom, clamp(p.y / height, 0.0, 1.0));
            // A stratum's centre crosses the bottom edge every spacing pixels (from −height) and leans right going up.
            float along = p.x - lean * (height - p.y) + height;
            float off = abs(along - spacing * floor(along / spacing + 0.5));
            c = mix(c, stripe.rgb, stripe.a * step(off, sqrt(1.0 + lean * lean)));
            finalColor = vec4(c, 1.0);
        }
        """;

    private Shader _shader;
    private bool _shaderTried;
    private int _height = -1;

    /// <summary>Draws the bars around <paramref name="area"/>.</summary>
    public void Draw(PlayArea area, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return;
        if (!_shaderTried) Load();

        Span<Rectangle> bars = stackalloc Rectangle[4];
        int count = Bars(area, windowWidth, windowHeight, bars);
        // The bars are opaque: drawn without blending, so the software renderer need not read what lies under them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        bool shaded = Raylib.IsShaderValid(_shader);
        if (shaded)
        {
            Raylib.BeginShaderMode(_shader);
            Raylib.SetShaderValue(_shader, _height, (float)windowHeight, ShaderUniformDataType.Float);
        }
        foreach (var bar in bars[..count])
        {
            // Whole pixels, the bar's edge toward the play area rounded outward (the play area covers its own).
            int x = (int)bar.X, y = (int)bar.Y, w = (int)MathF.Ceiling(bar.Width), h = (int)MathF.Ceiling(bar.Height);
            // The gradient runs over the whole window's height: the corners of a bar take its colours at their rows.
            Raylib.DrawRectangleGradientV(x, y, w, h, BarColour(y / (float)windowHeight), BarColour((y + h) / (float)windowHeight));
        }
        if (shaded) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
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

    private void Load()
    {
        _shaderTried = true;
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        if (!Raylib.IsShaderValid(_shader)) return;
        _height = Raylib.GetShaderLocation(_shader, "height");
        var t = Palette.BarTop;
        var b = Palette.BarBottom;
        var s = Palette.BarStripe;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "top"), new Vector3(t.R, t.G, t.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "bottom"), new Vector3(b.R, b.G, b.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "stripe"), new Vector4(s.R, s.G, s.B, s.A), ShaderUniformDataType.Vec4);
    }

    // The gradient's colour a fraction of the window's height down.
    private static Color BarColour(float t) => Palette.ToColor(Colour.Lerp(Palette.BarTop, Palette.BarBottom, t));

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
