using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// A shared drawing asset with named properties: colours, floats, vectors and textures (by name).
/// The desktop renderer reads "_BaseColor" as the surface colour, and a render texture "_Splat" on a
/// ground material as the marks painted into it; blit shaders read their own properties (for example
/// "_Coordinate", "_Strength" and "_Size"), in the window as uniforms of the same names.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Colour> _colours = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture> _renderTextures = new(StringComparer.Ordinal);

    public Material(string name, string shader = "lit")
    {
        this.name = name;
        this.shader = shader;
    }

    public string name;
    public string shader;

    public Colour color
    {
        get => GetColor("_BaseColor");
        set => SetColor("_BaseColor", value);
    }

    // The surface colour, set and read every frame by the ground and by every draw, is kept apart from
    // the other colours so that neither needs the name hashed.
    private const string BaseColour = "_BaseColor";
    private Colour _base;
    private bool _hasBase;

    private static bool IsBase(string property) => ReferenceEquals(property, BaseColour) || property == BaseColour;

    public void SetColor(string property, Colour value)
    {
        if (IsBase(property)) (_base, _hasBase) = (value, true);
        else _colours[property] = value;
    }

    public Colour GetColor(string property) =>
        IsBase(property) ? (_hasBase ? _base : Colour.White) : _colours.TryGetValue(property, out var c) ? c : Colour.White;

    public bool HasColor(string property) => IsBase(property) ? _hasBase : _colours.ContainsKey(property);

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetVector(string property, Vector4 value) => _vectors[property] = value;
    public Vector4 GetVector(string property) => _vectors.TryGetValue(property, out var v) ? v : Vector4.Zero;
    public bool HasVector(string property) => _vectors.ContainsKey(property);
    public bool HasFloat(string property) => _floats.ContainsKey(property);

    /// <summary>Every float and vector property, for a device that hands them to a shader.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public void SetTexture(string property, string texture) => _textures[property] = texture;
    public string? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    /// <summary>Names a render texture as a texture property (the ground's "_Splat").</summary>
    public void SetTexture(string property, RenderTexture texture) => _renderTextures[property] = texture;
    public RenderTexture? GetRenderTexture(string property) => _renderTextures.TryGetValue(property, out var t) ? t : null;

    public Material Copy()
    {
        var m = new Material(name, shader) { _base = _base, _hasBase = _hasBase };
        foreach (var (k, v) in _colours) m._colours[k] = v;
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _vectors) m._vectors[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        foreach (var (k, v) in _renderTextures) m._renderTextures[k] = v;
        return m;
    }
}
