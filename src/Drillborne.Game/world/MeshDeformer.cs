using System.Runtime.CompilerServices;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// Dents its object's mesh: vertices near a point are pushed along a direction in concentric rings, the
/// inner rings the most, so that the drill leaves a tunnel. Sits on every mesh tagged DeformableMesh.
/// </summary>
public sealed class MeshDeformer : Behaviour
{
    /// <summary>Recompute the normals after each dent.</summary>
    public bool recalculateNormals;
    /// <summary>Hand the dented mesh to the mesh collider after each dent.</summary>
    public bool collisionDetection;

    /// <summary>
    /// The mesh this object shows and dents, a private copy of the renderer's mesh (denting this object must
    /// not dent others built from the same mesh). A frozen mesh never changes, so the copy of one is taken
    /// only at the first dent: most chunks of a segment are never dented and keep sharing the template's.
    /// </summary>
    public Mesh? mesh;
    public MeshCollider? meshCollider;
    /// <summary>The vertices of the mesh this object shows and dents, in the mesh's local space (empty before
    /// its own copy is taken).</summary>
    public IReadOnlyList<Vector3> vertices => _ownMesh && mesh is not null ? mesh.vertices : Array.Empty<Vector3>();
    // Whether mesh is this object's own copy yet.
    private bool _ownMesh;
    // Whether a copy of this object was made while it showed its own mesh: the copy's parts showed that mesh
    // until it took its own, so the mesh is never given back.
    private bool _meshLent;
    // Whether a dent moved a vertex since the mesh was last handed to the collider.
    private bool _movedSinceHanded;

    protected override void OnCreate()
    {
        mesh = GetComponent<MeshRenderer>()?.mesh;
        _ownMesh = false;
        meshCollider = GetComponent<MeshCollider>();
        // A mesh that may still change is copied as it is now.
        if (mesh is not null && !mesh.isFrozen) OwnMesh();
    }

    // Before the first dent: the private copy, shown by the renderer. Dents move vertices only, so the
    // triangles and texture coordinates stay shared.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void OwnMesh()
    {
        if (_ownMesh || mesh is null) return;
        mesh = mesh.CloneForVertexEdits();
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.mesh = mesh;
        _ownMesh = true;
    }

    protected override void OnCopied(Component source)
    {
        _ownMesh = false;
        _meshLent = false;
        if (source is MeshDeformer { _ownMesh: true } lender) lender._meshLent = true;
    }

    // A private copy of a frozen mesh that no copy of this object ever showed is seen by nothing once the
    // object is gone: its arrays go back to the frozen mesh for the next chunk's first dent.
    protected override void OnDestroyed()
    {
        if (!_ownMesh || _meshLent || mesh is null) return;
        if (!ReferenceEquals(GetComponent<MeshRenderer>()?.mesh, mesh) ||
            (meshCollider is not null && meshCollider.sharedMesh is { } shown && !ReferenceEquals(shown, mesh)))
            return;
        mesh.GiveBack();
    }

    /// <summary>
    /// Moves each vertex closer to <paramref name="point"/> than <paramref name="radius"/> along
    /// <paramref name="direction"/> (world space): a vertex in ring k (k × stepRadius just above its distance)
    /// moves by strength − k × stepStrength. On a grid mesh only the rows and columns that can lie within
    /// the radius are visited (found in the mesh's local space), the moved vertices are written in place, and
    /// the normals and bounds follow only where they changed; the result is that of
    /// <see cref="DeformEveryVertex"/>. Allocates nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Deform(Vector3 point, float radius, float stepRadius, float strength, float stepStrength, Vector3 direction)
    {
        if (mesh is null) return;
        OwnMesh();
        if (!mesh.IsGrid)
        {
            DeformEveryVertex(point, radius, stepRadius, strength, stepStrength, direction);
            return;
        }

        var toWorld = transform.localToWorldMatrix;
        Matrix4x4.Invert(toWorld, out var toLocal);
        // The direction as a local vector: rotation and scale only, no translation.
        var localDirection = Vector3.TransformNormal(direction, toLocal);

        int movedC0 = int.MaxValue, movedC1 = -1, movedR0 = int.MaxValue, movedR1 = -1;
        // With no outward step the rings never grow; no vertex can fall inside one.
        if (stepRadius > 0f && radius > 0f)
        {
            // How far a world distance of one reaches along the mesh's own x and z.
            var centre = Vector3.Transform(point, toLocal);
            float reachX = radius * new Vector3(toLocal.M11, toLocal.M21, toLocal.M31).Length();
            float reachZ = radius * new Vector3(toLocal.M13, toLocal.M23, toLocal.M33).Length();
            mesh.GridRegion(new Vector2(centre.X, centre.Z), reachX, reachZ, out int c0, out int c1, out int r0, out int r1);

            // The rings' radii and strengths, summed as InRing sums them.
            int rings = RingCount(radius, stepRadius);
            Span<float> ringRadius = stackalloc float[Math.Min(rings, MaxRings)];
            Span<float> ringStrength = stackalloc float[Math.Min(rings, MaxRings)];
            if (rings <= MaxRings) Rings(radius, stepRadius, strength, stepStrength, ringRadius, ringStrength);

            // Every ring lies below the radius; a squared distance past this one (the square with room for
            // its rounding) belongs to none.
            float outside = radius * radius * 1.01f;
            var span = mesh.vertices;
            int columns = mesh.gridColumns;
            for (int row = r0; row <= r1; row++)
                for (int column = c0; column <= c1; column++)
                {
                    int i = row * columns + column;
                    var at = Vector3.Transform(span[i], toWorld);
                    // Clearly outside the radius, so outside every ring: no need for the distance itself.
                    if (Vector3.DistanceSquared(point, at) > outside) continue;
                    float d = Vector3.Distance(point, at);
                    float s;
                    if (rings > MaxRings) { if (!InRing(d, radius, stepRadius, strength, stepStrength, out s)) continue; }
                    else if (!InRing(d, ringRadius, ringStrength, out s)) continue;
                    mesh.SetVertex(i, span[i] + localDirection * s);
                    movedC0 = Math.Min(movedC0, column); movedC1 = Math.Max(movedC1, column);
                    movedR0 = Math.Min(movedR0, row); movedR1 = Math.Max(movedR1, row);
                }
        }

        mesh.MarkMoved();
        if (recalculateNormals) mesh.RecalculateNormals(movedC0, movedC1, movedR0, movedR1);
        if (movedC1 >= 0) _movedSinceHanded = true;
        HandToCollider();
    }

