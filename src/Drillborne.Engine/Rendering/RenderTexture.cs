namespace Drillborne.Engine;

/// <summary>
/// A texture that blits draw into (see <see cref="Graphics"/>); a material names it as a texture property
/// (<see cref="Material.SetTexture(string, RenderTexture)"/>). Texel (0, 0) is at texture coordinate (0, 0).
/// Its contents live where the world's graphics device keeps them: on the GPU in the window, in
/// <see cref="ReadTexel"/>-able floats headless. A new one reads (0, 0, 0, 0) everywhere.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGBFloat)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        this.width = width;
        this.height = height;
        this.depth = depth;
        this.format = format;
    }

    public readonly int width, height;

    /// <summary>Bits of depth buffer (0: none).</summary>
    public readonly int depth;

    public readonly RenderTextureFormat format;

    public string name = "render texture";

    /// <summary>Raised by every blit into it, so that a renderer knows when its copy is out of date.</summary>
    public int Version { get; internal set; }

    /// <summary>Set once its device let it go; a released texture is not drawn into again.</summary>
    public bool IsReleased { get; internal set; }

    /// <summary>Whatever its graphics device keeps for this texture (the GPU handle, or the CPU texels); for the device alone.</summary>
    public object? DeviceData { get; set; }

    /// <summary>The texel's four channels as the device holds them now (the window's device reads back from the GPU).</summary>
    public System.Numerics.Vector4 ReadTexel(Graphics graphics, int x, int y) => graphics.Device.ReadTexel(this, x, y);
}
