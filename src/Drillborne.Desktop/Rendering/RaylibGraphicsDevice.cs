using System.Numerics;
using Drillborne.Engine;
using Raylib_cs;
using RenderTexture = Drillborne.Engine.RenderTexture;
using Material = Drillborne.Engine.Material;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The window's graphics device: engine render textures become framebuffers with a four-channel 32-bit
/// float colour texture (made on first use, cleared to zero), and blits draw the whole source over the
/// whole destination through GLSL 330 shaders written here, without blending. A blit shader gets the
/// material's floats and vectors as uniforms of the same names. A shader that does not compile, or one
/// the device does not know, copies as it is, said once in the log.
/// </summary>
internal sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The brush stamp, as BrushStampShader computes it on the CPU: a soft round dab added and kept within 0 to 1.
    private const string StampFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 _Coordinate;
        uniform float _Size;
        uniform float _Strength;
        uniform vec4 Color;
        out vec4 finalColor;
        void main()
        {
            vec4 previous = texture(texture0, fragTexCoord);
            float d = _Size > 0.0 ? length(fragTexCoord - _Coordinate.xy) / _Size : 1.0;
            float s = clamp(1.0 - d, 0.0, 1.0);
            float w = s * s * (3.0 - 2.0 * s);
            finalColor = clamp(previous + Color * (w * _Strength), 0.0, 1.0);
        }
        """;

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private sealed class Target
    {
        public RenderTexture2D Texture;

        /// <summary>A copy not made yet: this texture reads as <see cref="Through"/> does, except inside <see cref="Own"/>.</summary>
        public RenderTexture? Through;

        /// <summary>The texels (x0, y0, x1, y1) it already holds itself, from before its source changed there.</summary>
        public (int X0, int Y0, int X1, int Y1)? Own;
    }

    private readonly ILog _log;
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ICpuShader> _footprints = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Shader _copy;
    private readonly List<RenderTexture> _made = new();

    public RaylibGraphicsDevice(ILog log)
    {
        _log = log;
        _copy = Compile("copy", CopyFragment);
        var stamp = Compile(BrushStampShader.Name, StampFragment);
        if (Raylib.IsShaderValid(stamp))
        {
            _shaders[BrushStampShader.Name] = stamp;
            _footprints[BrushStampShader.Name] = new BrushStampShader();
        }
    }

    private Shader Compile(string name, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, fragment);
        if (!Raylib.IsShaderValid(shader)) _log.Error($"graphics: the {name} shader did not compile");
        return shader;
    }

    /// <summary>
    /// True while this device has not made the texture: made now, it would be cleared, so it reads (0, 0, 0, 0)
    /// everywhere. A draw that would only read it can do without (the showroom floor's painted tracks: no
    /// track draws as no splat map does), and its making (a 1024 × 1024 float texture cleared, about 20 ms
    /// on a software renderer) waits for the first blit into it, after the first frame.
    /// </summary>
    public bool ReadsBlank(RenderTexture texture) => texture.DeviceData is not Target;

    /// <summary>The GPU texture of an engine render texture, made if it has none yet, with every copy into it done.</summary>
    public Texture2D TextureOf(RenderTexture texture)
    {
        Materialise(texture);
        return Ensure(texture).Texture.Texture;
    }

    /// <summary>
    /// A plain copy between textures of one size is put off: the destination reads through to its source.
    /// When that source is then stamped through its copy (the track painting's copy-aside-and-back), only the
    /// stamp's footprint is copied and shaded; the result is the same texels as two full passes, at the cost
    /// of the dab instead of two 1024 × 1024 float passes a wheel on a software renderer.
    /// </summary>
    public void Blit(RenderTexture source, RenderTexture destination, Material? material)
    {
        Shader shader = _copy;
        if (material is not null && !_shaders.TryGetValue(material.shader, out shader))
        {
            if (_reported.Add(material.shader)) _log.Info($"graphics: no shader {material.shader} in the window; blits through it copy as they are");
            shader = _copy;
            material = null;
        }
        if (ReferenceEquals(source, destination))
        {
            // A framebuffer cannot read its own texture: go through a copy.
            var aside = new RenderTexture(source.width, source.height, 0, source.format);
            Blit(source, aside, null);
            Blit(aside, destination, material);
            Release(aside);
            return;
        }
        bool sameSize = source.width == destination.width && source.height == destination.height;
        if (material is null && sameSize)
        {
            Materialise(source);
            Detach(destination);
            var d = Ensure(destination);
            d.Through = source;
            d.Own = null;
            return;
        }
        var from = Ensure(source);
        if (material is not null && sameSize && ReferenceEquals(from.Through, destination) && from.Own is null
            && _footprints.TryGetValue(material.shader, out var cpu))
        {
            var r = Clip(cpu.Footprint(material, destination.width, destination.height), destination);
            if (r.X0 >= r.X1 || r.Y0 >= r.Y1) return;
            Materialise(destination);
            DetachExcept(destination, source);
            Draw(destination, source, _copy, null, r);
            from.Own = r;
            Draw(source, destination, shader, material, r);
            return;
        }
        Materialise(source);
        Detach(destination);
        Ensure(destination).Through = null;
        Draw(source, destination, shader, material, null);
    }

    // Draws the source over the destination through the shader, within the texel rectangle when one is given.
    private void Draw(RenderTexture source, RenderTexture destination, Shader shader, Material? material, (int X0, int Y0, int X1, int Y1)? within)
    {
        var from = Ensure(source).Texture;
        var to = Ensure(destination).Texture;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(to);
        Rlgl.DisableColorBlend();
        if (within is { } r)
        {
            // Texel rows count from v = 0, as the framebuffer's do.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
        }
        bool custom = Raylib.IsShaderValid(shader);
        if (custom)
        {
            Raylib.BeginShaderMode(shader);
            if (material is not null) SetUniforms(shader, material);
        }
        // A negative source height keeps the source's rows where they were (texture coordinate v up).
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, source.width, -source.height),
            new Rectangle(0, 0, destination.width, destination.height), Vector2.Zero, 0f, Color.White);
        if (custom) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        if (within is not null) Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    // Makes the copies that read through to this texture, before it changes.
    private void Detach(RenderTexture changing) => DetachExcept(changing, null);

    private void DetachExcept(RenderTexture changing, RenderTexture? except)
    {
        foreach (var t in _made.ToArray())
            if (!ReferenceEquals(t, except) && t.DeviceData is Target { Through: { } through } && ReferenceEquals(through, changing))
                Materialise(t);
    }

    // Does a put-off copy: all of the source, or the bands around the texels already held.
    private void Materialise(RenderTexture texture)
    {
        if (texture.DeviceData is not Target { Through: { } through } t) return;
        Materialise(through);
        if (t.Own is not { } own) Draw(through, texture, _copy, null, null);
        else
        {
            int w = texture.width, h = texture.height;
            foreach (var band in new[] { (0, 0, w, own.Y0), (0, own.Y1, w, h), (0, own.Y0, own.X0, own.Y1), (own.X1, own.Y0, w, own.Y1) })
                if (band.Item1 < band.Item3 && band.Item2 < band.Item4) Draw(through, texture, _copy, null, band);
        }
        t.Through = null;
        t.Own = null;
    }

    private static (int X0, int Y0, int X1, int Y1) Clip((int X0, int Y0, int X1, int Y1) r, RenderTexture t) =>
        (Math.Max(0, r.X0), Math.Max(0, r.Y0), Math.Min(t.width, r.X1), Math.Min(t.height, r.Y1));

    private static void SetUniforms(Shader shader, Material material)
    {
        foreach (var (name, value) in material.Floats)
        {
            int at = Raylib.GetShaderLocation(shader, name);
            if (at >= 0) Raylib.SetShaderValue(shader, at, value, ShaderUniformDataType.Float);
        }
        int colour = Raylib.GetShaderLocation(shader, "Color");
        if (colour >= 0 && !material.HasVector("Color")) Raylib.SetShaderValue(shader, colour, BrushStampShader.DefaultColour, ShaderUniformDataType.Vec4);
        foreach (var (name, value) in material.Vectors)
        {
            int at = Raylib.GetShaderLocation(shader, name);
            if (at >= 0) Raylib.SetShaderValue(shader, at, value, ShaderUniformDataType.Vec4);
        }
    }

    public void Discard(RenderTexture texture)
    {
        // A put-off copy into it need not be made any more.
        if (texture.DeviceData is Target t) (t.Through, t.Own) = (null, null);
    }

    public void Release(RenderTexture texture)
    {
        if (texture.DeviceData is not Target t) return;
        Detach(texture);
        Raylib.UnloadRenderTexture(t.Texture);
        texture.DeviceData = null;
        _made.Remove(texture);
    }

    public Vector4 ReadTexel(RenderTexture texture, int x, int y)
    {
        if ((uint)x >= (uint)texture.width || (uint)y >= (uint)texture.height) throw new ArgumentOutOfRangeException(nameof(x));
        var image = Raylib.LoadImageFromTexture(TextureOf(texture));
        try
        {
            // The read-back image's first row is the texture's row at v = 0.
            var texels = (float*)image.Data;
            int i = (y * texture.width + x) * 4;
            return new Vector4(texels[i], texels[i + 1], texels[i + 2], texels[i + 3]);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private Target Ensure(RenderTexture texture)
    {
        if (texture.DeviceData is Target t) return t;
        var format = texture.format == RenderTextureFormat.ARGBFloat ? PixelFormat.UncompressedR32G32B32A32 : PixelFormat.UncompressedR8G8B8A8;
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint id = Rlgl.LoadTexture(null, texture.width, texture.height, format, 1);
        Rlgl.FramebufferAttach(fbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo)) _log.Error($"graphics: the framebuffer of {texture.name} is not complete");
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = format },
        };
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        t = new Target { Texture = target };
        texture.DeviceData = t;
        _made.Add(texture);
        return t;
    }

    public void Dispose()
    {
        foreach (var texture in _made.ToArray()) Release(texture);
        foreach (var shader in _shaders.Values) Raylib.UnloadShader(shader);
        if (Raylib.IsShaderValid(_copy)) Raylib.UnloadShader(_copy);
    }
}
