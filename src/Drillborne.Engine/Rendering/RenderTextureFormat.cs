namespace Drillborne.Engine;

/// <summary>What one texel of a render texture holds.</summary>
public enum RenderTextureFormat
{
    /// <summary>Four 8-bit channels (0 to 1).</summary>
    ARGB32,

    /// <summary>Four 32-bit float channels; values outside 0 to 1 are kept.</summary>
    ARGBFloat,
}
