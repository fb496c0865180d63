/*
 * Answers ray and overlap questions from the values passed in, keeping no state between calls. The
 * ray tests give distances as multiples of the direction vector, so they are world distances only
 * for a unit direction. PhysicsWorld builds one RaySlabs per new ray and uses it to turn away mesh
 * volumes before casting at them. Its trigger step sends pairs whose world boxes touch to Overlap,
 * which picks a test by the two collider types and counts touching as overlapping.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>Intersection tests shared by the colliders.</summary>
internal static class Geometry
{
    /// <summary>The same floats bit for bit (so 0 and -0 differ, and a NaN equals itself).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// PhysicsWorld keeps cast results under a ray number that changes when this returns false, so
    /// a ray differing only in a sign of zero counts as new.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool SameBits(in Ray a, in Ray b) => SameBits(a.Origin, b.Origin) && SameBits(a.Direction, b.Direction);

    /// <summary>Slab test of a ray against an axis-aligned box; a ray starting inside hits at t = 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t, out Vector3 normal)
    {
        // Starting at 0 rejects boxes behind the ray: from 5 heading +1 at a slab from -1 to 1,
        // the exit is -4, below tmin.
        float tmin = 0f, tmax = float.MaxValue;
        normal = default;
        Vector3 n = default;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // Too small to divide by: the ray never crosses this pair of faces, so it can only hit
            // if it already runs between them, faces included.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) { t = 0; return false; }
                continue;
            }
            float inv = 1f / da;
            float t1 = (mn - oa) * inv, t2 = (mx - oa) * inv;
            // The ray enters through the min face, normal -1, unless it travels backwards on this
            // axis. From 5 heading -1 at a slab from -1 to 1, t1 = 6 and t2 = 4 swap, and entry is
            // through the max face with normal +1.
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // The strict comparison leaves the normal with the earlier axis when two faces are
            // entered at the same t.
            if (t1 > tmin)
            {
                tmin = t1;
                n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) { t = 0; return false; }
        }
        t = tmin;
        // No face was entered after t = 0, so the ray began inside or on the surface; the normal
        // then points back along the ray.
        normal = n == default ? -Vector3.Normalize(d) : n;
        return true;
    }

    /// <summary>
    /// A ray with its direction's reciprocals worked out once, for many yes-or-no box tests along it: each
    /// finds what <see cref="RayBox"/> finds (the same reciprocals, products and comparisons).
    /// </summary>
    public readonly struct RaySlabs
    {
        private readonly Vector3 _origin, _inverse;
        // Per axis: the direction is too small to divide by (the ray runs along the slab's faces).
        private readonly bool _flatX, _flatY, _flatZ;

        public RaySlabs(Vector3 origin, Vector3 direction)
        {
            _origin = origin;
            _flatX = MathF.Abs(direction.X) < 1e-12f;
            _flatY = MathF.Abs(direction.Y) < 1e-12f;
            _flatZ = MathF.Abs(direction.Z) < 1e-12f;
            // The zeros are placeholders: Slab returns for a flat axis before it reads the
            // reciprocal.
            _inverse = new Vector3(_flatX ? 0f : 1f / direction.X, _flatY ? 0f : 1f / direction.Y, _flatZ ? 0f : 1f / direction.Z);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Meets(Vector3 min, Vector3 max)
        {
            float tmin = 0f, tmax = float.MaxValue;
            // The interval narrows from axis to axis through the ref arguments, and the first axis
            // that empties it ends the test.
            return Slab(_origin.X, _inverse.X, _flatX, min.X, max.X, ref tmin, ref tmax) &&
                   Slab(_origin.Y, _inverse.Y, _flatY, min.Y, max.Y, ref tmin, ref tmax) &&
                   Slab(_origin.Z, _inverse.Z, _flatZ, min.Z, max.Z, ref tmin, ref tmax);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining)]
        private static bool Slab(float oa, float inv, bool flat, float mn, float mx, ref float tmin, ref float tmax)
        {
            // Negated, as is the last comparison below, so that NaN gives the same answer as in
            // RayBox, whose rejecting comparisons are false for NaN.
            if (flat) return !(oa < mn || oa > mx);
            float t1 = (mn - oa) * inv, t2 = (mx - oa) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) tmin = t1;
            if (t2 < tmax) tmax = t2;
            return !(tmin > tmax);
        }
    }

    /// <summary>Whether <see cref="RayBox"/> finds the box, without where: the same steps, axis by axis.</summary>
    public static bool RayMeetsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max) => new RaySlabs(o, d).Meets(min, max);

    /// <summary>Möller–Trumbore ray/triangle test, both faces.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Near zero when the ray runs parallel to the triangle's plane or the triangle has almost
        // no area. Taking the absolute value lets either sign through, which is what makes both
        // faces hit.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        // u and v are the hit point's weights for b and c; the point is inside when neither is
        // negative and their sum is at most 1.
        if (u < 0f || u > 1f) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        // A triangle behind the origin leaves a negative t in the out value, so t means something
        // only when this returns true.
        return t >= 0f;
    }

    /// <summary>Whether two volumes overlap. Boxes are exact (separating axes); meshes use their bounds.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Overlap(Collider a, Collider b)
    {
        switch (a, b)
        {
            case (SphereCollider sa, SphereCollider sb):
            {
                float r = sa.worldRadius + sb.worldRadius;
                return Vector3.DistanceSquared(sa.worldCenter, sb.worldCenter) <= r * r;
            }
            case (SphereCollider s, BoxCollider box): return SphereBox(s, box);
            case (BoxCollider box, SphereCollider s): return SphereBox(s, box);
            case (BoxCollider ba, BoxCollider bb): return BoxBox(ba.Oriented, bb.Oriented);
            // The cases are tried from the top, so here b is neither a sphere nor a box. The
            // sphere is tested against the other volume's world bounds.
            case (SphereCollider s, _):
            {
                var p = b.bounds.ClosestPoint(s.worldCenter);
                float r = s.worldRadius;
                return Vector3.DistanceSquared(p, s.worldCenter) <= r * r;
            }
            case (_, SphereCollider s2):
            {
                var p = a.bounds.ClosestPoint(s2.worldCenter);
                float r = s2.worldRadius;
                return Vector3.DistanceSquared(p, s2.worldCenter) <= r * r;
            }
            // Reached when neither is a sphere and at least one is not a box; world bounds can
            // touch while the shapes themselves are apart.
            default:
                return a.bounds.Intersects(b.bounds);
        }
    }

    private static bool SphereBox(SphereCollider s, BoxCollider box)
    {
        var (c, h, r) = box.Oriented;
        // In the box's own frame it is centred on zero and unrotated, so clamping gives its
        // nearest point; rotation keeps lengths, so the radius still applies. With h = (1,1,1) and
        // local = (3,0,0) the nearest point is (1,0,0), and a radius of 2 just touches.
        var local = Vector3.Transform(s.worldCenter - c, Quaternion.Inverse(r));
        var closest = Vector3.Clamp(local, -h, h);
        float rad = s.worldRadius;
        return Vector3.DistanceSquared(closest, local) <= rad * rad;
    }

    private static bool BoxBox((Vector3 C, Vector3 H, Quaternion R) a, (Vector3 C, Vector3 H, Quaternion R) b)
    {
        var a0 = Vector3.Transform(Vector3.UnitX, a.R); var a1 = Vector3.Transform(Vector3.UnitY, a.R); var a2 = Vector3.Transform(Vector3.UnitZ, a.R);
        var b0 = Vector3.Transform(Vector3.UnitX, b.R); var b1 = Vector3.Transform(Vector3.UnitY, b.R); var b2 = Vector3.Transform(Vector3.UnitZ, b.R);
        var t = b.C - a.C;
        // Two boxes are apart exactly when some face normal or some cross product of their edges
        // separates them. The six normals go first, being cheaper to try.
        if (Separated(a0) || Separated(a1) || Separated(a2) || Separated(b0) || Separated(b1) || Separated(b2)) return false;
        if (Cross(a0, b0) || Cross(a0, b1) || Cross(a0, b2) || Cross(a1, b0) || Cross(a1, b1) || Cross(a1, b2) || Cross(a2, b0) || Cross(a2, b1) || Cross(a2, b2)) return false;
        return true;

        bool Cross(Vector3 u, Vector3 v)
        {
            var axis = Vector3.Cross(u, v);
            // Parallel edges give a cross product near zero, which has no usable direction to
            // normalize; the face normals already cover that case.
            return axis.LengthSquared() > 1e-10f && Separated(Vector3.Normalize(axis));
        }

        bool Separated(Vector3 axis)
        {
            // Half the length of each box's shadow on the axis. A box with half sizes of 1 turned
            // 45 degrees about Z reaches about 0.707 + 0.707 = 1.414 along X. The axis must be a
            // unit vector for the distances to be true ones, though both sides scale alike.
            float ra = a.H.X * MathF.Abs(Vector3.Dot(a0, axis)) + a.H.Y * MathF.Abs(Vector3.Dot(a1, axis)) + a.H.Z * MathF.Abs(Vector3.Dot(a2, axis));
            float rb = b.H.X * MathF.Abs(Vector3.Dot(b0, axis)) + b.H.Y * MathF.Abs(Vector3.Dot(b1, axis)) + b.H.Z * MathF.Abs(Vector3.Dot(b2, axis));
            return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
        }
    }
}
