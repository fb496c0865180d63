using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// The headless graphics device: render textures are float arrays (four channels a texel, row 0 at v = 0)
/// and blit shaders run through their registered CPU form (<see cref="ICpuShader"/>); the brush stamp is
/// registered from the start. A material whose shader has no CPU form copies as it is, with one log line.
/// <para>
/// A plain copy between textures of one size does not copy at once: the destination reads through to
/// its source until either is written. When the source is then shaded in place (copy the map aside, blit
/// it back through a stamp), only the texels the stamp touches are saved for the copy, so a stamp costs
/// its footprint instead of two passes over a 1024 × 1024 float texture.
/// </para>
/// </summary>
public sealed class CpuGraphicsDevice : IGraphicsDevice
{
    private readonly ILog _log;
    private readonly Dictionary<string, ICpuShader> _shaders = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly List<RenderTexture> _live = new();
    private readonly float[] _texel = new float[4];

    public CpuGraphicsDevice(ILog log)
    {
        _log = log;
        Register(BrushStampShader.Name, new BrushStampShader());
    }

    public void Register(string shader, ICpuShader cpuForm) => _shaders[shader] = cpuForm;

    /// <summary>Textures that hold texels or read through to another, for tests of what the device keeps.</summary>
    public int LiveCount => _live.Count;

    // A texture's CPU side: its own texels, or a view of another texture with the texels saved where that one changed since.
    private sealed class Texels
    {
        public float[]? Own;
        public RenderTexture? Through;
        public readonly List<(int X0, int Y0, int X1, int Y1, float[] Saved)> Saved = new();
    }

    public void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        ICpuShader? shader = null;
        if (material is not null && !_shaders.TryGetValue(material.shader, out shader) && _reportedMissing.Add(material.shader))
            _log.Info($"graphics: the shader {material.shader} has no CPU form; blits through it copy as they are");

        bool sameSize = source.width == destination.width && source.height == destination.height;
        if (ReferenceEquals(source, destination))
        {
            if (shader is not null) ShadeInPlace(destination, shader, material!);
            return;
        }
        if (shader is null && sameSize)
        {
            Detach(destination);
            var d = Data(destination);
            d.Own = null;
            d.Saved.Clear();
            d.Through = Resolve(source);
            return;
        }
        if (shader is not null && sameSize && Data(source) is { Through: { } through, Saved.Count: 0 } && ReferenceEquals(through, destination))
        {
            // The source is an untouched view of the destination: its output outside the stamp is what the destination holds.
            ShadeInPlace(destination, shader, material!);
            return;
        }

