using System.Numerics;
using Drillborne.Engine;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// A mesh uploaded to the GPU. raylib indexes with 16 bits, so a mesh of more than 65,535 vertices is
/// uploaded unindexed (one vertex per triangle corner). Updates rewrite the CPU copy raylib keeps and
/// upload that, since raylib's bounds and ray tests read the CPU arrays.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Meshes of fewer triangles are always drawn whole: picking their triangles would cost more than it spares.</summary>
    public const int PartialFromTriangles = 512;

    /// <summary>How far past the view's sides (a share of the clip space's half-size) a triangle is still drawn, so rounding never drops a visible one.</summary>
    public const float ViewMargin = 0.02f;

    private RMesh _mesh;
    private readonly int[]? _corners;   // unindexed meshes: the source vertex of each corner
    private bool _disposed;

    // Indexed meshes drawn in part: the source triangles, the clip-space outcodes of the vertices, the
    // triangles now in the GPU's index buffer (in the source order) and how many of them there are.
    private int[]? _triangles;
    private byte[]? _outcodes;
    private ushort[]? _shown, _picked;
    private int _shownCount;

    private GpuMesh(RMesh mesh, int[]? corners)
    {
        _mesh = mesh;
        _corners = corners;
    }

    public RMesh Mesh => _mesh;
    public int SourceVertexCount { get; private init; }
    public int SourceIndexCount { get; private init; }
    public bool HasColours { get; private init; }
    public int Version { get; set; }
    public long LastUsedFrame { get; set; }

    public static GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices, ReadOnlySpan<Colour> colours, ReadOnlySpan<Vector2> uvs = default)
    {
        bool indexed = positions.Length <= ushort.MaxValue;
        int vertexCount = indexed ? positions.Length : indices.Length;
        int[]? corners = indexed ? null : indices.ToArray();
        var mesh = new RMesh(vertexCount, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        bool hasColours = colours.Length == positions.Length && colours.Length > 0;
        if (hasColours) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();

        var gpu = new GpuMesh(mesh, corners) { SourceVertexCount = positions.Length, SourceIndexCount = indices.Length, HasColours = hasColours };
        if (indexed && indices.Length / 3 >= PartialFromTriangles)
        {
            gpu._triangles = indices[..(indices.Length / 3 * 3)].ToArray();
            gpu._shownCount = gpu._triangles.Length;
        }
        gpu.Fill(positions, normals, colours);
        if (indexed)
        {
            var dst = mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Length; i++) dst[i] = (ushort)indices[i];
        }
        var tex = mesh.TexCoordsAs<Vector2>();
        tex.Clear();
        // Texture coordinates (where painted tracks are read) never change after the upload.
        if (uvs.Length == positions.Length)
            for (int i = 0; i < tex.Length; i++) tex[i] = uvs[corners is null ? i : corners[i]];
        Raylib.UploadMesh(ref mesh, true);
        gpu._mesh = mesh;
        return gpu;
    }

    /// <summary>
    /// Draws the mesh without the triangles that lie wholly outside the view: a triangle whose three
    /// corners are all beyond the same side of the view volume (widened by <see cref="ViewMargin"/>) makes
    /// no pixel, so the picture is the same while the software renderer transforms, sets up and bins only
    /// what it shows (the ground's chunks reach well past the play area's sides and ends). The triangles
    /// kept stay in their order; the GPU's index buffer is rewritten only when the choice changes.
    /// </summary>
    public void DrawInView(Raylib_cs.Material material, Matrix4x4 model, Matrix4x4 viewProjection)
    {
        var raylibModel = CameraMath.ToRaylib(model);
        if (_triangles is null) { Raylib.DrawMesh(_mesh, material, raylibModel); return; }
        _outcodes ??= new byte[_mesh.VertexCount];
        _picked ??= new ushort[_triangles.Length];
        _shown ??= new ushort[_triangles.Length];
        int kept = TrianglesInView(_mesh.VerticesAs<Vector3>(), _triangles, model * viewProjection, _outcodes, _picked);
        if (kept == 0) return;
        var picked = _picked.AsSpan(0, kept);
        if (kept != _shownCount || !picked.SequenceEqual(_shown.AsSpan(0, kept)))
        {
            Raylib.UpdateMeshBuffer(_mesh, IndexBuffer, (ReadOnlySpan<ushort>)picked, 0);
            picked.CopyTo(_shown);
            _shownCount = kept;
        }
        var part = _mesh;
        part.TriangleCount = kept / 3;
        Raylib.DrawMesh(part, material, raylibModel);
    }

    // raylib's buffer slot of a mesh's indices.
    private const int IndexBuffer = 6;

    /// <summary>
    /// Writes into <paramref name="kept"/> the corner indices of the triangles that may show in the view
    /// of <paramref name="modelViewProjection"/> (all but those wholly beyond one side of the widened view
    /// volume), in their order; returns how many indices that is.
    /// <paramref name="outcodes"/> is scratch of at least one entry per position.
    /// </summary>
    public static int TrianglesInView(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> triangles, Matrix4x4 modelViewProjection,
        Span<byte> outcodes, Span<ushort> kept)
    {
        const float widen = 1f + ViewMargin;
        for (int i = 0; i < positions.Length; i++)
        {
            var c = Vector4.Transform(new Vector4(positions[i], 1f), modelViewProjection);
            float w = c.W * widen;
            int code = 0;
            if (c.X < -w) code |= 1;
            if (c.X > w) code |= 2;
            if (c.Y < -w) code |= 4;
            if (c.Y > w) code |= 8;
            if (c.Z < -w) code |= 16;
            if (c.Z > w) code |= 32;
            outcodes[i] = (byte)code;
        }
        int n = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((outcodes[a] & outcodes[b] & outcodes[c]) != 0) continue;
            kept[n] = (ushort)a;
            kept[n + 1] = (ushort)b;
            kept[n + 2] = (ushort)c;
            n += 3;
        }
        return n;
    }

    public static GpuMesh Upload(MeshData data) => Upload(data.Positions, data.Normals, data.Indices, ReadOnlySpan<Colour>.Empty);

    /// <summary>Re-uploads positions, normals and colours of a mesh whose layout is unchanged.</summary>
    public void Update(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Colour> colours)
    {
        Fill(positions, normals, colours);
        Raylib.UpdateMeshBuffer(_mesh, 0, (ReadOnlySpan<Vector3>)_mesh.VerticesAs<Vector3>(), 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, (ReadOnlySpan<Vector3>)_mesh.NormalsAs<Vector3>(), 0);
        if (HasColours) Raylib.UpdateMeshBuffer(_mesh, 3, (ReadOnlySpan<Color>)_mesh.ColorsAs<Color>(), 0);
    }

    private void Fill(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Colour> colours)
    {
        var pos = _mesh.VerticesAs<Vector3>();
        var nor = _mesh.NormalsAs<Vector3>();
        bool haveNormals = normals.Length == positions.Length;
        if (_corners is null)
        {
            positions.CopyTo(pos);
            if (haveNormals) normals.CopyTo(nor);
            else nor.Fill(Vector3.UnitY);
        }
        else
        {
            for (int i = 0; i < _corners.Length; i++)
            {
                int v = _corners[i];
                pos[i] = positions[v];
                nor[i] = haveNormals ? normals[v] : Vector3.UnitY;
            }
        }
        if (!HasColours || colours.Length != positions.Length) return;
        var col = _mesh.ColorsAs<Color>();
        for (int i = 0; i < col.Length; i++) col[i] = Palette.ToColor(colours[_corners is null ? i : _corners[i]]);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.UnloadMesh(_mesh);
    }
}

