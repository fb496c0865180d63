using System.Numerics;
using System.Runtime.InteropServices;

namespace Drillborne.Engine;

/// <summary>
/// The painting stamp: adds a round, soft-edged dab to the texture it is blitted over. Properties:
/// "_Coordinate" (x, y: the dab's centre in texture coordinates), "_Size" (its radius in texture
/// coordinates), "_Strength" (how much one dab adds at its centre) and "Color" (what it adds, red when
/// unset). Channels stay between 0 and 1, so a spot stamped again and again saturates instead of growing.
/// The window runs the same arithmetic in GLSL.
/// </summary>
public sealed class BrushStampShader : ICpuStamp
{
    public const string Name = "Drillborne/BrushStamp";

    public static readonly Vector4 DefaultColour = new(1, 0, 0, 1);

    // Captured as A = (centre u, centre v, radius, strength), B = colour.
    public StampParameters Capture(Material material)
    {
        var c = material.GetVector("_Coordinate");
        var colour = material.HasVector("Color") ? material.GetVector("Color") : DefaultColour;
        return new StampParameters(new Vector4(c.X, c.Y, material.GetFloat("_Size"), material.GetFloat("_Strength")), colour);
    }

    public (int X0, int Y0, int X1, int Y1) Footprint(Material material, int width, int height) => Footprint(Capture(material), width, height);

    public (int X0, int Y0, int X1, int Y1) Footprint(in StampParameters stamp, int width, int height)
    {
        var c = stamp.A;
        float r = MathF.Max(0f, c.Z);
        return ((int)MathF.Floor((c.X - r) * width), (int)MathF.Floor((c.Y - r) * height),
                (int)MathF.Ceiling((c.X + r) * width) + 1, (int)MathF.Ceiling((c.Y + r) * height) + 1);
    }

    public void Shade(Material material, float u, float v, Span<float> rgba) => Shade(Capture(material), u, v, rgba);

    public void Shade(in StampParameters stamp, float u, float v, Span<float> rgba)
    {
        float w = Weight(stamp.A, u, v);
        if (w <= 0f) return;
        var colour = stamp.B;
        float amount = w * stamp.A.W;
        rgba[0] = Math.Clamp(rgba[0] + colour.X * amount, 0f, 1f);
        rgba[1] = Math.Clamp(rgba[1] + colour.Y * amount, 0f, 1f);
        rgba[2] = Math.Clamp(rgba[2] + colour.Z * amount, 0f, 1f);
        rgba[3] = Math.Clamp(rgba[3] + colour.W * amount, 0f, 1f);
    }

    public void ShadeRect(in StampParameters stamp, float[] texels, int width, int height, int x0, int y0, int x1, int y1)
    {
        // The arithmetic of Shade and Weight, term for term, over the rectangle (channels stay within 0 and 1,
        // so the vector clamp gives what the per-channel one does).
        var a = stamp.A;
        float r = a.Z;
        if (!(r > 0f)) return;
        var colour = stamp.B;
        var all = MemoryMarshal.Cast<float, Vector4>(texels.AsSpan(0, width * height * 4));
        for (int y = y0; y < y1; y++)
        {
            float v = (y + 0.5f) / height;
            float dy2 = (v - a.Y) * (v - a.Y);
            var row = all.Slice(y * width, width);
            for (int x = x0; x < x1; x++)
            {
                float u = (x + 0.5f) / width;
                float d = MathF.Sqrt((u - a.X) * (u - a.X) + dy2) / r;
                if (d >= 1f) continue;
                float s = 1f - d;
                float amount = s * s * (3f - 2f * s) * a.W;
                row[x] = Vector4.Clamp(row[x] + colour * amount, Vector4.Zero, Vector4.One);
            }
        }
    }

    // (centre u, centre v, radius) in x, y, z.
    private static float Weight(Vector4 c, float u, float v)
    {
        float r = c.Z;
        if (!(r > 0f)) return 0f;
        float d = MathF.Sqrt((u - c.X) * (u - c.X) + (v - c.Y) * (v - c.Y)) / r;
        if (d >= 1f) return 0f;
        float s = 1f - d;
        return s * s * (3f - 2f * s);
    }
}
