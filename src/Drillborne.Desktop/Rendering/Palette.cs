using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>Colour conversions and the front-end's own few colours.</summary>
public static class Palette
{
    public static Color ToColor(Colour c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Color ToColor(Colour c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);

    public static Colour Multiply(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Moves the colour toward white (positive) or black (negative), keeping alpha.</summary>
    public static Colour Shade(Colour c, float amount)
    {
        var target = amount >= 0 ? Colour.White : Colour.Black;
        var t = MathF.Abs(amount);
        return new Colour(c.R + (target.R - c.R) * t, c.G + (target.G - c.G) * t, c.B + (target.B - c.B) * t, c.A);
    }

    /// <summary>Moves the colour toward its own grey, keeping alpha.</summary>
    public static Colour Desaturate(Colour c, float amount)
    {
        float l = Luminance(c);
        return new Colour(c.R + (l - c.R) * amount, c.G + (l - c.G) * amount, c.B + (l - c.B) * amount, c.A);
    }

    /// <summary>Perceived brightness, 0 to 1.</summary>
    /// <summary>a blended toward b by t (0 to 1), alpha included.</summary>
    public static Colour Mix(Colour a, Colour b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static float Luminance(Colour c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    public static readonly Colour BarTop = Colour.FromHex("#15110f");
    public static readonly Colour BarBottom = Colour.FromHex("#0b0908");
    public static readonly Colour BarStripe = new(1f, 0.85f, 0.6f, 0.035f);
    public static readonly Colour FieldInk = Colour.FromHex("#1d1c22");
    public static readonly Colour FieldPlaceholder = Colour.FromHex("#8d8a93");
    public static readonly Colour FocusRing = Colour.FromHex("#f2a03d");
    /// <summary>The keyboard focus ring around a control: near-white, so it reads on the orange buttons too.</summary>
    public static readonly Colour KeyFocus = Colour.FromHex("#fff6d8");
    public static readonly Colour DefaultBackground = Colour.FromHex("#0d0d14");
}
