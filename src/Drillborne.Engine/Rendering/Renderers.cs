using System.Numerics;

namespace Drillborne.Engine;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? mesh;
    public Material? material;
    public bool enabled = true;
}

/// <summary>
/// The primitive shapes the renderer can draw without a mesh. All are centred on the object (plus the
/// shape's offset); cylinders, cones and capsules stand along the local y axis with a cone's tip at +y;
/// a torus lies in the local x-z plane; a quad faces +y.
/// </summary>
public enum ShapeKind
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Torus,
    Quad,
}

/// <summary>A coloured primitive of <see cref="size"/> (local units, before the object's scale).</summary>
public sealed class Shape : Component
{
    public ShapeKind kind = ShapeKind.Cube;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public Colour color = Colour.White;
    public bool enabled = true;

    /// <summary>Optional shared material; when set its "_BaseColor" tints the shape.</summary>
    public Material? material;
}

/// <summary>
/// A light that the renderer uses for lit meshes: a direction (its object's forward) and a colour.
/// </summary>
public sealed class Light : Component
{
    public Colour color = Colour.White;
    public float intensity = 1f;
    public Colour ambient = new(0.35f, 0.35f, 0.4f);
}