        // The general case: a full pass, nearest texel when the sizes differ.
        var from = Materialise(source);
        Detach(destination);
        var dst = Data(destination);
        dst.Through = null;
        dst.Saved.Clear();
        dst.Own ??= new float[destination.width * destination.height * 4];
        var to = dst.Own;
        for (int y = 0; y < destination.height; y++)
        {
            int sy = sameSize ? y : Math.Min(source.height - 1, (int)((y + 0.5f) * source.height / destination.height));
            for (int x = 0; x < destination.width; x++)
            {
                int sx = sameSize ? x : Math.Min(source.width - 1, (int)((x + 0.5f) * source.width / destination.width));
                Array.Copy(from, (sy * source.width + sx) * 4, to, (y * destination.width + x) * 4, 4);
            }
        }
        if (shader is not null) Shade(destination, to, shader, material!);
    }

    public void Discard(RenderTexture texture)
    {
        if (texture.DeviceData is not Texels d) return;
        // Views of it keep what it holds; a view itself simply stops reading through.
        if (d.Through is not null) { d.Through = null; d.Saved.Clear(); d.Own = null; }
    }

    public void Release(RenderTexture texture)
    {
        if (texture.DeviceData is not Texels) return;
        Detach(texture);
        texture.DeviceData = null;
        _live.Remove(texture);
    }

    public Vector4 ReadTexel(RenderTexture texture, int x, int y)
    {
        if ((uint)x >= (uint)texture.width || (uint)y >= (uint)texture.height) throw new ArgumentOutOfRangeException(nameof(x));
        for (var t = texture; t.DeviceData is Texels d;)
        {
            foreach (var s in d.Saved)
                if (x >= s.X0 && x < s.X1 && y >= s.Y0 && y < s.Y1)
                {
                    int i = ((y - s.Y0) * (s.X1 - s.X0) + (x - s.X0)) * 4;
                    return new Vector4(s.Saved[i], s.Saved[i + 1], s.Saved[i + 2], s.Saved[i + 3]);
                }
            if (d.Own is { } own)
            {
                int i = (y * t.width + x) * 4;
                return new Vector4(own[i], own[i + 1], own[i + 2], own[i + 3]);
            }
            if (d.Through is null) break;
            t = d.Through;
        }
        return Vector4.Zero;
    }

    private Texels Data(RenderTexture t)
    {
        if (t.DeviceData is Texels d) return d;
        d = new Texels();
        t.DeviceData = d;
        _live.Add(t);
        return d;
    }

    // The texture whose texels a view finally reads (a view of a view reads the first one's source).
    private RenderTexture Resolve(RenderTexture t)
    {
        if (t.DeviceData is Texels { Through: { } through, Saved.Count: 0, Own: null }) return Resolve(through);
        if (t.DeviceData is Texels { Through: not null }) Materialise(t);
        return t;
    }

    // The texture's texels as an array of its own, made from what it reads through to.
    private float[] Materialise(RenderTexture t)
    {
        var d = Data(t);
        if (d.Own is not null && d.Through is null) return d.Own;
        var own = new float[t.width * t.height * 4];
        if (d.Through is { } through) Array.Copy(Materialise(through), own, own.Length);
        foreach (var s in d.Saved)
            for (int y = s.Y0; y < s.Y1; y++)
                Array.Copy(s.Saved, (y - s.Y0) * (s.X1 - s.X0) * 4, own, (y * t.width + s.X0) * 4, (s.X1 - s.X0) * 4);
        d.Own = own;
        d.Through = null;
        d.Saved.Clear();
        return own;
    }

    // Before a texture changes as a whole, every view of it takes its own copy.
    private void Detach(RenderTexture changing)
    {
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].DeviceData is Texels { Through: { } through } && ReferenceEquals(through, changing))
                Materialise(_live[i]);
    }

    private void ShadeInPlace(RenderTexture target, ICpuShader shader, Material material)
    {
        var own = Materialise(target);
        var (x0, y0, x1, y1) = Clip(shader.Footprint(material, target.width, target.height), target);
        if (x0 >= x1 || y0 >= y1) return;
        // Views of the target keep the texels about to change.
        for (int i = 0; i < _live.Count; i++)
        {
            if (_live[i].DeviceData is not Texels { Through: { } through } view || !ReferenceEquals(through, target)) continue;
            if (view.Saved.Count > 0) { Materialise(_live[i]); continue; }
            var saved = new float[(x1 - x0) * (y1 - y0) * 4];
            for (int y = y0; y < y1; y++)
                Array.Copy(own, (y * target.width + x0) * 4, saved, (y - y0) * (x1 - x0) * 4, (x1 - x0) * 4);
            view.Saved.Add((x0, y0, x1, y1, saved));
        }
        ShadeRect(target, own, shader, material, x0, y0, x1, y1);
    }

    private void Shade(RenderTexture target, float[] texels, ICpuShader shader, Material material)
    {
        var (x0, y0, x1, y1) = Clip(shader.Footprint(material, target.width, target.height), target);
        ShadeRect(target, texels, shader, material, x0, y0, x1, y1);
    }

    private void ShadeRect(RenderTexture target, float[] texels, ICpuShader shader, Material material, int x0, int y0, int x1, int y1)
    {
        var texel = _texel.AsSpan();
        for (int y = y0; y < y1; y++)
        {
            float v = (y + 0.5f) / target.height;
            for (int x = x0; x < x1; x++)
            {
                int i = (y * target.width + x) * 4;
                texels.AsSpan(i, 4).CopyTo(texel);
                shader.Shade(material, (x + 0.5f) / target.width, v, texel);
                texel.CopyTo(texels.AsSpan(i, 4));
            }
        }
    }

    private static (int, int, int, int) Clip((int X0, int Y0, int X1, int Y1) r, RenderTexture t) =>
        (Math.Max(0, r.X0), Math.Max(0, r.Y0), Math.Min(t.width, r.X1), Math.Min(t.height, r.Y1));
}
