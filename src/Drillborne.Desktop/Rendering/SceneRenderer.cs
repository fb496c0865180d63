using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Engine;
using Raylib_cs;
using Camera = Drillborne.Engine.Camera;
using Material = Raylib_cs.Material;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The 3D pass: every shown mesh renderer, shape and particle system, seen through the world's main
/// camera and drawn into the play area. Opaque things draw first; see-through ones (alpha below 1) follow,
/// farthest first, without writing depth.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    // rlgl's face culling modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ILog _log;
    private readonly GpuMeshCache _meshes = new();
    private readonly LitShader _shader;
    private Material _material;
    private readonly Shader _defaultShader;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();

    private readonly record struct DrawItem(GpuMesh Mesh, Matrix4x4 Model, Colour Colour, float Emissive, float Depth, float GroundRest = float.NaN);

    private readonly List<SceneMarker> _markers = new();
    private Frustum _frustum;
    private float _time;

    /// <summary>Draw calls and objects skipped by the view test in the last frame (for the benchmark log).</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }

    /// <summary>Icons the 2D pass draws on ores and traps, and fuse warnings, placed on the logical screen.</summary>
    public IReadOnlyList<SceneMarker> Markers => _markers;

    public SceneRenderer(ILog log)
    {
        _log = log;
        _shader = LitShader.Load(log);
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
        if (_shader.IsLit) _material.Shader = _shader.Shader;
    }

    /// <summary>Draws the camera's background over the play area, then the scene; nothing but the background without a main camera.</summary>
    /// <param name="shake">Added to the camera's position for this drawing only (the explosion shake).</param>
    public void Draw(World world, PlayArea area, Vector3 shake = default)
    {
        _meshes.BeginFrame();
        _markers.Clear();
        _time = (float)world.Time.unscaledTime;
        var camera = world.MainCamera;
        var background = camera?.background ?? Palette.DefaultBackground;
        Raylib.DrawRectangleRec(new Rectangle(area.Left, area.Top, area.Width, area.Height), Palette.ToColor(background with { A = 1f }));
        if (camera is null || area.Scale <= 0) return;

        var camPos = camera.transform.position + shake;
        var view = CameraMath.View(camPos, camera.transform.rotation);
        var projection = CameraMath.Projection(camera.fieldOfView, camera.aspect, camera.nearClip, camera.farClip);
        var forward = camera.transform.forward;
        _frustum = Frustum.From(view * projection);
        _screen = new Vector2(world.Screen.width, world.Screen.height);
        _viewProjection = (view, projection);

        Collect(world, camPos, forward);
        if (_opaque.Count == 0 && _transparent.Count == 0) return;

        ApplyLight(world, camPos);

        // BeginMode3D saves the 2D projection and flushes what was drawn so far; its own matrices are
        // replaced at once by the engine camera's.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        float px = Raylib.GetScreenWidth() > 0 ? renderW / (float)Raylib.GetScreenWidth() : 1f;
        int vx = (int)MathF.Round(area.Left * px), vw = (int)MathF.Round(area.Width * px);
        int vh = (int)MathF.Round(area.Height * px), vy = renderH - (int)MathF.Round(area.Top * px) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.SetMatrixProjection(CameraMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(CameraMath.ToRaylib(view));
        // The engine's projection mirrors OpenGL's, so outward faces arrive wound clockwise: cull the other side.
        Rlgl.SetCullFace(CullFront);

        LastDrawn = _opaque.Count + _transparent.Count;
        foreach (var item in _opaque) DrawItemNow(item);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent) DrawItemNow(item);
            Rlgl.EnableDepthMask();
        }

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, renderW, renderH);
    }

    private Vector2 _screen;
    private (Matrix4x4 View, Matrix4x4 Projection) _viewProjection;

    private void DrawItemNow(in DrawItem item)
    {
        _shader.SetEmissive(item.Emissive);
        _shader.SetGround(!float.IsNaN(item.GroundRest), item.GroundRest);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Palette.ToColor(item.Colour);
        Raylib.DrawMesh(item.Mesh.Mesh, _material, CameraMath.ToRaylib(item.Model));
    }

    private void Collect(World world, Vector3 camPos, Vector3 forward)
    {
        LastCulled = 0;
        _opaque.Clear();
        _transparent.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            var comps = go.Components;
            bool checkedShown = false, shown = false;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c is not (MeshRenderer or Shape or ParticleSystem)) continue;
                if (!checkedShown) { shown = go.activeInHierarchy; checkedShown = true; }
                if (!shown) break;
                switch (c)
                {
                    case MeshRenderer r when r.enabled && r.mesh is not null:
                    {
                        var model = go.transform.localToWorldMatrix;
                        var b = r.mesh.bounds;
                        // Dents sink below the mesh's first bounds; a margin keeps them in.
                        if (!_frustum.Sees(b.Min - new Vector3(0, 3f, 0), b.Max + new Vector3(0, 1f, 0), model)) { LastCulled++; break; }
                        var gpu = _meshes.Get(r.mesh);
                        if (gpu is null) break;
                        var colour = r.material?.GetColor("_BaseColor") ?? new Colour(0.8f, 0.8f, 0.8f);
                        bool ground = go.CompareTag(Drillborne.Game.Tags.DeformableMesh);
                        Add(gpu, model, colour, Emissive(r.material), camPos, forward, ground ? model.Translation.Y : float.NaN);
                        break;
                    }
                    case Shape s when s.enabled:
                    {
                        float proportion = Primitives.ProportionFor(s.kind, s.size);
                        var scale = Primitives.UnitScaleFor(s.kind, s.size, proportion);
                        if (MathF.Abs(scale.X * scale.Y * scale.Z) < 1e-12f && s.kind != ShapeKind.Quad) break;
                        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(s.offset) * go.transform.localToWorldMatrix;
                        if (!_frustum.Sees(new Vector3(-0.5f), new Vector3(0.5f), model)) { LastCulled++; break; }
                        var colour = s.material is null ? s.color : Palette.Multiply(s.color, s.material.GetColor("_BaseColor"));
                        float emissive = Emissive(s.material);
                        if (go.GetComponent<Drillborne.Game.Trap>() is { } trap)
                        {
                            AddTrap(trap, s, model, colour, camPos, forward);
                            break;
                        }
                        Add(_meshes.Primitive(s.kind, proportion), model, colour, emissive, camPos, forward);
                        break;
                    }
                    case ParticleSystem p when p.enabled && p.particleCount > 0:
                        AddParticles(p, camPos, forward);
                        break;
                }
            }
            if (go.GetComponent<Drillborne.Game.Mine>() is { } mine && go.activeInHierarchy) MarkMine(mine);
        }
    }

    // ---- how traps and ores read --------------------------------------------------------

    /// <summary>
    /// The four trap kinds, each its own look: the fuel cache glows gold inside a turning ring; the gas
    /// pocket swells slowly and, once its fuse is lit, throbs red inside a widening warning ring; the lava
    /// pool glows (it is lit by itself) with a pulsing halo; the gas cloud is a see-through haze.
    /// </summary>
    private void AddTrap(Drillborne.Game.Trap trap, Shape s, Matrix4x4 model, Colour colour, Vector3 camPos, Vector3 forward)
    {
        var kind = s.kind;
        float proportion = Primitives.ProportionFor(kind, s.size);
        var mesh = _meshes.Primitive(kind, proportion);
        var at = trap.transform.position;
        float t = _time + (at.X * 1.7f + at.Z * 0.3f);
        string icon;
        switch (trap.traptype)
        {
            case Drillborne.Game.Traptype.fuel:
            {
                icon = "trap_fuel";
                Add(mesh, model, colour, 0.35f, camPos, forward);
                float ring = 1.9f + 0.12f * MathF.Sin(t * 3f);
                var ringModel = Matrix4x4.CreateScale(ring, ring * 0.12f, ring) * Matrix4x4.CreateRotationY(t) * Matrix4x4.CreateTranslation(at);
                Add(_meshes.Primitive(ShapeKind.Torus, 0.12f), ringModel, Colour.FromHex("#ffe27a").WithAlpha(0.8f), 1f, camPos, forward);
                break;
            }
            case Drillborne.Game.Traptype.explodegas:
            {
                icon = "trap_bomb";
                bool lit = FuseLit(trap);
                float pulse = lit ? 1f + 0.14f * MathF.Sin(_time * 18f) : 1f + 0.05f * MathF.Sin(t * 2.5f);
                var c = lit ? Palette.Mix(colour, Colour.FromHex("#ff3b2f"), 0.5f + 0.5f * MathF.Sin(_time * 18f)) : colour;
                Add(mesh, ScaleAbout(model, at, pulse), c, lit ? 0.5f : 0.1f, camPos, forward);
                if (lit)
                {
                    float grow = 2.2f + 3.2f * ((_time * 1.6f) % 1f);
                    var ringModel = Matrix4x4.CreateScale(grow, grow * 0.05f, grow) * Matrix4x4.CreateTranslation(at);
                    Add(_meshes.Primitive(ShapeKind.Torus, 0.05f), ringModel, Colour.FromHex("#ff3b2f").WithAlpha(0.85f * (1f - (_time * 1.6f) % 1f)), 1f, camPos, forward);
                    _markers.Add(Marker(at, "fuse", Colour.FromHex("#ff3b2f"), 1f));
                }
                break;
            }
            case Drillborne.Game.Traptype.lava:
            {
                icon = "trap_lava";
                float glow = 0.75f + 0.25f * MathF.Sin(t * 2.2f);
                Add(mesh, model, Palette.Mix(colour, Colour.FromHex("#ffd36b"), 0.25f * glow), 1f, camPos, forward);
                float halo = 1.18f + 0.06f * MathF.Sin(t * 2.2f);
                var haloModel = Matrix4x4.CreateScale(s.size.X * halo, 0.05f, s.size.Z * halo) * Matrix4x4.CreateTranslation(at - new Vector3(0, 0.08f, 0));
                Add(_meshes.Primitive(ShapeKind.Cylinder, 1f), haloModel, Colour.FromHex("#ff7a1f").WithAlpha(0.35f + 0.15f * glow), 1f, camPos, forward);
                break;
            }
            default:
            {
                icon = "trap_gas";
                float breathe = 1f + 0.05f * MathF.Sin(t * 1.3f);
                Add(mesh, ScaleAbout(model, at, breathe), colour.WithAlpha(0.32f), 0.35f, camPos, forward);
                var core = ScaleAbout(model, at, 0.6f);
                Add(mesh, core, Palette.Shade(colour, 0.25f).WithAlpha(0.3f), 0.5f, camPos, forward);
                break;
            }
        }
        _markers.Add(Marker(at, icon, colour, 1f));
    }

    /// <summary>A model matrix whose scaling is done about <paramref name="centre"/> (so the shape grows in place).</summary>
    private static Matrix4x4 ScaleAbout(Matrix4x4 model, Vector3 centre, float scale) =>
        model * Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre);

    private static bool FuseLit(Drillborne.Game.Trap trap)
    {
        foreach (var child in trap.transform.Children)
            if (child.gameObject.GetComponent<Drillborne.Game.explodedetect>() is { } d)
                return d.enter && !d.b;
        return false;
    }

    /// <summary>An ore's icon on it, as the content names it on the mine's flying icon.</summary>
    private void MarkMine(Drillborne.Game.Mine mine)
    {
        if (mine.mine?.GetComponent<Drillborne.Engine.Image>() is not { sprite: { Length: > 0 } sprite } image) return;
        var at = mine.transform.position;
        if (!_frustum.Sees(at - new Vector3(1f), at + new Vector3(1f), Matrix4x4.Identity)) return;
        _markers.Add(Marker(at, sprite, image.color, 1f));
    }

    private SceneMarker Marker(Vector3 world, string sprite, Colour colour, float alpha)
    {
        var (screen, front) = CameraMath.Project(world, _viewProjection.View, _viewProjection.Projection, _screen.X, _screen.Y);
        return new SceneMarker(screen, sprite, colour, front ? alpha : 0f);
    }

    /// <summary>A material asking for the "unlit" shader shows its colour as it is; every other one is lit.</summary>
    private static float Emissive(Drillborne.Engine.Material? m) =>
        m is not null && string.Equals(m.shader, "unlit", StringComparison.OrdinalIgnoreCase) ? 1f : 0f;

    private void AddParticles(ParticleSystem p, Vector3 camPos, Vector3 forward)
    {
        var kind = p.particleShape;
        float proportion = Primitives.ProportionFor(kind, Vector3.One);
        var mesh = _meshes.Primitive(kind, proportion);
        for (int i = 0; i < p.particleCount; i++)
        {
            var (pos, size, colour) = p.GetParticle(i);
            if (size <= 0f || colour.A <= 0.004f) continue;
            // A fixed tumble per particle slot keeps chunks from all lining up.
            var turn = Quaternion.CreateFromYawPitchRoll(i * 2.39996f, i * 1.1f, i * 0.7f);
            if (!_frustum.Sees(pos - new Vector3(size), pos + new Vector3(size), Matrix4x4.Identity)) continue;
            var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(pos);
            Add(mesh, model, colour, 0.45f, camPos, forward);
        }
    }

    private void Add(GpuMesh mesh, Matrix4x4 model, Colour colour, float emissive, Vector3 camPos, Vector3 forward, float groundRest = float.NaN)
    {
        if (colour.A <= 0.004f) return;
        var centre = model.Translation;
        float depth = Vector3.Dot(centre - camPos, forward);
        var item = new DrawItem(mesh, model, colour, emissive, depth, groundRest);
        if (colour.A < 0.999f) _transparent.Add(item);
        else _opaque.Add(item);
    }

    private void ApplyLight(World world, Vector3 camPos)
    {
        Light? light = null;
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed) continue;
            var l = go.GetComponent<Light>();
            if (l is not null && go.activeInHierarchy) { light = l; break; }
        }
        if (light is null)
        {
            _shader.SetLight(Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), new Colour(0.9f, 0.9f, 0.9f), new Colour(0.4f, 0.4f, 0.45f), camPos);
            return;
        }
        var c = light.color;
        var lit = new Colour(c.R * light.intensity, c.G * light.intensity, c.B * light.intensity);
        _shader.SetLight(light.transform.forward, lit, light.ambient, camPos);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        // The lit shader belongs to LitShader; the material goes back to raylib's default shader, which unloading leaves alone.
        _material.Shader = _defaultShader;
        Raylib.UnloadMaterial(_material);
        _shader.Dispose();
    }
}

