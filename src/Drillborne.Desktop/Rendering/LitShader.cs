using System.Numerics;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// A small directional-light shader: the scene's light (diffuse), its ambient colour with a touch more
/// from above than below, a soft highlight, and an emissive mix for effects. It is two programs: the
/// ground takes its light from its vertices and its earth from a painted pattern, everything else is lit
/// per pixel. (A software renderer works out both sides of a branch for every pixel, so one program
/// choosing by a uniform would pay for the per-pixel light on the ground too.) Should either fail to
/// compile, the renderer falls back to raylib's unlit shader.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // The ground is lit per vertex (its vertices lie 0.4 apart and it is mostly flat, so the light hardly
    // changes within a cell) and reads its earth pattern from a texture painted once, which leaves its
    // fragments one texture read.
    // The light of one surface point, shared by both programs: what multiplies the colour and the highlight
    // added to it. Open meshes (the ground seen from below, a quad's back) light as the side facing the eye.
    private const string Light = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        vec3 lightAt(vec3 position, vec3 normal, out vec3 highlightColour)
        {
            vec3 n = normalize(normal);
            vec3 v = normalize(viewPos - position);
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec3 h = normalize(l + v);
            float highlight = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), 40.0) * 0.22 : 0.0;
            highlightColour = lightColor * highlight;
            return ambientColor * sky + lightColor * diffuse;
        }

        """;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float splat;
        uniform vec4 colDiffuse;
        uniform float emissive;
        out vec4 finalColor;
        """ + Light + """
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            // Painted tracks ("_Splat", red channel): pressed, darker earth with a faint tread rib.
            if (splat > 0.5)
            {
                float track = clamp(texture(texture0, fragTexCoord).r, 0.0, 1.0);
                float rib = 0.9 + 0.1 * step(0.5, fract(dot(fragPosition.xz, vec2(2.5, 2.5))));
                base.rgb *= mix(1.0, 0.5 * rib, track);
            }
            vec3 highlight;
            vec3 lit = base.rgb * lightAt(fragPosition, fragNormal, highlight) + highlight;
            finalColor = vec4(mix(lit, base.rgb, clamp(emissive, 0.0, 1.0)), base.a);
        }
        """;

    // The ground's vertices work out all but the earth's tone: the colour times its light (with the
    // emissive mix folded in: mix(tone·c·light + highlight, tone·c, e) = tone·c·(light·(1−e) + e) +
    // highlight·(1−e)), the highlight, the height for the dug earth and where the pattern is read. Three
    // interpolated values instead of four (each one costs the software renderer at every triangle and pixel).
    private const string GroundVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform float emissive;
        out vec4 groundLit;
        out vec4 groundHighlightHeight;
        out vec2 earthAt;
        """ + Light + PeriodGlsl + """
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 highlight;
            vec3 light = lightAt(position, vec3(matNormal * vec4(vertexNormal, 0.0)), highlight);
            float e = clamp(emissive, 0.0, 1.0);
            vec4 base = colDiffuse * vertexColor;
            groundLit = vec4(base.rgb * (light * (1.0 - e) + e), base.a);
            groundHighlightHeight = vec4(highlight * (1.0 - e), position.y);
            earthAt = position.xz / EARTH_PERIOD;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string GroundFragment = """
        #version 330
        in vec4 groundLit;
        in vec4 groundHighlightHeight;
        in vec2 earthAt;
        uniform float groundRest;
        uniform sampler2D earthPattern;
        uniform float earthReady;
        out vec4 finalColor;
        """ + PeriodGlsl + """
        void main()
        {
            // Earth rather than paint (strata, mottling, pebbles: the pattern painted once into a
            // repeating texture), and whatever the drill dug out darkened by its depth so the tunnel reads.
            float tone = earthReady > 0.5 ? texture(earthPattern, earthAt).r * EARTH_SCALE : 1.0;
            float dug = clamp((groundRest - groundHighlightHeight.w) / 0.6, 0.0, 1.0);
            tone *= mix(1.0, 0.34, dug);
            finalColor = vec4(groundLit.rgb * tone + groundHighlightHeight.rgb, groundLit.a);
        }
        """;

    // The earth's pattern over one period of the ground (metres across x and along the depth axis z),
    // painted once into a texture that repeats: wavy strata across the depth axis, mottling and scattered
    // pebbles. The lattices of its noise and cells repeat with it (7 × 14 and 30 × 60 cells a period), the
    // strata run five times along it. Stored as tone / EarthScale so that the brightest earth still fits.
    private const string PeriodGlsl = "const vec2 EARTH_PERIOD = vec2(100.0 / 3.0, 200.0 / 3.0);\nconst float EARTH_SCALE = 1.25;\n";
    private const int PatternWidth = 1024, PatternHeight = 2048;

    private const string Pattern = """
        #version 330
        out vec4 finalColor;
        uniform vec2 size;
        """ + PeriodGlsl + """
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p, vec2 cells)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            vec2 a = mod(i, cells);
            vec2 b = mod(i + 1.0, cells);
            return mix(mix(hash(a), hash(vec2(b.x, a.y)), f.x), mix(hash(vec2(a.x, b.y)), hash(b), f.x), f.y);
        }
        void main()
        {
            vec2 g = gl_FragCoord.xy / size * EARTH_PERIOD;
            float warp = noise(g * 0.21, vec2(7.0, 14.0));
            float strata = smoothstep(0.2, 0.8, 0.5 + 0.5 * sin(g.y * (6.2831853 * 5.0 / EARTH_PERIOD.y) + warp * 5.0));
            float mottle = noise(g * 0.9 + vec2(17.0, 3.0), vec2(30.0, 60.0));
            vec2 cell = mod(floor(g * 0.9), vec2(30.0, 60.0));
            vec2 jitter = vec2(hash(cell + 5.0), hash(cell + 9.0)) * 0.5 + 0.25;
            float size = 0.08 + 0.14 * hash(cell + 2.0);
            float pebble = step(0.8, hash(cell)) * (1.0 - smoothstep(size * 0.6, size, length(fract(g * 0.9) - jitter)));
            float tone = 0.8 + 0.2 * strata + 0.14 * (mottle - 0.5) - 0.18 * pebble;
            finalColor = vec4(vec3(tone / EARTH_SCALE), 1.0);
        }
        """;

    private readonly int _earthPattern, _earthReady;
    private RenderTexture2D _earth;
    private bool _hasEarth;

    // Null only when the programs did not compile (and nothing is drawn through them).
    private readonly Locations? _object, _groundLocations;
    private readonly int _groundRest, _splat;
    private float _lastSplat = float.NaN;
    private float _lastGroundRest = float.NaN;

    // The uniforms both programs have, and the emissive amount each was last given.
    private sealed class Locations(Shader shader)
    {
        public readonly Shader Shader = shader;
        public readonly int LightDir = Raylib.GetShaderLocation(shader, "lightDir");
        public readonly int LightColor = Raylib.GetShaderLocation(shader, "lightColor");
        public readonly int Ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        public readonly int ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        public readonly int Emissive = Raylib.GetShaderLocation(shader, "emissive");
        public float LastEmissive = float.NaN;
    }

    private LitShader(Shader shader, Shader ground, bool lit, bool earthLater)
    {
        Shader = shader;
        GroundShader = ground;
        IsLit = lit;
        if (!lit) return;
        _object = new Locations(shader);
        _groundLocations = new Locations(ground);
        _groundRest = Raylib.GetShaderLocation(ground, "groundRest");
        _splat = Raylib.GetShaderLocation(shader, "splat");
        _earthPattern = Raylib.GetShaderLocation(ground, "earthPattern");
        _earthReady = Raylib.GetShaderLocation(ground, "earthReady");
        if (!earthLater) PaintEarth();
    }

    /// <summary>
    /// Paints the earth pattern into its texture, once, outside a frame's drawing; until then the ground is
    /// plain. Done when loaded, unless asked for later (the window paints it after its first frame, which
    /// the game's scenes cover with their fade from black).
    /// </summary>
    public void PaintEarth()
    {
        if (!IsLit || _hasEarth) return;
        var painter = Raylib.LoadShaderFromMemory(null, Pattern);
        if (!Raylib.IsShaderValid(painter)) return;
        _earth = Raylib.LoadRenderTexture(PatternWidth, PatternHeight);
        if (!Raylib.IsRenderTextureValid(_earth)) { Raylib.UnloadShader(painter); return; }
        Raylib.SetShaderValue(painter, Raylib.GetShaderLocation(painter, "size"), new Vector2(PatternWidth, PatternHeight), ShaderUniformDataType.Vec2);
        Raylib.BeginTextureMode(_earth);
        Raylib.BeginShaderMode(painter);
        Raylib.DrawRectangle(0, 0, PatternWidth, PatternHeight, Color.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.UnloadShader(painter);
        var texture = _earth.Texture;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _hasEarth = true;
        Raylib.SetShaderValue(GroundShader, _earthPattern, 1, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(GroundShader, _earthReady, 1f, ShaderUniformDataType.Float);
    }

    /// <summary>The program for everything but the ground, lit per pixel.</summary>
    public Shader Shader { get; }

    /// <summary>The ground's program, lit per vertex, with the earth pattern and the darkened dug earth.</summary>
    public Shader GroundShader { get; }

    public bool IsLit { get; }

    public static LitShader Load(ILog log, bool earthLater = false)
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var ground = Raylib.LoadShaderFromMemory(GroundVertex, GroundFragment);
        if (Raylib.IsShaderValid(shader) && Raylib.IsShaderValid(ground)) return new LitShader(shader, ground, true, earthLater);
        if (Raylib.IsShaderValid(shader)) Raylib.UnloadShader(shader);
        if (Raylib.IsShaderValid(ground)) Raylib.UnloadShader(ground);
        log.Error("renderer: the lit shader did not compile; drawing unlit");
        return new LitShader(default, default, false, earthLater);
    }

    public void SetLight(Vector3 direction, Colour colour, Colour ambient, Vector3 viewPosition)
    {
        if (!IsLit) return;
        var d = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        foreach (var p in (ReadOnlySpan<Locations>)[_object!, _groundLocations!])
        {
            Raylib.SetShaderValue(p.Shader, p.LightDir, d, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.LightColor, new Vector3(colour.R, colour.G, colour.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.ViewPos, viewPosition, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// Readies the program for the next draw and returns it: the ground's (with the world height of the
    /// undug surface) or everyone else's (reading painted tracks from its albedo texture or not), each with
    /// its emissive amount.
    /// </summary>
    public Shader Prepare(bool ground, float restHeight, bool splat, float emissive)
    {
        if (!IsLit) return default;
        var p = (ground ? _groundLocations : _object)!;
        if (emissive != p.LastEmissive)
        {
            p.LastEmissive = emissive;
            Raylib.SetShaderValue(p.Shader, p.Emissive, emissive, ShaderUniformDataType.Float);
        }
        if (!ground)
        {
            float value = splat ? 1f : 0f;
            if (value != _lastSplat)
            {
                _lastSplat = value;
                Raylib.SetShaderValue(Shader, _splat, value, ShaderUniformDataType.Float);
            }
            return Shader;
        }
        // The pattern sits in texture unit 1, which drawing a mesh leaves alone; bound again for each ground draw.
        if (_hasEarth)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_earth.Texture.Id);
            Rlgl.ActiveTextureSlot(0);
        }
        if (restHeight != _lastGroundRest)
        {
            _lastGroundRest = restHeight;
            Raylib.SetShaderValue(GroundShader, _groundRest, restHeight, ShaderUniformDataType.Float);
        }
        return GroundShader;
    }

    public void Dispose()
    {
        if (IsLit)
        {
            Raylib.UnloadShader(Shader);
            Raylib.UnloadShader(GroundShader);
        }
        if (_hasEarth) Raylib.UnloadRenderTexture(_earth);
    }
}
