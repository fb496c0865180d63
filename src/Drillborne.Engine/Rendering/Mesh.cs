using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// Triangle mesh with editable vertices. Renderers watch <see cref="Version"/> to re-upload a changed mesh.
/// </summary>
public sealed class Mesh
{
    public string name = "mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Colour[]? colors;
    public int[] triangles = Array.Empty<int>();

    /// <summary>Raised by every change a renderer must see.</summary>
    public int Version { get; private set; }

    /// <summary>Grid layout (columns × rows of vertices) when the mesh is a regular grid, else 0; lets ray casts walk cells.</summary>
    public int gridColumns, gridRows;

    public Bounds bounds { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Copies <paramref name="source"/> into this mesh's own vertex array and marks it changed.</summary>
    public void SetVertices(IReadOnlyList<Vector3> source)
    {
        if (vertices.Length != source.Count) vertices = new Vector3[source.Count];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = source[i];
        Version++;
    }

    public Mesh Clone() => new()
    {
        name = name,
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        colors = (Colour[]?)colors?.Clone(),
        triangles = (int[])triangles.Clone(),
        gridColumns = gridColumns,
        gridRows = gridRows,
        bounds = bounds,
    };

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { bounds = default; return; }
        var min = vertices[0]; var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++) { min = Vector3.Min(min, vertices[i]); max = Vector3.Max(max, vertices[i]); }
        bounds = new Bounds(min, max);
    }

    /// <summary>Smooth normals from the triangles, written into the existing normal array (no allocation once sized).</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        Array.Clear(normals);
        var tri = triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        Version++;
    }

    /// <summary>Nearest triangle hit in local space along d (t in units of d), up to maxT.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float bestT, out Vector3 normal)
    {
        bestT = maxT;
        normal = default;
        bool found = false;
        var tri = triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            var a = vertices[tri[i]]; var b = vertices[tri[i + 1]]; var c = vertices[tri[i + 2]];
            if (Geometry.RayTriangle(o, d, a, b, c, out float t) && t < bestT)
            {
                bestT = t;
                var n = Vector3.Cross(b - a, c - a);
                if (Vector3.Dot(n, d) > 0) n = -n;
                normal = Vector3.Normalize(n);
                found = true;
            }
        }
        return found;
    }
}

/// <summary>Makes the meshes the scenes are built from.</summary>
public static class MeshBuilder
{
    /// <summary>
    /// A flat grid in the x-z plane centred on the origin, facing +y, with columns × rows vertices.
    /// Triangles wind so that their face normal points up.
    /// </summary>
    public static Mesh Grid(float width, float depth, int columns, int rows)
    {
        if (columns < 2 || rows < 2) throw new ArgumentException("a grid needs at least 2 × 2 vertices");
        var m = new Mesh { name = $"grid{columns}x{rows}", gridColumns = columns, gridRows = rows };
        m.vertices = new Vector3[columns * rows];
        m.uv = new Vector2[columns * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                float u = c / (float)(columns - 1), v = r / (float)(rows - 1);
                m.vertices[r * columns + c] = new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth);
                m.uv[r * columns + c] = new Vector2(u, v);
            }
        m.triangles = new int[(columns - 1) * (rows - 1) * 6];
        int k = 0;
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < columns - 1; c++)
            {
                int i0 = r * columns + c, i1 = i0 + 1, i2 = i0 + columns, i3 = i2 + 1;
                m.triangles[k++] = i0; m.triangles[k++] = i2; m.triangles[k++] = i1;
                m.triangles[k++] = i1; m.triangles[k++] = i2; m.triangles[k++] = i3;
            }
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
