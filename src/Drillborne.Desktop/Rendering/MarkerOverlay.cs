using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// Draws the scene's markers and floating labels between the 3D pass and the widgets. A marker is a badge
/// facing the camera: an outline of its own shape (circle, square, diamond, hexagon, triangle, star) with a
/// rim that contrasts with its fill, so kinds are told apart by outline and brightness, not by hue; the icon
/// sits inside, or, without one, the badge is a swatch of the marker's colour. Labels float centred on
/// their point.
/// </summary>
public sealed class MarkerOverlay(Canvas2D canvas)
{
    /// <summary>Width of a label's box, logical units; longer texts wrap.</summary>
    public const float LabelWidth = 320f;

    /// <summary>How much a throbbing badge grows at the top of its beat.</summary>
    public const float Throb = 0.14f;

    private static readonly Colour DarkRim = Colour.FromHex("#141010");
    private static readonly Colour LightRim = Colour.FromHex("#f6f0e4");
    private static readonly Colour DarkBadge = Colour.FromHex("#1d1917");
    private static readonly Colour LightBadge = Colour.FromHex("#f0e9dc");

    public void Draw(IReadOnlyList<SceneMarker> markers, IReadOnlyList<SceneLabel> labels, double time)
    {
        foreach (var m in markers)
        {
            if (float.IsNaN(m.Screen.X) || m.Size <= 0f) continue;
            float beat = m.PulseRate > 0f ? 0.5f + 0.5f * LookWave.Sine(time, m.PulseRate, m.Phase) : 0f;
            float r = m.Size * 0.5f * (1f + Throb * beat);
            bool swatch = m.Icon.Length == 0;
            var fill = m.Fill.A > 0.004f ? m.Fill
                : swatch ? m.Colour
                : Palette.Luminance(m.Colour) < 0.3f ? LightBadge : DarkBadge;
            var rim = RimFor(fill);
            Badge(m.Screen, m.Badge, r, rim, 1f);
            Badge(m.Screen, m.Badge, r - RimWidth(r), fill, 1f);
            if (swatch)
            {
                // A glint, so a swatch reads as a solid thing rather than a hole.
                canvas.Circle(m.Screen + new Vector2(-r * 0.28f, r * 0.28f), r * 0.16f, Palette.Shade(fill, 0.6f), 0.85f);
                continue;
            }
            var size = new Vector2(r * 1.3f);
            Icons.Draw(canvas, m.Icon, m.Colour, m.Screen - size * 0.5f, size, 1f);
        }
        foreach (var l in labels)
        {
            if (float.IsNaN(l.Screen.X) || l.Alpha <= 0.01f) continue;
            var box = new Vector2(LabelWidth, l.Size * 1.5f);
            canvas.Label(l.Text, rich: false, bold: true, l.Size, TextAlign.Center, l.Colour, l.Screen - box * 0.5f, box, l.Alpha);
        }
    }

    /// <summary>The rim around a fill: dark around light fills, light around dark ones.</summary>
    public static Colour RimFor(Colour fill) => Palette.Luminance(fill) > 0.45f ? DarkRim : LightRim;

    private static float RimWidth(float r) => MathF.Max(2.5f, r * 0.16f);

    /// <summary>A filled outline of the shape, about as large as a circle of radius <paramref name="r"/>.</summary>
    private void Badge(Vector2 c, BadgeShape shape, float r, Colour colour, float alpha)
    {
        if (r <= 0f) return;
        switch (shape)
        {
            case BadgeShape.Square:
                canvas.Polygon(c, 4, r * 1.18f, 45f, colour, alpha);
                break;
            case BadgeShape.Diamond:
                canvas.Polygon(c, 4, r * 1.22f, 0f, colour, alpha);
                break;
            case BadgeShape.Hexagon:
                canvas.Polygon(c, 6, r * 1.06f, 0f, colour, alpha);
                break;
            case BadgeShape.Triangle:
                // Pointing up; its middle a little low, so it sits where a circle would.
                canvas.Polygon(c - new Vector2(0, r * 0.18f), 3, r * 1.42f, -90f, colour, alpha);
                break;
            case BadgeShape.Star:
                Star(c, r * 1.3f, r * 0.62f, colour, alpha);
                break;
            default:
                canvas.Circle(c, r, colour, alpha);
                break;
        }
    }

    /// <summary>A five-pointed star pointing up (logical y is up).</summary>
    private void Star(Vector2 c, float outer, float inner, Colour colour, float alpha)
    {
        Vector2 At(int k, float radius)
        {
            float a = MathF.PI / 2f + k * MathF.PI / 5f;
            return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        for (int k = 0; k < 10; k += 2)
        {
            var tip = At(k, outer);
            var left = At(k + 1, inner);
            var right = At(k + 9, inner);
            canvas.Triangle(right, tip, left, colour, alpha);
            canvas.Triangle(c, left, right, colour, alpha);
        }
    }
}
