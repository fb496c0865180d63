using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// The headless graphics device: render textures are float arrays (four channels a texel, row 0 at v = 0)
/// and blit shaders run through their registered CPU form (<see cref="ICpuShader"/>); the brush stamp is
/// registered from the start. A material whose shader has no CPU form copies as it is, with one log line.
/// <para>
/// Nothing is computed before it is read. A plain copy between textures of one size reads through to its
/// source; a stamp (<see cref="ICpuStamp"/>) blitted over a texture, in place or through such a copy of it,
/// joins the texture's list of stamps, and a copy remembers how many of them it saw. The stamps are drawn,
/// in order and with the same arithmetic, when the texture or a copy of it is read, when the texture is
/// overwritten while a copy still reads it, or when the list reaches <see cref="PendingLimit"/>; a texture
/// let go unread (the track map of a screen that closes) never pays for them.
/// </para>
/// </summary>
public sealed class CpuGraphicsDevice : IGraphicsDevice
{
    /// <summary>Stamps a texture keeps undrawn at most; the next one draws them first.</summary>
    public const int PendingLimit = 16384;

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

    private readonly record struct Dab(ICpuStamp Stamp, StampParameters Parameters, int X0, int Y0, int X1, int Y1);

    // A texture's CPU side: its own texels (null: all zero) and the stamps still to draw over them, or a
    // view of another texture: that one's texels and the first SeenPending of its stamps.
    private sealed class Texels
    {
        public float[]? Own;
        public RenderTexture? Through;
        public int SeenPending;
        public readonly List<Dab> Pending = new();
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
            var from = Resolve(source);
            if (ReferenceEquals(from, destination)) return; // a view of the destination as it is: nothing changes
            Detach(destination);
            var d = Data(destination);
            d.Own = null;
            d.Pending.Clear();
            d.Through = from;
            d.SeenPending = Data(from).Pending.Count;
            return;
        }
        if (shader is not null && sameSize && Data(source) is { Through: { } through } view && ReferenceEquals(through, destination)
            && view.SeenPending == Data(destination).Pending.Count)
        {
            // The source is a view of the destination as it is now: its output outside the stamp is what the destination holds.
            ShadeInPlace(destination, shader, material!);
            return;
        }

