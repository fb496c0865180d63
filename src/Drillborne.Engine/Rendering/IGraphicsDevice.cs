using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// What carries out <see cref="Graphics"/>' calls: the window's GPU, or the CPU headless
/// (<see cref="CpuGraphicsDevice"/>). Calls arrive on the main loop in the order the behaviours made them.
/// </summary>
public interface IGraphicsDevice
{
    /// <summary>
    /// Draws all of <paramref name="source"/> over all of <paramref name="destination"/> through
    /// <paramref name="material"/>'s shader (with its named properties; the source is its input texture),
    /// or copies it as it is when the material is null. Sizes may differ: the source is stretched.
    /// </summary>
    void Blit(RenderTexture source, RenderTexture destination, Material? material);

    /// <summary>The texture's contents are no longer wanted (a temporary handed back): the device may drop them, and any copy it put off.</summary>
    void Discard(RenderTexture texture);

    /// <summary>Lets go of whatever the texture held; it reads as released afterwards.</summary>
    void Release(RenderTexture texture);

    /// <summary>One texel's four channels, for tests and checks; (0, 0, 0, 0) for a texture never drawn into.</summary>
    Vector4 ReadTexel(RenderTexture texture, int x, int y);
}
