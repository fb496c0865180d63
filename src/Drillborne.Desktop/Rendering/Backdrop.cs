using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The window around the play area: a dark vertical gradient crossed by faint diagonal strata (a nod to
/// the ground being drilled), with a soft shadow where the bars meet the play area.
/// </summary>
public static class Backdrop
{
    private const float StripeSpacing = 26f;

    public static void Draw(PlayArea area, int windowWidth, int windowHeight)
    {
        var top = Palette.ToColor(Palette.BarTop);
        var bottom = Palette.ToColor(Palette.BarBottom);
        var stripe = Palette.ToColor(Palette.BarStripe);

        // Only the bars are painted: the play area is covered by the scene anyway, and on a software
        // renderer every filled pixel counts. Left and right bars (or top and bottom in a tall window).
        Span<Rectangle> bars = stackalloc Rectangle[4];
        int count = 0;
        if (area.Left > 0.5f) bars[count++] = new Rectangle(0, 0, area.Left, windowHeight);
        if (windowWidth - area.Right > 0.5f) bars[count++] = new Rectangle(area.Right, 0, windowWidth - area.Right, windowHeight);
        if (area.Top > 0.5f) bars[count++] = new Rectangle(0, 0, windowWidth, area.Top);
        if (windowHeight - area.Bottom > 0.5f) bars[count++] = new Rectangle(0, area.Bottom, windowWidth, windowHeight - area.Bottom);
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

        // Shadow falling off the play area onto the bars.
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

    /// <summary>A hairline frame around the play area, drawn after it.</summary>
    public static void Frame(PlayArea area)
    {
        Raylib.DrawRectangleLinesEx(new Rectangle(area.Left - 1, area.Top - 1, area.Width + 2, area.Height + 2), 1f,
            Palette.ToColor(new Colour(1f, 0.8f, 0.55f, 0.12f)));
    }
}
