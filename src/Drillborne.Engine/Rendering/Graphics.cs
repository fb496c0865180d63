namespace Drillborne.Engine;

/// <summary>
/// A world's render-texture work: full-texture copies through a material (<see cref="Blit"/>) and a pool
/// of temporary render textures. One per world (<see cref="Of"/>); headless it computes on the CPU, in the
/// window the desktop puts its GPU device in <see cref="Device"/>. With <see cref="record"/> on, every
/// blit is also kept with the material's properties as they were, for tests.
/// </summary>
public sealed class Graphics
{
    /// <summary>Released temporaries kept for reuse; beyond these the oldest is let go.</summary>
    public const int PoolLimit = 4;

    private readonly List<RenderTexture> _free = new();
    private readonly List<BlitRecord> _recorded = new();

    public Graphics(IGraphicsDevice device) => Device = device;

    public IGraphicsDevice Device { get; set; }

    public bool record;

    /// <summary>The blits made while <see cref="record"/> was on, oldest first.</summary>
    public IReadOnlyList<BlitRecord> Recorded => _recorded;

    public void ClearRecorded() => _recorded.Clear();

    /// <summary>Temporaries handed back and waiting for reuse.</summary>
    public int PooledCount => _free.Count;

    /// <summary>The world's graphics, made with a CPU device the first time it is asked for.</summary>
    public static Graphics Of(World world)
    {
        var g = world.Slots.Get<Graphics>();
        if (g is not null) return g;
        g = new Graphics(new CpuGraphicsDevice(world.Log));
        world.Slots.Set(g);
        return g;
    }

    /// <summary>Draws all of <paramref name="source"/> over all of <paramref name="destination"/> through the material (a plain copy without one).</summary>
    public void Blit(RenderTexture source, RenderTexture destination, Material? material = null)
    {
        if (source.IsReleased || destination.IsReleased)
            throw new InvalidOperationException("blit with a released render texture");
        if (record) _recorded.Add(BlitRecord.Of(source, destination, material));
        Device.Blit(source, destination, material);
        destination.Version++;
    }

    /// <summary>A render texture of that size and kind from the pool (its contents are not defined), or a new one.</summary>
    public RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGBFloat)
    {
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var t = _free[i];
            if (t.width != width || t.height != height || t.depth != depth || t.format != format) continue;
            _free.RemoveAt(i);
            return t;
        }
        return new RenderTexture(width, height, depth, format) { name = "temporary" };
    }

    /// <summary>Hands a temporary back to the pool; the pool keeps at most <see cref="PoolLimit"/>.</summary>
    public void ReleaseTemporary(RenderTexture texture)
    {
        if (texture.IsReleased || _free.Contains(texture)) return;
        Device.Discard(texture);
        _free.Add(texture);
        if (_free.Count <= PoolLimit) return;
        var oldest = _free[0];
        _free.RemoveAt(0);
        Release(oldest);
    }

    /// <summary>Lets go of a render texture for good.</summary>
    public void Release(RenderTexture texture)
    {
        if (texture.IsReleased) return;
        _free.Remove(texture);
        Device.Release(texture);
        texture.IsReleased = true;
    }
}

/// <summary>One blit as it was asked for: the textures, the material's shader and its float and vector properties then.</summary>
public sealed record BlitRecord(
    RenderTexture Source,
    RenderTexture Destination,
    string? Shader,
    IReadOnlyDictionary<string, float> Floats,
    IReadOnlyDictionary<string, System.Numerics.Vector4> Vectors)
{
    internal static BlitRecord Of(RenderTexture source, RenderTexture destination, Material? material) =>
        new(source, destination, material?.shader,
            material is null ? new Dictionary<string, float>() : new Dictionary<string, float>(material.Floats),
            material is null ? new Dictionary<string, System.Numerics.Vector4>() : new Dictionary<string, System.Numerics.Vector4>(material.Vectors));
}
