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

    private readonly record struct DrawItem(GpuMesh Mesh, Matrix4x4 Model, Colour Colour, float Emissive, float Depth);

    public SceneRenderer(ILog log)
    {
        _log = log;
        _shader = LitShader.Load(log);
        _material = Raylib.LoadMaterialDefault();
        _defaultShader = _material.Shader;
        if (_shader.IsLit) _material.Shader = _shader.Shader;
    }

    /// <summary>Draws the camera's background over the play area, then the scene; nothing but the background without a main camera.</summary>
    public void Draw(World world, PlayArea area)
    {
        _meshes.BeginFrame();
        var camera = world.MainCamera;
        var background = camera?.background ?? Palette.DefaultBackground;
        Raylib.DrawRectangleRec(new Rectangle(area.Left, area.Top, area.Width, area.Height), Palette.ToColor(background with { A = 1f }));
        if (camera is null || area.Scale <= 0) return;

        var camPos = camera.transform.position;
        var view = CameraMath.View(camPos, camera.transform.rotation);
        var projection = CameraMath.Projection(camera.fieldOfView, camera.aspect, camera.nearClip, camera.farClip);
        var forward = camera.transform.forward;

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

    private void DrawItemNow(in DrawItem item)
    {
        _shader.SetEmissive(item.Emissive);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Palette.ToColor(item.Colour);
        Raylib.DrawMesh(item.Mesh.Mesh, _material, CameraMath.ToRaylib(item.Model));
    }

    private void Collect(World world, Vector3 camPos, Vector3 forward)
    {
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
                        var gpu = _meshes.Get(r.mesh);
                        if (gpu is null) break;
                        var colour = r.material?.GetColor("_BaseColor") ?? new Colour(0.8f, 0.8f, 0.8f);
                        Add(gpu, go.transform.localToWorldMatrix, colour, Emissive(r.material), camPos, forward);
                        break;
                    }
                    case Shape s when s.enabled:
                    {
                        float proportion = Primitives.ProportionFor(s.kind, s.size);
                        var scale = Primitives.UnitScaleFor(s.kind, s.size, proportion);
                        if (MathF.Abs(scale.X * scale.Y * scale.Z) < 1e-12f && s.kind != ShapeKind.Quad) break;
                        var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(s.offset) * go.transform.localToWorldMatrix;
                        var colour = s.material is null ? s.color : Palette.Multiply(s.color, s.material.GetColor("_BaseColor"));
                        Add(_meshes.Primitive(s.kind, proportion), model, colour, Emissive(s.material), camPos, forward);
                        break;
                    }
                    case ParticleSystem p when p.enabled && p.particleCount > 0:
                        AddParticles(p, camPos, forward);
                        break;
                }
            }
        }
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
            var model = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(pos);
            Add(mesh, model, colour, 0.45f, camPos, forward);
        }
    }

    private void Add(GpuMesh mesh, Matrix4x4 model, Colour colour, float emissive, Vector3 camPos, Vector3 forward)
    {
        if (colour.A <= 0.004f) return;
        var centre = model.Translation;
        float depth = Vector3.Dot(centre - camPos, forward);
        var item = new DrawItem(mesh, model, colour, emissive, depth);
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
