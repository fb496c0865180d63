using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The 3D world at the graphics settings' resolution and look: the scene is drawn into a render texture of
/// <see cref="Screen.renderScale"/> × the play area's pixel size, which is then stretched (bilinear) over
/// the play area, through the post-processing shader while <see cref="Screen.postProcessing"/> is on and
/// as a plain copy while it is off. The 2D widgets are drawn afterwards at the window's full resolution.
/// <para>
/// The post-processing is two cheap passes: a soft bloom of bright spots worked out at a quarter of the resolution
/// from the picture of the frame before (<see cref="WorkOutGlow"/>), then one full-size pass adding it, with a
/// slight lift of contrast and saturation, a warm grade and a gentle vignette.
/// </para>
/// </summary>
public sealed class ScenePass : IDisposable
{
    /// <summary>The lowest render scale used; a smaller (or unusable) value in the settings reads as this or as 1.</summary>
    public const float MinScale = 0.25f;

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb, 1.0); }
        """;

    // The glow of bright spots, worked out at a quarter of the render texture's resolution along each side
    // (a sixteenth of its pixels): eight taps between texels (each one a bilinear average of four) on two
    // rings around each point, measured in the full texture's texels. The glow is soft, so the composite's
    // bilinear read of this smaller picture gives back nearly what working it out at every pixel gave (at
    // half the resolution the glow pass cost four times as much for a picture no one tells apart).
    private const string GlowFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 luma = vec3(0.2126, 0.7152, 0.0722);
        vec3 bright(vec2 uv)
        {
            vec3 c = texture(texture0, uv).rgb;
            return c * smoothstep(0.72, 1.0, dot(c, luma));
        }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 a = texel * 2.5, b = texel * 6.5;
            vec3 glow = bright(uv + vec2(a.x, a.y)) + bright(uv + vec2(-a.x, a.y)) + bright(uv + vec2(a.x, -a.y)) + bright(uv - a)
                      + bright(uv + vec2(b.x, 0.0)) + bright(uv - vec2(b.x, 0.0)) + bright(uv + vec2(0.0, b.y)) + bright(uv - vec2(0.0, b.y));
            finalColor = vec4(glow * 0.07, 1.0);
        }
        """;

    // The picture with its glow added, a slight lift of saturation and contrast, a warm grade and a vignette:
    // two texture reads a pixel.
    private const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D glow;
        out vec4 finalColor;
        const vec3 luma = vec3(0.2126, 0.7152, 0.0722);
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb + texture(glow, uv).rgb;
            float l = dot(c, luma);
            c = mix(vec3(l), c, 1.1);
            c = (c - 0.5) * 1.07 + 0.5;
            c *= vec3(1.045, 1.0, 0.93);
            vec2 d = (uv - 0.5) * vec2(1.0, 1.25);
            c *= mix(0.72, 1.0, smoothstep(0.78, 0.3, length(d)));
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;

    private readonly ILog _log;
    private readonly Shader _copy;
    private readonly Shader _post;
    private readonly Shader _glowShader;
    private readonly int _texelLoc, _glowLoc;
    private RenderTexture2D _target;
    private RenderTexture2D _glow;
    // The glow texture holds a glow for the render texture's size (worked out from the frame before, or
    // black); this frame's picture is to have its glow worked out after the swap.
    private bool _glowReady, _glowDue;

    public ScenePass(ILog log)
    {
        _log = log;
        _copy = Load("copy", CopyFragment);
        _post = Load("post-processing", PostFragment);
        _glowShader = Load("glow", GlowFragment);
        _texelLoc = Raylib.IsShaderValid(_glowShader) ? Raylib.GetShaderLocation(_glowShader, "texel") : -1;
        _glowLoc = Raylib.IsShaderValid(_post) ? Raylib.GetShaderLocation(_post, "glow") : -1;
    }

    /// <summary>The size in pixels of the render texture the world was last drawn into.</summary>
    public (int Width, int Height) TargetSize { get; private set; }

    /// <summary>The last frame went through the post-processing shader (false: a plain copy).</summary>
    public bool PostProcessed { get; private set; }

    /// <summary>The render scale a setting asks for, as used: 1 for NaN or more than 1, <see cref="MinScale"/> at least.</summary>
    public static float UsableScale(float scale) => float.IsNaN(scale) || scale >= 1f ? 1f : MathF.Max(scale, MinScale);

    /// <summary>The render texture's size for a play area of the given pixel size at a render scale.</summary>
    public static (int Width, int Height) TargetFor(float areaWidth, float areaHeight, float scale)
    {
        float s = UsableScale(scale);
        return (Math.Max(1, (int)MathF.Round(areaWidth * s)), Math.Max(1, (int)MathF.Round(areaHeight * s)));
    }

    /// <summary>Draws the world through the scene renderer into the play area, at the screen's render scale and look.</summary>
    public void Draw(SceneRenderer scene, World world, PlayArea area, Vector3 shake)
    {
        if (area.Scale <= 0) return;
        float px = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        var size = TargetFor(area.Width * px, area.Height * px, world.Screen.renderScale);
        if (size != TargetSize || _target.Id == 0)
        {
            Unload();
            _target = Smooth(Raylib.LoadRenderTexture(size.Width, size.Height));
            _glow = Smooth(Raylib.LoadRenderTexture(GlowSize(size.Width), GlowSize(size.Height)));
            TargetSize = size;
            _glowReady = false;
            _glowDue = false;
        }

        PostProcessed = world.Screen.postProcessing && Raylib.IsShaderValid(_post) && Raylib.IsShaderValid(_glowShader);
        // Render textures hold their rows bottom up: a source of negative height turns them the right way
        // (and keeps the glow's rows in the same order as the picture's, so both are read at the same place).
        var source = new Rectangle(0, 0, size.Width, -size.Height);
        if (PostProcessed && !_glowReady)
        {
            // No glow worked out from an earlier picture of this size yet: none this frame.
            Raylib.BeginTextureMode(_glow);
            Raylib.ClearBackground(Color.Black);
            Raylib.EndTextureMode();
            _glowReady = true;
        }
        if (!PostProcessed) _glowReady = false;

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Color.Black);
        scene.DrawInto(world, size.Width, size.Height, shake);
        Raylib.EndTextureMode();
        _glowDue = PostProcessed;

        // The composite writes opaque pixels over all of the play area: nothing is blended, so the software
        // renderer need not read what lies beneath.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var shader = PostProcessed ? _post : _copy;
        bool shaded = Raylib.IsShaderValid(shader);
        if (shaded)
        {
            Raylib.BeginShaderMode(shader);
            if (PostProcessed && _glowLoc >= 0) Raylib.SetShaderValueTexture(shader, _glowLoc, _glow.Texture);
        }
        var dest = new Rectangle(area.Left, area.Top, area.Width, area.Height);
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        if (shaded) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // The composite is handed to the rasteriser now (a flush, no wait), to be filled while the widgets
        // are set up over it, instead of when the buffers are swapped.
        scene.HandOver();
    }

    /// <summary>
    /// Works out the glow of bright spots of the picture just shown, for the next frame's composite; call
    /// once the frame's buffers have been swapped. The soft glow trails the picture by a frame, which no
    /// one sees. In exchange nothing is left for the software renderer to finish when the glow reads the
    /// picture (reading a render texture waits until every pass still being filled is done), and the next
    /// composite finds the glow done: one wait for the rasteriser a frame instead of two.
    /// </summary>
    public void WorkOutGlow()
    {
        if (!_glowDue) return;
        _glowDue = false;
        var size = TargetSize;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginTextureMode(_glow);
        Raylib.BeginShaderMode(_glowShader);
        if (_texelLoc >= 0) Raylib.SetShaderValue(_glowShader, _texelLoc, new Vector2(1f / size.Width, 1f / size.Height), ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, size.Width, -size.Height), new Rectangle(0, 0, _glow.Texture.Width, _glow.Texture.Height),
            Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The glow's size along one side for a render texture's: a quarter, at least one pixel.</summary>
    public static int GlowSize(int targetSide) => Math.Max(1, (targetSide + 3) / 4);

    private static RenderTexture2D Smooth(RenderTexture2D texture)
    {
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture.Texture, TextureWrap.Clamp);
        return texture;
    }

    private void Unload()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_glow.Id != 0) Raylib.UnloadRenderTexture(_glow);
        _target = default;
        _glow = default;
    }

    private Shader Load(string name, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(null, fragment);
        if (!Raylib.IsShaderValid(shader)) _log.Error($"renderer: the {name} shader did not compile; the world is drawn without it");
        return shader;
    }

    public void Dispose()
    {
        Unload();
        if (Raylib.IsShaderValid(_glowShader)) Raylib.UnloadShader(_glowShader);
        if (Raylib.IsShaderValid(_post)) Raylib.UnloadShader(_post);
        if (Raylib.IsShaderValid(_copy)) Raylib.UnloadShader(_copy);
    }
}