    /// <summary>
    /// The same dent computed the plain way: every vertex is taken to world space and measured, the whole
    /// vertex array is copied back, all normals and the bounds are recomputed. Kept as the reference the
    /// grid dent is compared with, and for meshes that are no grid.
    /// </summary>
    public void DeformEveryVertex(Vector3 point, float radius, float stepRadius, float strength, float stepStrength, Vector3 direction)
    {
        if (mesh is null) return;
        OwnMesh();

        var toWorld = transform.localToWorldMatrix;
        Matrix4x4.Invert(toWorld, out var toLocal);
        var localDirection = Vector3.TransformNormal(direction, toLocal);

        if (stepRadius > 0f)
        {
            var span = mesh.vertices;
            for (int i = 0; i < span.Length; i++)
            {
                if (InRing(Vector3.Distance(point, Vector3.Transform(span[i], toWorld)), radius, stepRadius, strength, stepStrength, out float s))
                    span[i] += localDirection * s;
            }
        }

        mesh.MarkChanged();
        if (recalculateNormals) mesh.RecalculateNormals();
        _movedSinceHanded = true;
        HandToCollider();
    }

    // Rings beyond this many are found by summing for each vertex.
    private const int MaxRings = 64;

    // How many rings InRing passes (radii from 0 while below the radius); MaxRings + 1 for any more.
    private static int RingCount(float radius, float stepRadius)
    {
        int n = 0;
        for (float r = 0f; r < radius && n <= MaxRings; r += stepRadius) n++;
        return n;
    }

    private static void Rings(float radius, float stepRadius, float strength, float stepStrength, Span<float> radii, Span<float> strengths)
    {
        float r = 0f, s = strength;
        for (int k = 0; k < radii.Length; k++)
        {
            radii[k] = r;
            strengths[k] = s;
            r += stepRadius;
            s -= stepStrength;
        }
    }

    // InRing with the rings summed once: the first ring whose radius is above d.
    private static bool InRing(float d, ReadOnlySpan<float> radii, ReadOnlySpan<float> strengths, out float s)
    {
        for (int k = 0; k < radii.Length; k++)
            if (d < radii[k]) { s = strengths[k]; return true; }
        s = 0f;
        return false;
    }

    // Whether a vertex at distance d lies in a ring (rings grow by stepRadius from 0 while below the
    // radius), and the strength of the first ring whose radius is above d.
    private static bool InRing(float d, float radius, float stepRadius, float strength, float stepStrength, out float s)
    {
        float r = 0f;
        s = strength;
        while (r < radius)
        {
            if (d < r) return true;
            r += stepRadius;
            s -= stepStrength;
        }
        return false;
    }

    // The collider holds this mesh and no vertex moved since it was handed over: handing it again would
    // change nothing (same vertices, same bounds), so its kept box and casts may stand.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void HandToCollider()
    {
        if (collisionDetection && meshCollider is not null)
        {
            if (!_movedSinceHanded && ReferenceEquals(meshCollider.sharedMesh, mesh)) return;
            meshCollider.sharedMesh = null;
            meshCollider.sharedMesh = mesh;
            _movedSinceHanded = false;
        }
    }
}