/// <summary>
/// The GPU copies of the engine's meshes and of the shape primitives. Engine meshes are re-uploaded when
/// their version changes (in place when only the vertices moved) and released once no renderer has drawn
/// them for a while, as happens after a scene load.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int ReleaseAfterFrames = 120;

    private readonly Dictionary<Drillborne.Engine.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(ShapeKind, float), GpuMesh> _primitives = new();
    private readonly List<Drillborne.Engine.Mesh> _stale = new();
    private long _frame;

    public int EngineMeshCount => _meshes.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        _stale.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsedFrame > ReleaseAfterFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _meshes[mesh].Dispose();
            _meshes.Remove(mesh);
        }
    }

    /// <summary>The GPU copy of an engine mesh, uploaded or refreshed as needed; null for an empty mesh.</summary>
    public GpuMesh? Get(Drillborne.Engine.Mesh mesh)
    {
        if (mesh.vertices.Length == 0 || mesh.triangles.Length < 3) return null;
        var colours = mesh.colors is { } c && c.Length == mesh.vertices.Length ? c : Array.Empty<Colour>();
        if (_meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version != mesh.Version)
            {
                bool sameLayout = gpu.SourceVertexCount == mesh.vertices.Length && gpu.SourceIndexCount == mesh.triangles.Length
                    && gpu.HasColours == (colours.Length > 0);
                if (sameLayout)
                {
                    gpu.Update(mesh.vertices, mesh.normals, colours);
                }
                else
                {
                    gpu.Dispose();
                    gpu = GpuMesh.Upload(mesh.vertices, mesh.normals, Valid(mesh), colours, mesh.uv);
                    _meshes[mesh] = gpu;
                }
                gpu.Version = mesh.Version;
            }
        }
        else
        {
            gpu = GpuMesh.Upload(mesh.vertices, mesh.normals, Valid(mesh), colours, mesh.uv);
            gpu.Version = mesh.Version;
            _meshes[mesh] = gpu;
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>Whole triangles whose indices are all in range; a bad index would read outside the vertex buffer.</summary>
    private static int[] Valid(Drillborne.Engine.Mesh mesh)
    {
        var tris = mesh.triangles;
        int n = mesh.vertices.Length;
        int whole = tris.Length - tris.Length % 3;
        bool ok = whole == tris.Length;
        for (int i = 0; i < whole && ok; i++) ok = (uint)tris[i] < (uint)n;
        if (ok) return tris;
        var list = new List<int>(whole);
        for (int i = 0; i < whole; i += 3)
            if ((uint)tris[i] < (uint)n && (uint)tris[i + 1] < (uint)n && (uint)tris[i + 2] < (uint)n)
            {
                list.Add(tris[i]); list.Add(tris[i + 1]); list.Add(tris[i + 2]);
            }
        return list.ToArray();
    }

    public GpuMesh Primitive(ShapeKind kind, float proportion)
    {
        if (!_primitives.TryGetValue((kind, proportion), out var gpu))
        {
            gpu = GpuMesh.Upload(Primitives.Create(kind, proportion));
            _primitives[(kind, proportion)] = gpu;
        }
        return gpu;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values) g.Dispose();
        foreach (var g in _primitives.Values) g.Dispose();
        _meshes.Clear();
        _primitives.Clear();
    }
}
