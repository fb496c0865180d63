using System.Numerics;
using Drillborne.Engine;
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// Many placed copies of one small mesh (a burst of particles) drawn as one mesh: each copy's vertices are
/// placed on the CPU and coloured with its colour, so the software renderer sets up one draw instead of one
/// for each copy (a mine's burst doubled or tripled the frame's draws, and those frames were the slowest).
/// The copies keep their order, so blending comes out as it did copy by copy. Drawn with the identity model
/// and a white material colour, each pixel gets the colour, position and normal direction it got drawn on
/// its own, to the rounding of where the product is worked out.
/// </summary>
internal sealed unsafe class CopyBatch : IDisposable
{
    /// <summary>The most vertices one draw takes (raylib's indices are 16 bits); more copies are drawn in several.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private RMesh _mesh;
    private int _capacity;   // vertices the buffers hold
    private int _indexSlots;  // corners the index buffer holds
    private GpuMesh? _indexedFor; // the mesh whose corner pattern the index buffer repeats

    /// <summary>How many copies of <paramref name="source"/> fit in one draw.</summary>
    public static int CopiesPerDraw(GpuMesh source) => Math.Max(1, MaxVertices / Math.Max(1, source.Mesh.VertexCount));

    /// <summary>
    /// Writes the copies into the buffers: the source's vertices and normals placed by each model, each copy's
    /// vertices in its colour. At most <see cref="CopiesPerDraw"/> copies.
    /// </summary>
    public static void Place(RMesh source, ReadOnlySpan<Matrix4x4> models, ReadOnlySpan<Colour> colours,
        Span<Vector3> positions, Span<Vector3> normals, Span<Color> vertexColours)
    {
        var sourcePositions = source.VerticesAs<Vector3>();
        var sourceNormals = source.NormalsAs<Vector3>();
        int n = source.VertexCount, at = 0;
        for (int c = 0; c < models.Length; c++)
        {
            var model = models[c];
            var colour = Palette.ToColor(colours[c]);
            for (int v = 0; v < n; v++, at++)
            {
                positions[at] = Vector3.Transform(sourcePositions[v], model);
                normals[at] = Vector3.TransformNormal(sourceNormals[v], model);
                vertexColours[at] = colour;
            }
        }
    }

    /// <summary>Draws the copies of <paramref name="source"/> (an indexed mesh) through the material, whose colour should be white.</summary>
    public void Draw(GpuMesh source, ReadOnlySpan<Matrix4x4> models, ReadOnlySpan<Colour> colours, Raylib_cs.Material material)
    {
        int perCopy = source.Mesh.VertexCount, corners = source.Mesh.TriangleCount * 3;
        int copies = Math.Min(models.Length, CopiesPerDraw(source));
        if (copies == 0 || perCopy == 0) return;
        Reserve(source, copies);
        int vertices = copies * perCopy;
        Place(source.Mesh, models[..copies], colours[..copies], _mesh.VerticesAs<Vector3>()[..vertices],
            _mesh.NormalsAs<Vector3>()[..vertices], _mesh.ColorsAs<Color>()[..vertices]);
        Raylib.UpdateMeshBuffer(_mesh, 0, (ReadOnlySpan<Vector3>)_mesh.VerticesAs<Vector3>()[..vertices], 0);
        Raylib.UpdateMeshBuffer(_mesh, 2, (ReadOnlySpan<Vector3>)_mesh.NormalsAs<Vector3>()[..vertices], 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, (ReadOnlySpan<Color>)_mesh.ColorsAs<Color>()[..vertices], 0);
        var part = _mesh;
        part.VertexCount = vertices;
        part.TriangleCount = copies * corners / 3;
        Raylib.DrawMesh(part, material, Matrix4x4.Identity);
        if (models.Length > copies) Draw(source, models[copies..], colours[copies..], material);
    }

    // Buffers for this many copies of the source, with the index buffer repeating its corners as often as they hold.
    private void Reserve(GpuMesh source, int copies)
    {
        int perCopy = source.Mesh.VertexCount, corners = source.Mesh.TriangleCount * 3;
        bool fits = copies * perCopy <= _capacity && _capacity / perCopy * corners <= _indexSlots;
        if (!fits)
        {
            int capacity = Math.Min(MaxVertices / perCopy * perCopy, Math.Max(copies * perCopy, _capacity * 2));
            Release();
            _indexSlots = capacity / perCopy * corners;
            _mesh = new RMesh(capacity, _indexSlots / 3);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocTexCoords();
            _mesh.AllocColors();
            _mesh.AllocIndices();
            _mesh.TexCoordsAs<Vector2>().Clear();
            _capacity = capacity;
            FillIndices(source);
            Raylib.UploadMesh(ref _mesh, true);
        }
        else if (!ReferenceEquals(_indexedFor, source))
        {
            FillIndices(source);
            Raylib.UpdateMeshBuffer(_mesh, IndexBuffer, (ReadOnlySpan<ushort>)_mesh.IndicesAs<ushort>(), 0);
        }
    }

    // raylib's buffer slot of a mesh's indices.
    private const int IndexBuffer = 6;

    private void FillIndices(GpuMesh source)
    {
        var pattern = source.Mesh.IndicesAs<ushort>()[..(source.Mesh.TriangleCount * 3)];
        var indices = _mesh.IndicesAs<ushort>();
        int perCopy = source.Mesh.VertexCount;
        for (int c = 0, at = 0; at + pattern.Length <= indices.Length; c++)
            for (int i = 0; i < pattern.Length; i++) indices[at++] = (ushort)(pattern[i] + c * perCopy);
        _indexedFor = source;
    }

    private void Release()
    {
        if (_capacity > 0) Raylib.UnloadMesh(_mesh);
        _mesh = default;
        _capacity = 0;
        _indexSlots = 0;
        _indexedFor = null;
    }

    public void Dispose() => Release();
}
