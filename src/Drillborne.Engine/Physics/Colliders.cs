using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public static Bounds FromCenterSize(Vector3 c, Vector3 size) => new(c - size * 0.5f, c + size * 0.5f);

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

/// <summary>A ray with a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray cast found.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    /// <summary>Where on a mesh collider's mesh the ray hit, in its texture coordinates; (0, 0) on other colliders.</summary>
    public Vector2 textureCoord;
    public Collider collider;
    public Transform transform => collider.transform;
}

/// <summary>Told by a transform each time its world matrix turns out of date: it or an ancestor moved, turned,
/// scaled or changed parent (once until the matrix is made again).</summary>
internal interface ITransformWatcher
{
    void TransformMoved();
}

/// <summary>
/// A collision volume. Trigger volumes report enter and leave to the behaviours on their own object
/// when they start or stop overlapping another volume; at least one of the two must belong to a moving
/// body (an object, or an ancestor, with a <see cref="Rigidbody"/>). Every collider can be hit by ray casts.
/// </summary>
public abstract class Collider : Component, ITransformWatcher
{
    private bool _isTrigger = true;
    // The physics world this volume is registered with, told when the trigger flag changes.
    private PhysicsWorld? _registeredIn;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _registeredIn?.CandidatesChanged();
        }
    }

    private bool _enabled = true;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _registeredIn?.ShownChanged();
        }
    }

    private Vector3 _center;

    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    internal int Id;

    public bool isActive => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    // The trigger pass's bookkeeping: where this volume stands in the pass's kept arrays (for the gathering of
    // that number), whether the pass was told its box may have changed since it last read it, and the next
    // volume on the same transform (the transform tells the first, which tells the rest).
    internal int StepSlot;
    internal int StepGathering = -1;
    internal bool BoxToldMoved;
    // The casts' bookkeeping: where this volume stands among its physics world's cast candidates (-1 for
    // none), and whether the box the world keeps for it there may be out of date (it is told once, at the
    // first change after the box was read).
    internal int CastSlot = -1;
    internal bool CastBoxStale = true;
    private Collider? _nextOnTransform;

    void ITransformWatcher.TransformMoved()
    {
        for (var c = this; c is not null; c = c._nextOnTransform) c.BoxMayHaveChanged();
    }

    /// <summary>The transform or the shape changed: the kept cast is cast again when next asked, and the
    /// trigger pass reads the box again at its next step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void BoxMayHaveChanged()
    {
        _castToldMoved = true;
        if (!CastBoxStale)
        {
            CastBoxStale = true;
            _registeredIn?.CastBoxMayHaveChanged(CastSlot);
        }
        if (BoxToldMoved || _registeredIn is null) return;
        BoxToldMoved = true;
        _registeredIn.BoxMayHaveChanged(this);
    }

    // Counts the changes of the volume's own shape (centre, radius, size, mesh); with the mesh's shape version
    // and the transform's world version it tells whether a box or cast worked out before still holds.
    private int _shapeVersion;
    /// <summary>The mesh whose shape version the volume's box and casts follow, if any.</summary>
    private protected Mesh? ShapeMesh;

    // The world box and the whole-ray cast as last worked out, each with the versions it was worked out at.
    private Bounds _box;
    private int _boxTransform;
    private long _boxShape;
    private bool _boxKnown;
    // The kept cast stands for its ray while the volume is not told of a change since it was cast: a cast
    // reads the transform's matrix, which leaves the transform up to date, so its next change tells.
    private int _castRay;
    private bool _castKnown, _castFound, _castToldMoved = true;
    private RaycastHit _castHit;

    private protected void ShapeChanged()
    {
        _shapeVersion++;
        BoxMayHaveChanged();
    }

    // The volume's own shape version and its mesh's in one number.
    private long ShapeStamp => ((long)_shapeVersion << 32) | (uint)(ShapeMesh?.ShapeVersion ?? 0);

    /// <summary>World-space bounds of the volume; worked out again only after its transform or shape changed.</summary>
    public Bounds bounds
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            int moved = transform.WorldVersion;
            long shape = ShapeStamp;
            if (_boxKnown && moved == _boxTransform && shape == _boxShape) return _box;
            _box = WorldBox();
            (_boxTransform, _boxShape, _boxKnown) = (moved, shape, true);
            return _box;
        }
    }

    /// <summary>The box <see cref="bounds"/> last worked out, unchecked (for one told of every change since).</summary>
    internal Bounds KeptBox => _box;

    /// <summary>The world box worked out from the transform and shape as they are.</summary>
    internal abstract Bounds WorldBox();

    public Vector3 ClosestPointOnBounds(Vector3 p) => bounds.ClosestPoint(p);

    internal abstract bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>
    /// <see cref="Raycast"/> without a limit, kept while the ray (known by the number its physics world gave
    /// it), the transform and the shape stand: the run controller, the carver and the camera follower all
    /// cast the pointer ray in the same step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool RaycastKept(in Ray ray, int rayNumber, in Geometry.RaySlabs slabs, out RaycastHit hit)
    {
        if (!KeptCastStands(rayNumber))
        {
            _castToldMoved = false;
            int moved = transform.WorldVersion;
            long shape = ShapeStamp;
            // A mesh volume's cast begins by meeting the ray with its world box: with the box known at these
            // versions, a ray that misses it is turned away here (most of the ground's chunks for a new ray).
            _castFound = !(this is MeshCollider && _boxKnown && moved == _boxTransform && shape == _boxShape &&
                           !slabs.Meets(_box.Min, _box.Max))
                         && Raycast(ray, float.PositiveInfinity, out _castHit);
            if (!_castFound) _castHit = default;
            (_castRay, _castKnown) = (rayNumber, true);
        }
        hit = _castHit;
        return _castFound;
    }

    /// <summary>Whether the hit <see cref="RaycastKept"/> holds for the ray of this number still stands, so that
    /// asking for it casts nothing.</summary>
    internal bool KeptCastStands(int rayNumber) => _castKnown && rayNumber == _castRay && !_castToldMoved;

    internal override void OnRegistered()
    {
        _registeredIn = World.Physics;
        _registeredIn.Add(this);
        BoxToldMoved = false;
        _castToldMoved = true;
        StepGathering = -1;
        _nextOnTransform = transform.MoveWatcher as Collider;
        transform.MoveWatcher = this;
        JoinedPhysics();
    }

    internal override void OnUnregistered()
    {
        World.Physics.Remove(this);
        _registeredIn = null;
        var t = transform;
        if (ReferenceEquals(t.MoveWatcher, this)) t.MoveWatcher = _nextOnTransform;
        else
            for (var c = t.MoveWatcher as Collider; c is not null; c = c._nextOnTransform)
                if (ReferenceEquals(c._nextOnTransform, this)) { c._nextOnTransform = _nextOnTransform; break; }
        _nextOnTransform = null;
        LeftPhysics();
    }

    private protected bool IsRegistered => _registeredIn is not null;

    /// <summary>What a kind of volume starts or stops watching when it joins or leaves the physics world.</summary>
    private protected virtual void JoinedPhysics() { }
    private protected virtual void LeftPhysics() { }

    internal Rigidbody? Body
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var rb = t.gameObject.GetComponent<Rigidbody>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    // The body as last looked up, with the chain of transforms up to the root it was found along and
    // the world's rigidbody count then: while both stand, the answer stands.
    private Rigidbody? _body;
    private Transform?[] _bodyChain = Array.Empty<Transform?>();
    private int _bodyChainLength = -1;
    private int _bodyRevision = -1;
    // The world's parent version when the chain was last seen to stand: it moves on at every re-parenting.
    private int _bodyParents = -1;

    /// <summary><see cref="Body"/>, looked up again only when a rigidbody came or went or an ancestor changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Rigidbody? BodyKept(int rigidbodyRevision)
    {
        if (_bodyRevision == rigidbodyRevision)
        {
            int parents = World.ParentVersion;
            if (_bodyParents == parents) return _body;
            if (SameChain()) { _bodyParents = parents; return _body; }
        }
        _body = Body;
        _bodyRevision = rigidbodyRevision;
        _bodyParents = World.ParentVersion;
        int n = 0;
        for (var t = transform; t is not null; t = t.parent) n++;
        if (_bodyChain.Length < n) _bodyChain = new Transform?[n];
        n = 0;
        for (var t = transform; t is not null; t = t.parent) _bodyChain[n++] = t;
        _bodyChainLength = n;
        return _body;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SameChain()
    {
        int n = 0;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (n >= _bodyChainLength || !ReferenceEquals(_bodyChain[n], t)) return false;
            n++;
        }
        return n == _bodyChainLength;
    }

    /// <summary>A copy looks its body up afresh and works out its own box and casts.</summary>
    protected internal override void OnCopied(Component source)
    {
        _body = null;
        _bodyChain = Array.Empty<Transform?>();
        _bodyChainLength = -1;
        _bodyRevision = -1;
        _bodyParents = -1;
        _registeredIn = null;
        _nextOnTransform = null;
        BoxToldMoved = false;
        StepGathering = -1;
        CastSlot = -1;
        CastBoxStale = true;
        _boxKnown = false;
        _castKnown = false;
        _castHit = default;
    }
}