/// <summary>Something the 2D pass draws over the 3D scene at a projected point (logical units): an icon, or "fuse" for a lit fuse's warning.</summary>
public readonly record struct SceneMarker(Vector2 Screen, string Sprite, Colour Colour, float Alpha);

/// <summary>The six planes of a view-projection, for testing boxes against the camera's view.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        _l = l; _r = r; _b = b; _t = t; _n = n; _f = f;
    }

    /// <summary>Planes of a row-vector view-projection (clip = p · M): each is a column sum, positive inside.</summary>
    public static Frustum From(Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c3 + c0, c3 - c0, c3 + c1, c3 - c1, c3 + c2, c3 - c2);
    }

    /// <summary>False only when the local box, placed by <paramref name="model"/>, lies wholly outside one plane.</summary>
    public bool Sees(Vector3 min, Vector3 max, Matrix4x4 model)
    {
        // The box's world bounds: centre moved, half-size through the absolute matrix.
        var centre = Vector3.Transform((min + max) * 0.5f, model);
        var h = (max - min) * 0.5f;
        var half = new Vector3(
            MathF.Abs(model.M11) * h.X + MathF.Abs(model.M21) * h.Y + MathF.Abs(model.M31) * h.Z,
            MathF.Abs(model.M12) * h.X + MathF.Abs(model.M22) * h.Y + MathF.Abs(model.M32) * h.Z,
            MathF.Abs(model.M13) * h.X + MathF.Abs(model.M23) * h.Y + MathF.Abs(model.M33) * h.Z);
        return Inside(_l, centre, half) && Inside(_r, centre, half) && Inside(_b, centre, half)
            && Inside(_t, centre, half) && Inside(_n, centre, half) && Inside(_f, centre, half);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 h) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * h.X + MathF.Abs(p.Y) * h.Y + MathF.Abs(p.Z) * h.Z >= 0f;
}
