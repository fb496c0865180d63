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