        // The general case: a full pass, nearest texel when the sizes differ.
        var texels = Materialise(source);
        Detach(destination);
        var dst = Data(destination);
        dst.Through = null;
        dst.Pending.Clear();
        dst.Own ??= new float[destination.width * destination.height * 4];
        var to = dst.Own;
        for (int y = 0; y < destination.height; y++)
        {
            int sy = sameSize ? y : Math.Min(source.height - 1, (int)((y + 0.5f) * source.height / destination.height));
            for (int x = 0; x < destination.width; x++)
            {
                int sx = sameSize ? x : Math.Min(source.width - 1, (int)((x + 0.5f) * source.width / destination.width));
                Array.Copy(texels, (sy * source.width + sx) * 4, to, (y * destination.width + x) * 4, 4);
            }
        }
        if (shader is not null) Shade(destination, to, shader, material!);
    }

    public void Discard(RenderTexture texture)
    {
        if (texture.DeviceData is not Texels d) return;
        // Views of it keep what it holds; a view itself simply stops reading through.
        if (d.Through is not null) { d.Through = null; d.SeenPending = 0; d.Own = null; }
    }

    public void Release(RenderTexture texture)
    {
        if (texture.DeviceData is not Texels d) return;
        Detach(texture);
        d.Pending.Clear();
        texture.DeviceData = null;
        _live.Remove(texture);
    }

    public Vector4 ReadTexel(RenderTexture texture, int x, int y)
    {
        if ((uint)x >= (uint)texture.width || (uint)y >= (uint)texture.height) throw new ArgumentOutOfRangeException(nameof(x));
        if (texture.DeviceData is not Texels d) return Vector4.Zero;
        var owner = texture;
        int seen = d.Pending.Count;
        if (d.Through is { } through) { owner = through; seen = d.SeenPending; }
        var o = Data(owner);
        var texel = _texel.AsSpan();
        texel.Clear();
        int i = (y * owner.width + x) * 4;
        if (o.Own is { } own) own.AsSpan(i, 4).CopyTo(texel);
        float u = (x + 0.5f) / owner.width, v = (y + 0.5f) / owner.height;
        for (int k = 0; k < seen; k++)
        {
            var dab = o.Pending[k];
            if (x >= dab.X0 && x < dab.X1 && y >= dab.Y0 && y < dab.Y1) dab.Stamp.Shade(dab.Parameters, u, v, texel);
        }
        return new Vector4(texel[0], texel[1], texel[2], texel[3]);
    }

    private Texels Data(RenderTexture t)
    {
        if (t.DeviceData is Texels d) return d;
        d = new Texels();
        t.DeviceData = d;
        _live.Add(t);
        return d;
    }

    // The texture whose texels a copy of this one can read: its source when it is a view that saw all of
    // that one's stamps, else itself (a view that lags behind takes its own texels first).
    private RenderTexture Resolve(RenderTexture t)
    {
        if (t.DeviceData is not Texels { Through: { } through } d) return t;
        if (d.SeenPending == Data(through).Pending.Count) return through;
        Materialise(t);
        return t;
    }

    // The texture's texels as an array of its own, with every stamp it saw drawn.
    private float[] Materialise(RenderTexture t)
    {
        var d = Data(t);
        if (d.Through is { } through)
        {
            var source = Data(through);
            var own = new float[t.width * t.height * 4];
            if (source.Own is { } from) Array.Copy(from, own, own.Length);
            for (int k = 0; k < d.SeenPending; k++) Draw(source.Pending[k], own, t.width, t.height);
            d.Own = own;
            d.Through = null;
            d.SeenPending = 0;
            return own;
        }
        d.Own ??= new float[t.width * t.height * 4];
        if (d.Pending.Count > 0) DrawPending(t, d);
        return d.Own;
    }

    // Draws a texture's stamps; the views that saw fewer of them take their own texels first.
    private void DrawPending(RenderTexture t, Texels d)
    {
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].DeviceData is Texels { Through: { } through } view && ReferenceEquals(through, t) && view.SeenPending < d.Pending.Count)
                Materialise(_live[i]);
        d.Own ??= new float[t.width * t.height * 4];
        foreach (var dab in d.Pending) Draw(dab, d.Own, t.width, t.height);
        d.Pending.Clear();
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].DeviceData is Texels { Through: { } through } view && ReferenceEquals(through, t)) view.SeenPending = 0;
    }

    private static void Draw(in Dab dab, float[] texels, int width, int height) =>
        dab.Stamp.ShadeRect(dab.Parameters, texels, width, height, dab.X0, dab.Y0, dab.X1, dab.Y1);

    // Before a texture changes as a whole, every view of it takes its own copy.
    private void Detach(RenderTexture changing)
    {
        for (int i = 0; i < _live.Count; i++)
            if (_live[i].DeviceData is Texels { Through: { } through } && ReferenceEquals(through, changing))
                Materialise(_live[i]);
    }

    private void ShadeInPlace(RenderTexture target, ICpuShader shader, Material material)
    {
        if (shader is ICpuStamp stamp)
        {
            var parameters = stamp.Capture(material);
            var (sx0, sy0, sx1, sy1) = Clip(stamp.Footprint(parameters, target.width, target.height), target);
            if (sx0 >= sx1 || sy0 >= sy1) return;
            var d = Data(target);
            if (d.Through is not null) Materialise(target);
            if (d.Pending.Count >= PendingLimit) DrawPending(target, d);
            d.Pending.Add(new Dab(stamp, parameters, sx0, sy0, sx1, sy1));
            return;
        }
        var own = Materialise(target);
        var (x0, y0, x1, y1) = Clip(shader.Footprint(material, target.width, target.height), target);
        if (x0 >= x1 || y0 >= y1) return;
        Detach(target);
        ShadeRect(target, own, shader, material, x0, y0, x1, y1);
    }

    private void Shade(RenderTexture target, float[] texels, ICpuShader shader, Material material)
    {
        var (x0, y0, x1, y1) = Clip(shader.Footprint(material, target.width, target.height), target);
        if (shader is ICpuStamp stamp) { stamp.ShadeRect(stamp.Capture(material), texels, target.width, target.height, x0, y0, x1, y1); return; }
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
