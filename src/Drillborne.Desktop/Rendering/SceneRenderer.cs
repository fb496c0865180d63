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
    private readonly GroundCover _cover = new();
    private readonly List<DrawItem> _transparent = new();

    /// <param name="Copy">A particle: a copy of a small primitive that consecutive ones of the same kind share one draw with.</param>
    private readonly record struct DrawItem(GpuMesh Mesh, Matrix4x4 Model, Colour Colour, float Emissive, float Depth, float GroundRest = float.NaN,
        Drillborne.Engine.RenderTexture? Splat = null, bool Copy = false);

    // Runs of particles drawn as one mesh each: the batches (one for each run in a frame, so that no buffer
    // is rewritten while a draw of the same frame may still read it) and the run's models and colours.
    private readonly List<CopyBatch> _batches = new();
    private int _batchesUsed;
    private Matrix4x4[] _runModels = new Matrix4x4[64];
    private Colour[] _runColours = new Colour[64];

    // Render textures and blits of the world's behaviours run on the GPU; "_Splat" textures are read from it.
    private readonly RaylibGraphicsDevice _graphics;
    private readonly RasterHandOver _handOver;
    private readonly Texture2D _plainTexture;

    private readonly List<SceneMarker> _markers = new();
    private readonly List<SceneLabel> _labels = new();
    private Frustum _frustum;
    private double _time;

    /// <summary>Draw calls and objects skipped by the view test in the last frame (for the benchmark log).</summary>
    public int LastDrawn { get; private set; }
    public int LastCulled { get; private set; }

    /// <summary>The device that carries out the world's render-texture work, for the 2D pass's immediate-mode textures.</summary>
    internal RaylibGraphicsDevice GraphicsDevice => _graphics;

    /// <summary>The badges of the shown world markers, placed on the logical screen, for the 2D pass.</summary>
    public IReadOnlyList<SceneMarker> Markers => _markers;

    /// <summary>The shown floating labels, placed on the logical screen, for the 2D pass.</summary>
    public IReadOnlyList<SceneLabel> Labels => _labels;

    /// <param name="earthLater">The ground's earth pattern is painted by <see cref="PaintEarth"/> instead of now.</param>
    public SceneRenderer(ILog log, bool earthLater = false)
    {
        _log = log;
        _shader = LitShader.Load(log, earthLater);
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
        if (_shader.IsLit) _material.Shader = _shader.Shader;
        _plainTexture = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _graphics = new RaylibGraphicsDevice(log);
        _handOver = new RasterHandOver(log);
    }

    /// <summary>The world's render-texture work goes to this window's device from now on (each draw does this first).</summary>
    public void Attach(World world)
    {
        var graphics = Graphics.Of(world);
        if (!ReferenceEquals(graphics.Device, _graphics)) graphics.Device = _graphics;
    }

    /// <summary>Paints the ground's earth pattern, once (see <see cref="LitShader.PaintEarth"/>).</summary>
    public void PaintEarth() => _shader.PaintEarth();

    /// <summary>Draws the camera's background over the play area, then the scene; nothing but the background without a main camera.</summary>
    /// <param name="shake">Added to the camera's position for this drawing only (the explosion shake).</param>
    public void Draw(World world, PlayArea area, Vector3 shake = default)
    {
        int renderW = Raylib.GetRenderWidth(), renderH = Raylib.GetRenderHeight();
        float px = Raylib.GetScreenWidth() > 0 ? renderW / (float)Raylib.GetScreenWidth() : 1f;
        int vx = (int)MathF.Round(area.Left * px), vw = (int)MathF.Round(area.Width * px);
        int vh = (int)MathF.Round(area.Height * px), vy = renderH - (int)MathF.Round(area.Top * px) - vh;
        var fill = area.Scale > 0 ? new Rectangle(area.Left, area.Top, area.Width, area.Height) : default;
        Draw(world, fill, (vx, vy, vw, vh), (renderW, renderH), shake);
    }

    /// <summary>
    /// Draws the camera's background and the scene over the whole of the render texture being drawn into
    /// (between BeginTextureMode and EndTextureMode), which is <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public void DrawInto(World world, int width, int height, Vector3 shake = default) =>
        Draw(world, new Rectangle(0, 0, width, height), (0, 0, width, height), (width, height), shake);

    private void Draw(World world, Rectangle fill, (int X, int Y, int W, int H) viewport, (int W, int H) full, Vector3 shake)
    {
        _meshes.BeginFrame();
        _batchesUsed = 0;
        Attach(world);
        _markers.Clear();
        _labels.Clear();
        _time = world.Time.unscaledTime;
        var camera = world.MainCamera;
        var background = camera?.background ?? Palette.DefaultBackground;
        if (camera is null || fill.Width <= 0 || fill.Height <= 0) { Raylib.DrawRectangleRec(fill, Palette.ToColor(background with { A = 1f })); return; }

        var camPos = camera.transform.position + shake;
        var view = CameraMath.View(camPos, camera.transform.rotation);
        var projection = CameraMath.Projection(camera.fieldOfView, camera.aspect, camera.nearClip, camera.farClip);
        var forward = camera.transform.forward;
        _frustum = Frustum.From(view * projection);
        _screen = new Vector2(world.Screen.width, world.Screen.height);
        _viewProjection = (view, projection);

        Collect(world, camPos, forward);
        // The background shows only where the ground leaves the view open.
        if (!_cover.Covers(camera, _screen, shake)) Raylib.DrawRectangleRec(fill, Palette.ToColor(background with { A = 1f }));
        if (_opaque.Count == 0 && _transparent.Count == 0) return;

        ApplyLight(world, camPos);

        // BeginMode3D saves the 2D projection and flushes what was drawn so far; its own matrices are
        // replaced at once by the engine camera's.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.Viewport(viewport.X, viewport.Y, viewport.W, viewport.H);
        Rlgl.SetMatrixProjection(CameraMath.ToRaylib(projection));
        Rlgl.SetMatrixModelView(CameraMath.ToRaylib(view));
        // The engine's projection mirrors OpenGL's, so outward faces arrive wound clockwise: cull the other side.
        Rlgl.SetCullFace(CullFront);

        LastDrawn = _opaque.Count + _transparent.Count;
        // Once the first half of the opaque triangles is in, the software renderer is handed what it has
        // (a flush, no wait) and fills it while the rest is set up, instead of starting when the picture is read.
        long total = 0, sum = 0;
        foreach (var item in _opaque) total += item.Mesh.Mesh.TriangleCount;
        bool handed = false;
        for (int i = 0; i < _opaque.Count;)
        {
            int run = RunAt(_opaque, i);
            if (run > 1)
            {
                Blend(false);
                DrawCopies(_opaque, i, run);
            }
            else DrawOpaque(_opaque[i]);
            for (int k = i; k < i + run; k++) sum += _opaque[k].Mesh.Mesh.TriangleCount;
            i += run;
            if (!handed && i < _opaque.Count && sum * 2 >= total)
            {
                handed = true;
                HandOver();
            }
        }
        Blend(true);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count;)
            {
                int run = RunAt(_transparent, i);
                if (run > 1) DrawCopies(_transparent, i, run);
                else DrawItemNow(_transparent[i]);
                i += run;
            }
            Rlgl.EnableDepthMask();
        }

        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, full.W, full.H);
    }

    private Vector2 _screen;
    private (Matrix4x4 View, Matrix4x4 Projection) _viewProjection;

    /// <summary>
    /// An opaque item: one whose pixels all come out opaque (its colour's alpha is 1 and its mesh has no
    /// colours of its own) is drawn without blending, which gives the same pixels while the software
    /// renderer need not read what lies beneath.
    /// </summary>
    private void DrawOpaque(in DrawItem item)
    {
        Blend(item.Mesh.HasColours);
        DrawItemNow(item);
    }

    private bool _blendOff;

    /// <summary>Hands what has been drawn so far to the rasteriser (a GL flush: it starts filling it, nothing waits).</summary>
    internal void HandOver() => _handOver.Now();

    private void Blend(bool on)
    {
        if (on != _blendOff) return;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blendOff = !on;
    }

    /// <summary>Runs of particles share one draw (on unless a test compares with drawing them one by one).</summary>
    internal bool CopiesInOneDraw { get; set; } = true;

    /// <summary>How many items from <paramref name="start"/> on are particles of the same primitive and glow (1 for any other item).</summary>
    private int RunAt(List<DrawItem> items, int start)
    {
        var first = items[start];
        int end = start + 1;
        if (!first.Copy || !CopiesInOneDraw) return 1;
        while (end < items.Count && items[end] is { Copy: true } next && ReferenceEquals(next.Mesh, first.Mesh) && next.Emissive == first.Emissive) end++;
        return end - start;
    }

    /// <summary>A run of particles drawn as one mesh, in their order: the same pixels as drawing them one by one, but one draw for the software renderer to set up.</summary>
    private void DrawCopies(List<DrawItem> items, int start, int count)
    {
        var first = items[start];
        if (_runModels.Length < count)
        {
            _runModels = new Matrix4x4[Math.Max(count, _runModels.Length * 2)];
            _runColours = new Colour[_runModels.Length];
        }
        for (int k = 0; k < count; k++)
        {
            _runModels[k] = items[start + k].Model;
            _runColours[k] = items[start + k].Colour;
        }
        if (_shader.IsLit) _material.Shader = _shader.Prepare(false, float.NaN, false, first.Emissive);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _plainTexture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        if (_batchesUsed == _batches.Count) _batches.Add(new CopyBatch());
        _batches[_batchesUsed++].Draw(first.Mesh, _runModels.AsSpan(0, count), _runColours.AsSpan(0, count), _material);
    }

    private void DrawItemNow(in DrawItem item)
    {
        if (_shader.IsLit) _material.Shader = _shader.Prepare(!float.IsNaN(item.GroundRest), item.GroundRest, item.Splat is not null, item.Emissive);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Splat is null ? _plainTexture : _graphics.TextureOf(item.Splat);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Palette.ToColor(item.Colour);
        item.Mesh.DrawInView(_material, item.Model, _viewProjection.View * _viewProjection.Projection);
    }

    private void Collect(World world, Vector3 camPos, Vector3 forward)
    {
        LastCulled = 0;
        _opaque.Clear();
        _transparent.Clear();
        _cover.Clear();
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
                if (c is not (MeshRenderer or Shape or ParticleSystem or Halo or WorldMarker or FloatingLabel)) continue;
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
                        if (ground) _cover.Add(b, model);
                        Add(gpu, model, colour, Emissive(r.material), camPos, forward, ground ? model.Translation.Y : float.NaN, r.material?.GetRenderTexture("_Splat"));
                        break;
                    }
                    case Shape s when s.enabled:
                        AddShape(go, s, camPos, forward);
                        break;
                    case ParticleSystem p when p.enabled && p.particleCount > 0:
                        AddParticles(p, camPos, forward);
                        break;
                    case Halo h when h.enabled:
                        AddHalo(go, h, camPos, forward);
                        break;
                    case WorldMarker m when m.enabled:
                        MarkAt(go, m);
                        break;
                    case FloatingLabel l when l.text.Length > 0:
                        LabelAt(go, l);
                        break;
                }
            }
        }
    }

    // ---- looks -------------------------------------------------------------------------------

    /// <summary>A shape as its object's looks have it at this moment: its pulse scales, fades and tints it, its glow lights it.</summary>
    private void AddShape(GameObject go, Shape s, Vector3 camPos, Vector3 forward)
    {
        float proportion = Primitives.ProportionFor(s.kind, s.size);
        var scale = Primitives.UnitScaleFor(s.kind, s.size, proportion);
        if (MathF.Abs(scale.X * scale.Y * scale.Z) < 1e-12f && s.kind != ShapeKind.Quad) return;
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(s.offset) * go.transform.localToWorldMatrix;
        if (!_frustum.Sees(new Vector3(-0.5f), new Vector3(0.5f), model)) { LastCulled++; return; }
        var colour = s.material is null ? s.color : Palette.Multiply(s.color, s.material.GetColor("_BaseColor"));
        float emissive = Emissive(s.material);
        if (go.GetComponent<Glow>() is { enabled: true } glow) emissive = MathF.Max(emissive, Math.Clamp(glow.amount, 0f, 1f));
        if (go.GetComponent<Pulse>() is { enabled: true } pulse)
        {
            var centre = model.Translation;
            var beat = pulse.Sample(_time, LookWave.PhaseAt(centre));
            model = ScaleAbout(model, centre, beat.Scale);
            colour = Palette.Mix(colour, pulse.tint.WithAlpha(colour.A), beat.Tint);
            colour = colour.WithAlpha(colour.A * beat.Alpha);
        }
        Add(_meshes.Primitive(s.kind, proportion), model, colour, emissive, camPos, forward);
    }

    /// <summary>A halo lying level around its object: a flat ring (with its edge band outside it), or a thin disc.</summary>
    private void AddHalo(GameObject go, Halo h, Vector3 camPos, Vector3 forward)
    {
        var at = go.transform.position + h.offset;
        var (radius, alpha) = h.Sample(_time, LookWave.PhaseAt(at));
        if (!(radius > 0f) || alpha <= 0.004f) return;
        if (!_frustum.Sees(at - new Vector3(radius + h.edgeWidth), at + new Vector3(radius + h.edgeWidth), Matrix4x4.Identity)) { LastCulled++; return; }
        if (h.edgeColor.A > 0.004f && h.edgeWidth > 0f)
            AddBand(at, radius + h.edgeWidth, h.edgeWidth, h.edgeColor.WithAlpha(h.edgeColor.A * alpha), h.glow, camPos, forward);
        AddBand(at, radius, h.thickness, h.color.WithAlpha(h.color.A * alpha), h.glow, camPos, forward);
    }

    private void AddBand(Vector3 at, float radius, float width, Colour colour, float glow, Vector3 camPos, Vector3 forward)
    {
        if (width >= radius)
        {
            var disc = Matrix4x4.CreateScale(radius * 2f, 0.04f, radius * 2f) * Matrix4x4.CreateTranslation(at);
            Add(_meshes.Primitive(ShapeKind.Cylinder, 1f), disc, colour, glow, camPos, forward);
            return;
        }
        // A torus lying level: outer diameter 2r, the tube as thick as the band is wide (flattened to stay a band).
        var size = new Vector3(radius * 2f, width, radius * 2f);
        float proportion = Primitives.ProportionFor(ShapeKind.Torus, size);
        var scale = Primitives.UnitScaleFor(ShapeKind.Torus, size, proportion) * new Vector3(1f, 0.25f, 1f);
        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at);
        Add(_meshes.Primitive(ShapeKind.Torus, proportion), model, colour, glow, camPos, forward);
    }

    /// <summary>A model matrix whose scaling is done about <paramref name="centre"/> (so the shape grows in place).</summary>
    private static Matrix4x4 ScaleAbout(Matrix4x4 model, Vector3 centre, float scale) =>
        model * Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre);

    /// <summary>A marker's badge where its object stands on the screen, while that is in view.</summary>
    private void MarkAt(GameObject go, WorldMarker m)
    {
        var at = go.transform.position;
        if (!_frustum.Sees(at - new Vector3(0.5f), at + new Vector3(0.5f), Matrix4x4.Identity)) return;
        var (screen, front) = Project(at);
        if (!front) return;
        _markers.Add(new SceneMarker(screen + m.screenOffset, m.icon, m.color, m.badge, m.badgeColor, m.size, m.pulseRate, LookWave.PhaseAt(at)));
    }

    /// <summary>A floating label risen above its object's place on the screen.</summary>
    private void LabelAt(GameObject go, FloatingLabel l)
    {
        var at = go.transform.position;
        var (screen, front) = Project(at);
        if (!front || l.Opacity <= 0.01f) return;
        _labels.Add(new SceneLabel(screen + new Vector2(0f, l.Risen), l.text, l.color, l.size, l.Opacity));
    }

    private (Vector2 Screen, bool Front) Project(Vector3 world) =>
        CameraMath.Project(world, _viewProjection.View, _viewProjection.Projection, _screen.X, _screen.Y);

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
            Add(mesh, model, colour, 0.45f, camPos, forward, copy: true);
        }
    }

    private void Add(GpuMesh mesh, Matrix4x4 model, Colour colour, float emissive, Vector3 camPos, Vector3 forward, float groundRest = float.NaN,
        Drillborne.Engine.RenderTexture? splat = null, bool copy = false)
    {
        if (colour.A <= 0.004f) return;
        var centre = model.Translation;
        float depth = Vector3.Dot(centre - camPos, forward);
        var item = new DrawItem(mesh, model, colour, emissive, depth, groundRest, splat is { IsReleased: false } && !_graphics.ReadsBlank(splat) ? splat : null,
            copy && mesh.Mesh.Indices is not null);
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
        foreach (var batch in _batches) batch.Dispose();
        _batches.Clear();
        // The lit shader belongs to LitShader; the material goes back to raylib's default shader, which unloading leaves alone.
        _material.Shader = _defaultShader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _plainTexture;
        _graphics.Dispose();
        Raylib.UnloadMaterial(_material);
        _shader.Dispose();
    }
}

/// <summary>A badge the 2D pass draws over the 3D scene at a projected point (logical units): its outline, fill, the icon in it, its width and throb.</summary>
public readonly record struct SceneMarker(Vector2 Screen, string Icon, Colour Colour, BadgeShape Badge, Colour Fill, float Size, float PulseRate, float Phase);

/// <summary>A floating text the 2D pass draws over the 3D scene, centred on a projected point (logical units).</summary>
public readonly record struct SceneLabel(Vector2 Screen, string Text, Colour Colour, float Size, float Alpha);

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
