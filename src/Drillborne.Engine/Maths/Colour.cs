/*
 * Holds a colour as an immutable value, so blending, changing alpha and parsing hex text each
 * return a new one; channels are not clamped, so values above 1 pass through.
 */
using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>A linear RGBA colour with float channels, nominally 0 to 1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Red = new(1, 0, 0);
    public static readonly Colour Green = new(0, 1, 0);
    public static readonly Colour Yellow = new(1, 0.92f, 0.016f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Colour Lerp(Colour a, Colour b, float t)
    {
        // Only t is limited, so a t of 1.5 gives b rather than a colour beyond it.
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Colour WithAlpha(float a) => this with { A = a };

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Colour FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"colour '{hex}' is not #RRGGBB or #RRGGBBAA");
        // Reads the two hex digits at index i as 0 to 255 and scales them: "80" gives 128 / 255,
        // about 0.502.
        float C(int i) => Convert.ToInt32(h.Substring(i, 2), 16) / 255f;
        return new Colour(C(0), C(2), C(4), h.Length == 8 ? C(6) : 1f);
    }
}
