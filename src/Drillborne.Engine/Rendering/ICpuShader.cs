using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// The CPU form of a blit shader, for the headless device: the same arithmetic as the window's GLSL, one
/// texel at a time. A shader whose output differs from its input only inside a rectangle says so, and the
/// device shades only that rectangle.
/// </summary>
public interface ICpuShader
{
    /// <summary>
    /// The texels (inclusive lower, exclusive upper corner) whose output may differ from the input for these
    /// properties, on a destination of that size; the whole texture when it cannot tell.
    /// </summary>
    (int X0, int Y0, int X1, int Y1) Footprint(Material material, int width, int height);

    /// <summary>Shades one texel in place: <paramref name="rgba"/> holds the input and receives the output; (u, v) is its centre.</summary>
    void Shade(Material material, float u, float v, Span<float> rgba);
}

/// <summary>
/// A stamp: a shader whose properties fit in <see cref="StampParameters"/>, read once from the material.
/// The headless device keeps a texture's stamps as a list until something reads the texture, and a
/// texture let go unread never pays for them.
/// </summary>
public interface ICpuStamp : ICpuShader
{
    /// <summary>The material's properties as this stamp reads them.</summary>
    StampParameters Capture(Material material);

    /// <summary>The texels the stamp may change, as <see cref="ICpuShader.Footprint"/>.</summary>
    (int X0, int Y0, int X1, int Y1) Footprint(in StampParameters stamp, int width, int height);

    /// <summary>Shades one texel in place with the captured properties, as <see cref="ICpuShader.Shade"/>.</summary>
    void Shade(in StampParameters stamp, float u, float v, Span<float> rgba);

    /// <summary>
    /// Shades the texels of the rectangle (within the texture) of a width × height texture of four floats a
    /// texel, row 0 at v = 0; the same arithmetic as <see cref="ICpuShader.Shade"/> texel by texel.
    /// </summary>
    void ShadeRect(in StampParameters stamp, float[] texels, int width, int height, int x0, int y0, int x1, int y1);
}

/// <summary>A stamp's properties: two vectors, whose meaning is the stamp's own.</summary>
public readonly record struct StampParameters(Vector4 A, Vector4 B);
