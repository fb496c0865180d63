using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The window around the play area: a dark vertical gradient crossed by faint diagonal strata (a nod to
/// the ground being drilled), with a soft shadow where the bars meet the play area. It is painted once
/// into a texture whenever the window or the play area changes size; every frame copies only the bars
/// out of that texture, one rectangle each.
/// </summary>
public sealed class Backdrop : IDisposable
{
    private const float StripeSpacing = 26f;

    private RenderTexture2D _texture;
    private bool _painted;
    private int _width, _height;
    private PlayArea _area;

    /// <summary>Draws the bars around <paramref name="area"/>, painting them afresh first when the window or the area changed.</summary>
    public void Draw(PlayArea area, int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || TempSkip.Has("bars")) return;
        if (!_painted || windowWidth != _width || windowHeight != _height || area != _area) Paint(area, windowWidth, windowHeight);

        Span<Rectangle> bars = stackalloc Rectangle[4];
        int count = Bars(area, windowWidth, windowHeight, bars);
        // The bars with their shadows are opaque in the texture: copy them as they are, without blending
        // (a software renderer then need not read what lies under them).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        foreach (var bar in bars[..count])
        {
            // The same whole pixels the painting's scissor covered. Render textures lie upside down: a
            // window rectangle is read from the mirrored rows.
            int x = (int)bar.X, y = (int)bar.Y, w = (int)MathF.Ceiling(bar.Width), h = (int)MathF.Ceiling(bar.Height);
            var source = new Rectangle(x, windowHeight - y - h, w, -h);
            Raylib.DrawTextureRec(_texture.Texture, source, new Vector2(x, y), Color.White);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A hairline frame around the play area, drawn after it.</summary>
    public static void Frame(PlayArea area)
    {
        Raylib.DrawRectangleLinesEx(new Rectangle(area.Left - 1, area.Top - 1, area.Width + 2, area.Height + 2), 1f,
            Palette.ToColor(new Colour(1f, 0.8f, 0.55f, 0.12f)));
    }

    public void Dispose()
    {
        if (_painted) Raylib.UnloadRenderTexture(_texture);
        _painted = false;
    }

    private void Paint(PlayArea area, int windowWidth, int windowHeight)
    {
        if (!_painted || windowWidth != _width || windowHeight != _height)
        {
            if (_painted) Raylib.UnloadRenderTexture(_texture);
            _texture = Raylib.LoadRenderTexture(windowWidth, windowHeight);
        }
        _painted = true;
        (_width, _height, _area) = (windowWidth, windowHeight, area);

        Raylib.BeginTextureMode(_texture);
        Raylib.ClearBackground(Palette.ToColor(Palette.DefaultBackground));
        PaintBars(area, windowWidth, windowHeight);
        Raylib.EndTextureMode();
    }

    // The bars, whole (only the bars: the play area is covered by the scene anyway), and the shadow
    // falling off the play area onto them.
    private static void PaintBars(PlayArea area, int windowWidth, int windowHeight)
    {
        var top = Palette.ToColor(Palette.BarTop);
        var bottom = Palette.ToColor(Palette.BarBottom);
        var stripe = Palette.ToColor(Palette.BarStripe);

        Span<Rectangle> bars = stackalloc Rectangle[4];
        int count = Bars(area, windowWidth, windowHeight, bars);
        foreach (var bar in bars[..count])
        {
            int x = (int)bar.X, y = (int)bar.Y, w = (int)MathF.Ceiling(bar.Width), h = (int)MathF.Ceiling(bar.Height);
            Raylib.BeginScissorMode(x, y, w, h);
            Raylib.DrawRectangleGradientV(0, 0, windowWidth, windowHeight, top, bottom);
            for (float sx = -windowHeight; sx < windowWidth; sx += StripeSpacing)
            {
                // Skip strata that never cross this bar.
                float x0 = sx, x1 = sx + windowHeight * 0.6f;
                if (x1 < bar.X || x0 > bar.X + bar.Width) continue;
                Raylib.DrawLineEx(new Vector2(x0, windowHeight), new Vector2(x1, 0), 2f, stripe);
            }
            Raylib.EndScissorMode();
        }

        const int shadow = 28;
        var dark = new Color(0, 0, 0, 150);
        var none = new Color(0, 0, 0, 0);
        if (area.Left > 0.5f)
        {
            Raylib.DrawRectangleGradientH((int)area.Left - shadow, (int)area.Top, shadow, (int)area.Height, none, dark);
            Raylib.DrawRectangleGradientH((int)area.Right, (int)area.Top, shadow, (int)area.Height, dark, none);
        }
        if (area.Top > 0.5f)
        {
            Raylib.DrawRectangleGradientV((int)area.Left, (int)area.Top - shadow, (int)area.Width, shadow, none, dark);
            Raylib.DrawRectangleGradientV((int)area.Left, (int)area.Bottom, (int)area.Width, shadow, dark, none);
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
