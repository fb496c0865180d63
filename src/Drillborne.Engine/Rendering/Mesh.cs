using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// Triangle mesh with editable vertices. Renderers watch <see cref="Version"/> to re-upload a changed mesh.
/// Vertex changes go through <see cref="SetVertex"/> or <see cref="SetVertices"/>, or are followed by
/// <see cref="MarkChanged"/>: the mesh keeps what its ray casts and bounds need from those calls.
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

    /// <summary>Raised by every change of the vertices, triangles or bounds a ray cast or a collider's box could
    /// see, at once (also by each <see cref="SetVertex"/>); normals and colours leave it.</summary>
    internal int ShapeVersion { get; private set; }

    // The volumes whose boxes follow this mesh's shape (mostly one), told at every change of it. A frozen
    // mesh keeps none.
    private Collider? _watcher;
    private List<Collider>? _moreWatchers;

    internal void Watch(Collider c)
    {
        if (isFrozen) return;
        if (_watcher is null) _watcher = c;
        else (_moreWatchers ??= new List<Collider>()).Add(c);
    }

    internal void Unwatch(Collider c)
    {
        if (!ReferenceEquals(_watcher, c)) { _moreWatchers?.Remove(c); return; }
        _watcher = null;
        if (_moreWatchers is not { Count: > 0 } more) return;
        _watcher = more[^1];
        more.RemoveAt(more.Count - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShapeMoved()
    {
        ShapeVersion++;
        _watcher?.BoxMayHaveChanged();
        var more = _moreWatchers;
        if (more is null) return;
        for (int i = 0; i < more.Count; i++) more[i].BoxMayHaveChanged();
    }

    /// <summary>Grid layout (columns × rows of vertices) when the mesh is a regular grid, else 0; lets ray casts walk cells.</summary>
    public int gridColumns, gridRows;

    /// <summary>
    /// Where the grid build laid vertex (column c, row r) in the x-z plane: <c>gridOrigin + (c, r) × gridStep</c>
    /// (x, then z). Vertices may have moved since; the mesh keeps how far (see <see cref="GridSlack"/>).
    /// </summary>
    public Vector2 gridOrigin, gridStep;

    public Bounds bounds { get; private set; }

    // The triangle array the grid build laid out, cell by cell: while the mesh still has it, the two
    // triangles of cell (c, r) are found from the cell's number instead of by reading the array.
    private int[]? _gridTriangles;
    // How far any vertex lies from its lattice point along x or z, and the y range of all vertices: the
    // walk's search area. Grown by every vertex written; below 0 when it must be measured again.
    private float _slack = -1f;
    private float _minY, _maxY;
    // Bounds bookkeeping between two RecalculateBounds calls: the box around the vertices as they are now
    // (grown by every vertex written past a face), and whether a written vertex may have left a face it was
    // the last one on (then only a full pass can tell the new box).
    private bool _boundsExact;
    private bool _boundsMayShrink;
    private Vector3 _boxMin, _boxMax;
    // How many vertices lie on each face of that box (while it is exact).
    private (int X, int Y, int Z) _onMin, _onMax;

    /// <summary>
    /// The mesh is finished and stays as it is: many objects may show it, and one that wants to edit it takes
    /// a copy (a deformer only at its first edit). Its arrays must not be written any more; the edits through
    /// the mesh itself are refused.
    /// </summary>
    public bool isFrozen { get; private set; }

    /// <summary>Marks the mesh finished (see <see cref="isFrozen"/>); copies of it are not frozen.</summary>
    public void Freeze() => isFrozen = true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Editing()
    {
        if (isFrozen) throw new InvalidOperationException($"mesh {name} is frozen; edit a copy of it");
    }

    public void MarkChanged()
    {
        Editing();
        Version++;
        ShapeMoved();
        Forget();
    }

    /// <summary>Copies <paramref name="source"/> into this mesh's own vertex array and marks it changed.</summary>
    public void SetVertices(IReadOnlyList<Vector3> source)
    {
        Editing();
        if (vertices.Length != source.Count) vertices = new Vector3[source.Count];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = source[i];
        Version++;
        ShapeMoved();
        Forget();
    }

    /// <summary>
    /// Moves one vertex. Call <see cref="MarkMoved"/> once the moves of one edit are done, so that renderers
    /// see them; ray casts and <see cref="RecalculateBounds"/> take each move into account at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetVertex(int index, Vector3 value)
    {
        Editing();
        var old = vertices[index];
        vertices[index] = value;
        ShapeMoved();
        // The box shrinks only when the last vertex on one of its faces moves inward; the faces keep count.
        // A vertex past a face becomes that face, alone on it.
        if (_boundsExact && !_boundsMayShrink &&
            !(KeepLower(ref _boxMin.X, ref _onMin.X, old.X, value.X) & KeepUpper(ref _boxMax.X, ref _onMax.X, old.X, value.X) &
              KeepLower(ref _boxMin.Y, ref _onMin.Y, old.Y, value.Y) & KeepUpper(ref _boxMax.Y, ref _onMax.Y, old.Y, value.Y) &
              KeepLower(ref _boxMin.Z, ref _onMin.Z, old.Z, value.Z) & KeepUpper(ref _boxMax.Z, ref _onMax.Z, old.Z, value.Z)))
            _boundsMayShrink = true;
        if (_slack >= 0f)
        {
            if (IsGrid)
            {
                int r = index / gridColumns, c = index - r * gridColumns;
                _slack = MathF.Max(_slack, MathF.Max(MathF.Abs(value.X - LatticeX(c)), MathF.Abs(value.Z - LatticeZ(r))));
            }
            _minY = MathF.Min(_minY, value.Y);
            _maxY = MathF.Max(_maxY, value.Y);
        }
    }

    /// <summary>Tells renderers that vertices were moved with <see cref="SetVertex"/>. The casts and bounds were
    /// told by each move already, so an edit that moved nothing leaves what they keep standing.</summary>
    public void MarkMoved()
    {
        Editing();
        Version++;
    }

    // The grid build's own triangle layout is in place.
    internal void MarkGrid()
    {
        _gridTriangles = triangles;
        _slack = -1f;
        ShapeMoved();
    }

    /// <summary>A copy with arrays of its own.</summary>
    public Mesh Clone() => Copy(shareLayout: false);

    /// <summary>
    /// A copy for editing vertices: its vertices, normals and colours are its own, its triangles and texture
    /// coordinates are this mesh's arrays (neither may be changed afterwards, on either mesh). The copy of a
    /// frozen mesh may be written into the arrays of an earlier copy that was given back
    /// (<see cref="GiveBack"/>); its content is the same.
    /// </summary>
    public Mesh CloneForVertexEdits()
    {
        if (!isFrozen) return Copy(shareLayout: true);
        var spare = TakeSpare();
        var m = spare is null ? Copy(shareLayout: true) : Copy(shareLayout: true, spare.Value);
        m._copiedFrom = this;
        return m;
    }

    // The arrays of a copy given back: its vertices, normals and colours (null when the mesh has none).
    private readonly record struct Spare(Vector3[] Vertices, Vector3[] Normals, Colour[]? Colours);

    // A vertex-edit copy of a frozen mesh: that mesh, which takes this copy's arrays when it is given back.
    private Mesh? _copiedFrom;
    // On a frozen mesh: arrays of copies given back, for its next copies (a chunk's copy lives as long as its
    // segment; the next segments' chunks take their arrays instead of new ones).
    private List<Spare>? _spares;
    // More spares than this are left to the collector.
    private const int MaxSpares = 16;

    /// <summary>How many given-back copies' arrays this frozen mesh holds for its next copies.</summary>
    public int SpareCount => _spares?.Count ?? 0;

    /// <summary>
    /// Gives a vertex-edit copy of a frozen mesh up: no one shows, casts against or copies it any more (its
    /// object is gone). Its vertex, normal and colour arrays go to the frozen mesh for its next copy and this
    /// mesh is left empty (no vertices, no triangles). False, changing nothing, for any other mesh.
    /// </summary>
    public bool GiveBack()
    {
        var source = _copiedFrom;
        if (source is null || isFrozen) return false;
        _copiedFrom = null;
        if ((source._spares ??= new List<Spare>()).Count < MaxSpares)
            source._spares.Add(new Spare(vertices, normals, colors));
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        colors = null;
        uv = Array.Empty<Vector2>();
        triangles = Array.Empty<int>();
        _gridTriangles = null;
        gridColumns = gridRows = 0;
        bounds = default;
        Version++;
        ShapeMoved();
        Forget();
        return true;
    }

    // The newest spare whose arrays fit this mesh's, if any.
    private Spare? TakeSpare()
    {
        var spares = _spares;
        if (spares is not { Count: > 0 }) return null;
        var s = spares[^1];
        spares.RemoveAt(spares.Count - 1);
        bool fits = s.Vertices.Length == vertices.Length && s.Normals.Length == normals.Length &&
                    (colors is null ? s.Colours is null : s.Colours is not null && s.Colours.Length == colors.Length);
        return fits ? s : null;
    }

    private Mesh Copy(bool shareLayout) =>
        Copy(shareLayout, new Spare(Uninitialised<Vector3>(vertices.Length), Uninitialised<Vector3>(normals.Length),
            colors is null ? null : Uninitialised<Colour>(colors.Length)));

    // A copy whose own vertex, normal and colour arrays are the given ones, filled with this mesh's.
    private Mesh Copy(bool shareLayout, Spare into)
    {
        vertices.AsSpan().CopyTo(into.Vertices);
        normals.AsSpan().CopyTo(into.Normals);
        if (colors is not null) colors.AsSpan().CopyTo(into.Colours);
        var m = new Mesh
        {
            name = name,
            vertices = into.Vertices,
            normals = into.Normals,
            uv = shareLayout ? uv : Duplicate(uv),
            colors = into.Colours,
            triangles = shareLayout ? triangles : (int[])triangles.Clone(),
            gridColumns = gridColumns,
            gridRows = gridRows,
            gridOrigin = gridOrigin,
            gridStep = gridStep,
            bounds = bounds,
            // Counts on from the source, so that whoever watched the source and now sees the copy sees it as newer.
            Version = Version,
            _slack = _slack,
            _minY = _minY,
            _maxY = _maxY,
            _boundsExact = _boundsExact,
            _boundsMayShrink = _boundsMayShrink,
            _boxMin = _boxMin,
            _boxMax = _boxMax,
            _onMin = _onMin,
            _onMax = _onMax,
        };
        if (_gridTriangles is not null && ReferenceEquals(_gridTriangles, triangles)) m._gridTriangles = m.triangles;
        return m;
    }

    // A copy of an array, written over without clearing it first (a chunk's arrays are tens of kilobytes).
    private static T[] Duplicate<T>(T[] source) where T : struct
    {
        var copy = Uninitialised<T>(source.Length);
        source.AsSpan().CopyTo(copy);
        return copy;
    }

    // An array that is about to be written over whole.
    private static T[] Uninitialised<T>(int length) where T : struct =>
        length == 0 ? Array.Empty<T>() : GC.AllocateUninitializedArray<T>(length);

    /// <summary>The box around every vertex. Visits all only when a vertex moved since the last call left a face
    /// of the box it was the last on; otherwise the box is the one kept grown by the vertices written past it.</summary>
    public void RecalculateBounds()
    {
        var was = bounds;
        if (!_boundsExact || _boundsMayShrink)
        {
            bounds = FullBounds();
            (_boxMin, _boxMax) = (bounds.Min, bounds.Max);
            CountFaces();
        }
        else bounds = new Bounds(_boxMin, _boxMax);
        if (!Geometry.SameBits(was.Min, bounds.Min) || !Geometry.SameBits(was.Max, bounds.Max)) ShapeMoved();
        _boundsExact = true;
        _boundsMayShrink = false;
    }

    private Bounds FullBounds()
    {
        if (vertices.Length == 0) return default;
        var min = vertices[0]; var max = vertices[0];
        for (int i = 1; i < vertices.Length; i++) { min = Vector3.Min(min, vertices[i]); max = Vector3.Max(max, vertices[i]); }
        return new Bounds(min, max);
    }

    // Counts the vertices on each face of the box just measured.
    private void CountFaces()
    {
        var b = bounds;
        (int X, int Y, int Z) lo = default, hi = default;
        foreach (var v in vertices)
        {
            if (v.X == b.Min.X) lo.X++;
            if (v.Y == b.Min.Y) lo.Y++;
            if (v.Z == b.Min.Z) lo.Z++;
            if (v.X == b.Max.X) hi.X++;
            if (v.Y == b.Max.Y) hi.Y++;
            if (v.Z == b.Max.Z) hi.Z++;
        }
        (_onMin, _onMax) = (lo, hi);
    }

    // Keeps one lower face of the box and its count as a vertex moves from old to value; false when the box
    // can no longer be kept by counting: the face lost its last vertex (or the vertex is no number).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool KeepLower(ref float face, ref int count, float old, float value)
    {
        if (value < face) { face = value; count = 1; return true; }
        if (old == face) count--;
        if (value == face) count++;
        return count > 0 && !float.IsNaN(value);
    }

    // The same for an upper face.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool KeepUpper(ref float face, ref int count, float old, float value)
    {
        if (value > face) { face = value; count = 1; return true; }
        if (old == face) count--;
        if (value == face) count++;
        return count > 0 && !float.IsNaN(value);
    }

    // After a change the mesh was not told the details of: measure again when next needed.
    private void Forget()
    {
        _slack = -1f;
        _boundsExact = false;
    }

    /// <summary>Smooth normals from the triangles, written into the existing normal array (no allocation once sized).</summary>
    public void RecalculateNormals()
    {
        Editing();
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        Array.Clear(normals);
        var tri = triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            int a = tri[i], b = tri[i + 1], c = tri[i + 2];
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Unit(normals[i]);
        Version++;
    }

    /// <summary>
    /// Smooth normals again after the vertices of grid columns <paramref name="c0"/>–<paramref name="c1"/> and
    /// rows <paramref name="r0"/>–<paramref name="r1"/> moved: only the normals those vertices share in, the
    /// region and one ring around it, summed over the same triangles in the same order as
    /// <see cref="RecalculateNormals()"/>, so they come out the same. A mesh that is no grid gets them all.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RecalculateNormals(int c0, int c1, int r0, int r1)
    {
        Editing();
        if (!IsGrid || normals.Length != vertices.Length) { RecalculateNormals(); return; }
        if (c0 > c1 || r0 > r1) { Version++; return; }
        int cols = gridColumns;
        // The normals that change, and the cells whose triangles add into them.
        int vc0 = Math.Max(c0 - 1, 0), vc1 = Math.Min(c1 + 1, cols - 1);
        int vr0 = Math.Max(r0 - 1, 0), vr1 = Math.Min(r1 + 1, gridRows - 1);
        if (vc0 > vc1 || vr0 > vr1) { Version++; return; }
        int cc0 = Math.Max(vc0 - 1, 0), cc1 = Math.Min(vc1, cols - 2);
        int cr0 = Math.Max(vr0 - 1, 0), cr1 = Math.Min(vr1, gridRows - 2);
        for (int r = vr0; r <= vr1; r++) Array.Clear(normals, r * cols + vc0, vc1 - vc0 + 1);
        for (int r = cr0; r <= cr1; r++)
            for (int c = cc0; c <= cc1; c++)
            {
                // The two triangles of the cell, as the grid build wound them: (i0, i2, i1) and (i1, i2, i3).
                int i0 = r * cols + c, i1 = i0 + 1, i2 = i0 + cols, i3 = i2 + 1;
                var n = Vector3.Cross(vertices[i2] - vertices[i0], vertices[i1] - vertices[i0]);
                AddInside(i0, c, r, n); AddInside(i2, c, r + 1, n); AddInside(i1, c + 1, r, n);
                n = Vector3.Cross(vertices[i2] - vertices[i1], vertices[i3] - vertices[i1]);
                AddInside(i1, c + 1, r, n); AddInside(i2, c, r + 1, n); AddInside(i3, c + 1, r + 1, n);
            }
        for (int r = vr0; r <= vr1; r++)
            for (int i = r * cols + vc0, end = r * cols + vc1; i <= end; i++) normals[i] = Unit(normals[i]);
        Version++;

        void AddInside(int i, int c, int r, Vector3 n)
        {
            if (c >= vc0 && c <= vc1 && r >= vr0 && r <= vr1) normals[i] += n;
        }
    }

    private static Vector3 Unit(Vector3 n)
    {
        float len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }

    // ---- the grid ----------------------------------------------------------------------

    /// <summary>The mesh is still the grid its build laid out (cells can be addressed by number).</summary>
    public bool IsGrid =>
        gridColumns >= 2 && gridRows >= 2 && _gridTriangles is not null && ReferenceEquals(_gridTriangles, triangles) &&
        vertices.Length == gridColumns * gridRows && gridStep.X > 0f && gridStep.Y > 0f;

    private float LatticeX(int c) => gridOrigin.X + c * gridStep.X;
    private float LatticeZ(int r) => gridOrigin.Y + r * gridStep.Y;

    /// <summary>How far (along x or z) any vertex lies from where the grid build laid it; measured once, then kept.</summary>
    public float GridSlack
    {
        get
        {
            MeasureGrid();
            return _slack;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MeasureGrid()
    {
        if (_slack >= 0f) return;
        float slack = 0f, minY = float.MaxValue, maxY = float.MinValue;
        bool grid = IsGrid;
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (grid)
            {
                int c = i % gridColumns, r = i / gridColumns;
                slack = MathF.Max(slack, MathF.Max(MathF.Abs(v.X - LatticeX(c)), MathF.Abs(v.Z - LatticeZ(r))));
            }
            minY = MathF.Min(minY, v.Y);
            maxY = MathF.Max(maxY, v.Y);
        }
        _slack = slack;
        _minY = minY;
        _maxY = maxY;
    }

    // A small margin on every grid search, so that rounding in the index arithmetic never drops a cell.
    private float Margin => 1e-3f * MathF.Min(gridStep.X, gridStep.Y) + _slack * 1e-5f;

    /// <summary>
    /// The grid vertices that may lie within <paramref name="reachX"/> along x and <paramref name="reachZ"/>
    /// along z of the local point <paramref name="centre"/> (x, z), wherever they have moved: columns
    /// <paramref name="c0"/>–<paramref name="c1"/>, rows <paramref name="r0"/>–<paramref name="r1"/>, empty when
    /// c0 &gt; c1 or r0 &gt; r1. False when the mesh is no grid.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool GridRegion(Vector2 centre, float reachX, float reachZ, out int c0, out int c1, out int r0, out int r1)
    {
        c0 = r0 = 0; c1 = r1 = -1;
        if (!IsGrid) return false;
        MeasureGrid();
        float pad = _slack + Margin;
        c0 = Math.Max(0, CeilIndex((centre.X - reachX - pad - gridOrigin.X) / gridStep.X));
        c1 = Math.Min(gridColumns - 1, FloorIndex((centre.X + reachX + pad - gridOrigin.X) / gridStep.X));
        r0 = Math.Max(0, CeilIndex((centre.Y - reachZ - pad - gridOrigin.Y) / gridStep.Y));
        r1 = Math.Min(gridRows - 1, FloorIndex((centre.Y + reachZ + pad - gridOrigin.Y) / gridStep.Y));
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FloorIndex(float f) => f >= int.MaxValue ? int.MaxValue : f <= int.MinValue ? int.MinValue : (int)MathF.Floor(f);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CeilIndex(float f) => f >= int.MaxValue ? int.MaxValue : f <= int.MinValue ? int.MinValue : (int)MathF.Ceiling(f);

    // ---- ray casts ---------------------------------------------------------------------

    /// <summary>
    /// Nearest triangle hit in local space along d (t in units of d), up to maxT. A grid walks only the cells
    /// the ray passes over; the hit is the one <see cref="RaycastEveryTriangle"/> finds.
    /// </summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float bestT, out Vector3 normal) =>
        Raycast(o, d, maxT, out bestT, out normal, out _);

    /// <summary>The same cast, also telling the three vertices of the triangle hit (for its texture coordinate).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float bestT, out Vector3 normal, out (int A, int B, int C) corners)
    {
        if (!IsGrid) return RaycastEveryTriangle(o, d, maxT, out bestT, out normal, out corners);
        bestT = maxT;
        normal = default;
        corners = default;
        MeasureGrid();

        // The part of the ray inside the box every triangle lies in: the lattice widened by the slack, and
        // the vertices' y range.
        float pad = _slack + Margin;
        var boxMin = new Vector3(gridOrigin.X - pad, _minY - Margin, gridOrigin.Y - pad);
        var boxMax = new Vector3(LatticeX(gridColumns - 1) + pad, _maxY + Margin, LatticeZ(gridRows - 1) + pad);
        float t0 = 0f, t1 = maxT;
        if (!Clip(o.X, d.X, boxMin.X, boxMax.X, ref t0, ref t1) ||
            !Clip(o.Y, d.Y, boxMin.Y, boxMax.Y, ref t0, ref t1) ||
            !Clip(o.Z, d.Z, boxMin.Z, boxMax.Z, ref t0, ref t1))
            return false;
        if (float.IsInfinity(t1) || float.IsNaN(t1)) return RaycastEveryTriangle(o, d, maxT, out bestT, out normal, out corners);

        // Rows of cells under that part, each with the columns its stretch of the ray passes over (both
        // widened by the slack), in cell order: the first of equally near triangles wins, as in the full pass.
        float za = o.Z + d.Z * t0, zb = o.Z + d.Z * t1;
        int rFirst = Math.Max(0, FloorIndex((MathF.Min(za, zb) - pad - gridOrigin.Y) / gridStep.Y));
        int rLast = Math.Min(gridRows - 2, FloorIndex((MathF.Max(za, zb) + pad - gridOrigin.Y) / gridStep.Y));
        bool found = false;
        int cols = gridColumns;
        var v = vertices;
        for (int r = rFirst; r <= rLast; r++)
        {
            // Where along the ray it is over this row, widened by the slack.
            float s0 = t0, s1 = t1;
            if (!Clip(o.Z, d.Z, LatticeZ(r) - pad, LatticeZ(r + 1) + pad, ref s0, ref s1)) continue;
            float xa = o.X + d.X * s0, xb = o.X + d.X * s1;
            int cFirst = Math.Max(0, FloorIndex((MathF.Min(xa, xb) - pad - gridOrigin.X) / gridStep.X));
            int cLast = Math.Min(cols - 2, FloorIndex((MathF.Max(xa, xb) + pad - gridOrigin.X) / gridStep.X));
            for (int c = cFirst; c <= cLast; c++)
            {
                int i0 = r * cols + c, i1 = i0 + 1, i2 = i0 + cols, i3 = i2 + 1;
                found |= Test(o, d, v, i0, i2, i1, ref bestT, ref normal, ref corners);
                found |= Test(o, d, v, i1, i2, i3, ref bestT, ref normal, ref corners);
            }
        }
        return found;
    }

    /// <summary>Nearest triangle hit in local space along d, testing every triangle in order: the reference the grid walk must match.</summary>
    public bool RaycastEveryTriangle(Vector3 o, Vector3 d, float maxT, out float bestT, out Vector3 normal) =>
        RaycastEveryTriangle(o, d, maxT, out bestT, out normal, out _);

    public bool RaycastEveryTriangle(Vector3 o, Vector3 d, float maxT, out float bestT, out Vector3 normal, out (int A, int B, int C) corners)
    {
        bestT = maxT;
        normal = default;
        corners = default;
        bool found = false;
        var tri = triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
            found |= Test(o, d, vertices, tri[i], tri[i + 1], tri[i + 2], ref bestT, ref normal, ref corners);
        return found;
    }

    /// <summary>
    /// The texture coordinate at a local point of the triangle with these vertices, interpolated from their
    /// <see cref="uv"/>s; (0, 0) when the mesh has none.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector2 TextureCoordAt(Vector3 point, (int A, int B, int C) corners)
    {
        var (ia, ib, ic) = corners;
        if (uv.Length != vertices.Length || (uint)ia >= (uint)uv.Length || (uint)ib >= (uint)uv.Length || (uint)ic >= (uint)uv.Length) return Vector2.Zero;
        Vector3 a = vertices[ia], e1 = vertices[ib] - a, e2 = vertices[ic] - a, p = point - a;
        float d11 = Vector3.Dot(e1, e1), d12 = Vector3.Dot(e1, e2), d22 = Vector3.Dot(e2, e2);
        float p1 = Vector3.Dot(p, e1), p2 = Vector3.Dot(p, e2);
        float den = d11 * d22 - d12 * d12;
        if (MathF.Abs(den) < 1e-20f) return uv[ia];
        float wb = (d22 * p1 - d12 * p2) / den, wc = (d11 * p2 - d12 * p1) / den;
        return uv[ia] * (1f - wb - wc) + uv[ib] * wb + uv[ic] * wc;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Test(Vector3 o, Vector3 d, Vector3[] v, int ia, int ib, int ic, ref float bestT, ref Vector3 normal, ref (int, int, int) corners)
    {
        Vector3 a = v[ia], b = v[ib], c = v[ic];
        if (!Geometry.RayTriangle(o, d, a, b, c, out float t) || !(t < bestT)) return false;
        bestT = t;
        corners = (ia, ib, ic);
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, d) > 0) n = -n;
        normal = Vector3.Normalize(n);
        return true;
    }

    // Narrows [t0, t1] to where o + d t lies between lo and hi along one axis; false when nothing is left.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= lo && o <= hi && t0 <= t1;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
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
        var m = new Mesh
        {
            name = $"grid{columns}x{rows}",
            gridColumns = columns,
            gridRows = rows,
            gridOrigin = new Vector2(-0.5f * width, -0.5f * depth),
            gridStep = new Vector2(width / (columns - 1), depth / (rows - 1)),
        };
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
        m.MarkGrid();
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
