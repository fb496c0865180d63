using System.Numerics;
using System.Runtime.InteropServices;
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

    /// <summary>This object's own mesh (a private copy of the renderer's mesh).</summary>
    public Mesh? mesh;
    public MeshCollider? meshCollider;
    /// <summary>Working copy of the mesh's vertices, in the mesh's local space.</summary>
    public List<Vector3> vertices = new();

    protected override void OnCreate()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.mesh is not null)
        {
            // A private copy: denting this object must not dent others built from the same mesh.
            mesh = renderer.mesh.Clone();
            renderer.mesh = mesh;
        }
        meshCollider = GetComponent<MeshCollider>();
        vertices = mesh is null ? new List<Vector3>() : new List<Vector3>(mesh.vertices);
    }

    /// <summary>
    /// Moves each vertex closer to <paramref name="point"/> than <paramref name="radius"/> along
    /// <paramref name="direction"/> (world space): a vertex in ring k (k × stepRadius just above its distance)
    /// moves by strength − k × stepStrength. Visits every vertex once and allocates nothing.
    /// </summary>
    public void Deform(Vector3 point, float radius, float stepRadius, float strength, float stepStrength, Vector3 direction)
    {
        if (mesh is null) return;

        var toWorld = transform.localToWorldMatrix;
        Matrix4x4.Invert(toWorld, out var toLocal);
        // The direction as a local vector: rotation and scale only, no translation.
        var localDirection = Vector3.TransformNormal(direction, toLocal);

        // With no outward step the rings never grow; no vertex can fall inside one.
        if (stepRadius > 0f)
        {
            var span = CollectionsMarshal.AsSpan(vertices);
            for (int i = 0; i < span.Length; i++)
            {
                float d = Vector3.Distance(point, Vector3.Transform(span[i], toWorld));
                float r = 0f, s = strength;
                while (r < radius)
                {
                    if (d < r)
                    {
                        span[i] += localDirection * s;
                        break;
                    }
                    r += stepRadius;
                    s -= stepStrength;
                }
            }
        }

        mesh.SetVertices(vertices);
        if (recalculateNormals) mesh.RecalculateNormals();
        if (collisionDetection && meshCollider is not null)
        {
            meshCollider.sharedMesh = null;
            meshCollider.sharedMesh = mesh;
        }
    }
}
