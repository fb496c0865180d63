using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// The painting stamp: adds a round, soft-edged dab to the texture it is blitted over. Properties:
/// "_Coordinate" (x, y: the dab's centre in texture coordinates), "_Size" (its radius in texture
/// coordinates), "_Strength" (how much one dab adds at its centre) and "Color" (what it adds, red when
/// unset). Channels stay between 0 and 1, so a spot stamped again and again saturates instead of growing.
/// The window runs the same arithmetic in GLSL.
/// </summary>
public sealed class BrushStampShader : ICpuShader
{
    public const string Name = "Drillborne/BrushStamp";

    public static readonly Vector4 DefaultColour = new(1, 0, 0, 1);

    public (int X0, int Y0, int X1, int Y1) Footprint(Material material, int width, int height)
    {
        var c = material.GetVector("_Coordinate");
        float r = MathF.Max(0f, material.GetFloat("_Size"));
        return ((int)MathF.Floor((c.X - r) * width), (int)MathF.Floor((c.Y - r) * height),
                (int)MathF.Ceiling((c.X + r) * width) + 1, (int)MathF.Ceiling((c.Y + r) * height) + 1);
    }

    public void Shade(Material material, float u, float v, Span<float> rgba)
    {
        float w = Weight(material, u, v);
        if (w <= 0f) return;
        var colour = material.HasVector("Color") ? material.GetVector("Color") : DefaultColour;
        float amount = w * material.GetFloat("_Strength");
        rgba[0] = Math.Clamp(rgba[0] + colour.X * amount, 0f, 1f);
        rgba[1] = Math.Clamp(rgba[1] + colour.Y * amount, 0f, 1f);
        rgba[2] = Math.Clamp(rgba[2] + colour.Z * amount, 0f, 1f);
        rgba[3] = Math.Clamp(rgba[3] + colour.W * amount, 0f, 1f);
    }

    /// <summary>The dab's weight at (u, v): 1 at the centre, easing to 0 at the radius.</summary>
    public static float Weight(Material material, float u, float v)
    {
        var c = material.GetVector("_Coordinate");
        float r = material.GetFloat("_Size");
        if (!(r > 0f)) return 0f;
        float d = MathF.Sqrt((u - c.X) * (u - c.X) + (v - c.Y) * (v - c.Y)) / r;
        if (d >= 1f) return 0f;
        float s = 1f - d;
        return s * s * (3f - 2f * s);
    }
}
