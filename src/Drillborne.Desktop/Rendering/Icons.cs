using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The named icons images, buttons and world markers can show, drawn from simple shapes and tinted by the
/// given colour: the pause control, coins, depth and fuel gauges, ores (gems; a diamond cut for diamonds),
/// rocks, the traps (bomb, gas, lava), the fuel pickup (a can with a plus) and a warning mark. Names are
/// matched ignoring case; families match by prefix ("ore_", "rock_").
/// </summary>
public static class Icons
{
    public static bool Has(string name)
    {
        var n = name.ToLowerInvariant();
        return n is "coin" or "gold" or "depth" or "pause" or "fuel" or "trap_fuel" or "trap_bomb" or "trap_gas" or "trap_lava" or "warning"
            || n.StartsWith("ore_", StringComparison.Ordinal) || n.StartsWith("rock_", StringComparison.Ordinal);
    }

    /// <summary>Draws the icon centred in the rectangle; false for a name without a drawing.</summary>
    public static bool Draw(Canvas2D canvas, string name, Colour colour, Vector2 min, Vector2 size, float alpha)
    {
        var n = name.ToLowerInvariant();
        var c = min + size * 0.5f;
        float r = MathF.Min(size.X, size.Y) * 0.5f;
        var dark = Palette.Shade(colour, -0.4f);
        var light = Palette.Shade(colour, 0.5f);
        switch (n)
        {
            case "coin":
            case "gold":
                canvas.Circle(c, r, dark, alpha);
                canvas.Circle(c, r * 0.86f, colour, alpha);
                canvas.Ring(c, r * 0.56f, r * 0.66f, 0, 360, Palette.Shade(colour, -0.22f), alpha);
                canvas.Ring(c, r * 0.7f, r * 0.8f, 200, 250, light, alpha);
                return true;
            case "pause":
                // Two upright bars.
                canvas.RoundedRect(new Vector2(c.X - r * 0.62f, c.Y - r * 0.75f), new Vector2(r * 0.42f, r * 1.5f), 0.3f, colour, alpha);
                canvas.RoundedRect(new Vector2(c.X + r * 0.2f, c.Y - r * 0.75f), new Vector2(r * 0.42f, r * 1.5f), 0.3f, colour, alpha);
                return true;
            case "depth":
                // A downward arrow over a strip of ground.
                canvas.RoundedRect(new Vector2(c.X - r * 0.9f, c.Y - r), new Vector2(r * 1.8f, r * 0.34f), 0.5f, dark, alpha);
                canvas.RoundedRect(new Vector2(c.X - r * 0.2f, c.Y - r * 0.2f), new Vector2(r * 0.4f, r * 1.15f), 0.3f, colour, alpha);
                canvas.Triangle(new Vector2(c.X - r * 0.6f, c.Y), new Vector2(c.X + r * 0.6f, c.Y), new Vector2(c.X, c.Y - r * 0.6f), colour, alpha);
                return true;
            case "fuel":
                Drop(canvas, c, r, colour, light, alpha);
                return true;
            case "trap_fuel":
            {
                // A fuel can: a body with a spout at the top right and a plus on its face.
                var ink = Palette.Shade(colour, Palette.Luminance(colour) > 0.4f ? -0.7f : 0.8f);
                canvas.RoundedRect(new Vector2(c.X + r * 0.25f, c.Y + r * 0.55f), new Vector2(r * 0.4f, r * 0.4f), 0.3f, colour, alpha);
                canvas.RoundedRect(new Vector2(c.X - r * 0.7f, c.Y - r * 0.85f), new Vector2(r * 1.4f, r * 1.5f), 0.22f, colour, alpha);
                canvas.RoundedRect(new Vector2(c.X - r * 0.12f, c.Y - r * 0.55f), new Vector2(r * 0.24f, r * 0.9f), 0.2f, ink, alpha);
                canvas.RoundedRect(new Vector2(c.X - r * 0.45f, c.Y - r * 0.22f), new Vector2(r * 0.9f, r * 0.24f), 0.2f, ink, alpha);
                return true;
            }
            case "warning":
                // An exclamation mark: a bar over a dot.
                canvas.RoundedRect(new Vector2(c.X - r * 0.16f, c.Y - r * 0.25f), new Vector2(r * 0.32f, r * 1.05f), 0.45f, colour, alpha);
                canvas.Circle(new Vector2(c.X, c.Y - r * 0.6f), r * 0.19f, colour, alpha);
                return true;
            case "trap_bomb":
                canvas.Circle(c - new Vector2(0, r * 0.12f), r * 0.78f, Palette.Shade(colour, -0.5f), alpha);
                canvas.Circle(c - new Vector2(r * 0.25f, -r * 0.12f), r * 0.2f, new Colour(1, 1, 1, 0.25f), alpha);
                canvas.Line(c + new Vector2(r * 0.35f, r * 0.5f), c + new Vector2(r * 0.7f, r * 0.85f), r * 0.14f, Palette.Shade(colour, 0.3f), alpha);
                canvas.Circle(c + new Vector2(r * 0.78f, r * 0.9f), r * 0.16f, Colour.FromHex("#ffb347"), alpha);
                return true;
            case "trap_gas":
                canvas.Circle(c + new Vector2(-r * 0.4f, -r * 0.15f), r * 0.45f, colour, alpha * 0.9f);
                canvas.Circle(c + new Vector2(r * 0.4f, -r * 0.15f), r * 0.45f, colour, alpha * 0.9f);
                canvas.Circle(c + new Vector2(0, r * 0.25f), r * 0.55f, light, alpha * 0.9f);
                return true;
            case "trap_lava":
                // A flame: a round base with a pointed top, and a bright core.
                canvas.Circle(c - new Vector2(0, r * 0.3f), r * 0.62f, colour, alpha);
                canvas.Triangle(c + new Vector2(-r * 0.6f, -r * 0.25f), c + new Vector2(r * 0.6f, -r * 0.25f), c + new Vector2(0, r), colour, alpha);
                canvas.Circle(c - new Vector2(0, r * 0.4f), r * 0.3f, Colour.FromHex("#ffe08a"), alpha);
                return true;
        }
        if (n.StartsWith("ore_", StringComparison.Ordinal))
        {
            if (n == "ore_diamond")
            {
                canvas.Polygon(c, 4, r, 0f, dark, alpha);
                canvas.Polygon(c, 4, r * 0.8f, 0f, colour, alpha);
                canvas.Triangle(c + new Vector2(-r * 0.8f, 0), c, c + new Vector2(0, r * 0.8f), light, alpha * 0.7f);
                return true;
            }
            canvas.Polygon(c, 6, r, 30f, dark, alpha);
            canvas.Polygon(c, 6, r * 0.82f, 30f, colour, alpha);
            canvas.Polygon(c + new Vector2(0, r * 0.12f), 6, r * 0.42f, 30f, light, alpha * 0.8f);
            return true;
        }
        if (n.StartsWith("rock_", StringComparison.Ordinal))
        {
            canvas.Polygon(c, 7, r, 8f, dark, alpha);
            canvas.Polygon(c + new Vector2(0, r * 0.05f), 7, r * 0.84f, 8f, colour, alpha);
            canvas.Polygon(c + new Vector2(-r * 0.22f, r * 0.25f), 5, r * 0.34f, 20f, light, alpha * 0.45f);
            return true;
        }
        return false;
    }

    private static void Drop(Canvas2D canvas, Vector2 c, float r, Colour colour, Colour light, float alpha)
    {
        canvas.Circle(c - new Vector2(0, r * 0.28f), r * 0.62f, colour, alpha);
        canvas.Triangle(c + new Vector2(-r * 0.58f, -r * 0.1f), c + new Vector2(r * 0.58f, -r * 0.1f), c + new Vector2(0, r), colour, alpha);
        canvas.Circle(c + new Vector2(-r * 0.22f, -r * 0.36f), r * 0.16f, light, alpha * 0.8f);
    }
}