/// <summary>Marks an object as a moving body whose volumes meet the others.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic = true;

    internal override void OnRegistered() => World.Physics.RigidbodiesChanged();
    internal override void OnUnregistered() => World.Physics.RigidbodiesChanged();
}

/// <summary>A sphere around <see cref="Collider.center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    // The world centre and radius the box was last worked out from.
    private Vector3 _keptCenter;
    private float _keptRadius;

    /// <summary>The centre in world space; kept with the box.</summary>
    public Vector3 worldCenter
    {
        get
        {
            _ = bounds;
            return _keptCenter;
        }
    }

    /// <summary>The radius in world space; kept with the box.</summary>
    public float worldRadius
    {
        get
        {
            _ = bounds;
            return _keptRadius;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Bounds WorldBox()
    {
        var c = transform.TransformPoint(center);
        var s = transform.lossyScale;
        float r = radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        (_keptCenter, _keptRadius) = (c, r);
        return new Bounds(c - new Vector3(r), c + new Vector3(r));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = worldCenter; float r = worldRadius;
        var m = ray.Origin - c;
        float b = Vector3.Dot(m, ray.Direction);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        hit.point = ray.GetPoint(t);
        hit.normal = Vector3.Normalize(hit.point - c);
        hit.distance = t;
        hit.collider = this;
        return true;
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    // The oriented box the world box was last worked out from.
    private (Vector3 Center, Vector3 Half, Quaternion Rotation) _keptOriented;

    /// <summary>The box as centre, half extents along its own axes, and its rotation; kept with the world box.</summary>
    internal (Vector3 Center, Vector3 Half, Quaternion Rotation) Oriented
    {
        get
        {
            _ = bounds;
            return _keptOriented;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override Bounds WorldBox()
    {
        var s = transform.lossyScale;
        var half = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
        var (c, h, r) = _keptOriented = (transform.TransformPoint(center), half, transform.rotation);
        var ax = Vector3.Transform(Vector3.UnitX, r) * h.X;
        var ay = Vector3.Transform(Vector3.UnitY, r) * h.Y;
        var az = Vector3.Transform(Vector3.UnitZ, r) * h.Z;
        var e = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return new Bounds(c - e, c + e);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var (c, h, r) = Oriented;
        var inv = Quaternion.Inverse(r);
        var o = Vector3.Transform(ray.Origin - c, inv);
        var d = Vector3.Transform(ray.Direction, inv);
        if (!Geometry.RayBox(o, d, -h, h, out float t, out var localNormal) || t > maxDistance) return false;
        hit.distance = t;
        hit.point = ray.GetPoint(t);
        hit.normal = Vector3.Transform(localNormal, r);
        hit.collider = this;
        return true;
    }
}

/// <summary>
/// A collider shaped like a mesh: ray casts test its triangles (a grid mesh only those of the cells under
/// the ray); overlaps use its bounds. Assigning <see cref="sharedMesh"/> again makes it take a changed
/// mesh's new bounds.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public MeshCollider() => isTrigger = false;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            bool watching = IsRegistered;
            if (watching) _mesh?.Unwatch(this);
            _mesh = value;
            ShapeMesh = value;
            ShapeChanged();
            _mesh?.RecalculateBounds();
            if (watching) _mesh?.Watch(this);
        }
    }

    // The mesh tells its volumes of every change to its shape, so that the trigger pass reads their boxes again.
    private protected override void JoinedPhysics() => _mesh?.Watch(this);
    private protected override void LeftPhysics() => _mesh?.Unwatch(this);

    internal override Bounds WorldBox()
    {
        if (_mesh is null) { var p = transform.position; return new Bounds(p, p); }
        var lb = _mesh.bounds;
        var m = transform.localToWorldMatrix;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lb.Min.X : lb.Max.X, (i & 2) == 0 ? lb.Min.Y : lb.Max.Y, (i & 4) == 0 ? lb.Min.Z : lb.Max.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w); max = Vector3.Max(max, w);
        }
        return new Bounds(min, max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (_mesh is null) return false;
        var box = bounds;
        if (!Geometry.RayMeetsBox(ray.Origin, ray.Direction, box.Min, box.Max)) return false;
        var toWorld = transform.localToWorldMatrix;
        // The transform keeps its inverse while it stands (the pointer's several casts a step).
        var toLocal = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        // Distances are measured in local units along d; convert the limit accordingly.
        float scale = d.Length();
        if (scale < 1e-12f) return false;
        if (!_mesh.Raycast(o, d, maxDistance, out float t, out var localNormal, out var corners)) return false;
        hit.point = Vector3.Transform(o + d * t, toWorld);
        hit.textureCoord = _mesh.TextureCoordAt(o + d * t, corners);
        hit.distance = Vector3.Distance(ray.Origin, hit.point);
        if (hit.distance > maxDistance) return false;
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        hit.normal = Vector3.Normalize(n);
        hit.collider = this;
        return true;
    }
}
