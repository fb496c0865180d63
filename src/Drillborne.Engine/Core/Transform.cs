using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with world-space views.
/// The world matrix is cached and refreshed when this transform or an ancestor changes.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _dirty = true;
    // The local matrix alone, kept while only an ancestor moves (a moving vehicle's parts).
    private Matrix4x4 _local = Matrix4x4.Identity;
    private bool _localDirty = true;
    private int _worldVersion;
    // The inverse of the world matrix, the world scale and the world rotation, each with the world version it
    // was worked out at: they stand while the world matrix stands (any change above or here marks this
    // transform dirty first). Kept apart and made at the first ask, so that objects made by the thousand
    // and never asked carry no room for them.
    private sealed class Kept
    {
        public Matrix4x4 Inverse;
        public bool InverseOk;
        public int InverseAt = -1;
        public Vector3 Lossy;
        public int LossyAt = -1;
        public Quaternion Rotation;
        public int RotationAt = -1;
    }
    private Kept? _kept;

    /// <summary>Told each time the world matrix turns out of date (the physics world's volumes on this object).</summary>
    internal ITransformWatcher? MoveWatcher;

    internal Transform(GameObject owner, int children = 0)
    {
        gameObject = owner;
        _children = new List<Transform>(children);
    }

    public GameObject gameObject { get; }
    public Transform? parent => _parent;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children as the list itself: the engine's own loops read it without an interface call per item.</summary>
    internal List<Transform> ChildList => _children;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; _localDirty = true; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; _localDirty = true; MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; _localDirty = true; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => localRotation = Rotations.Euler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        // Small enough to be folded into its callers: a clean matrix (most asks) is read without a call.
        [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining)]
        get => _dirty ? WorkOutWorld() : _world;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Matrix4x4 WorkOutWorld()
    {
        if (_localDirty)
        {
            _local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _localDirty = false;
        }
        _world = _parent is null ? _local : _local * _parent.localToWorldMatrix;
        _dirty = false;
        _worldVersion++;
        return _world;
    }

    /// <summary>Changes whenever the world matrix is made again (this transform or an ancestor moved, turned,
    /// scaled or changed parent): while it stands, every world-space view of this transform stands.</summary>
    internal int WorldVersion => _dirty ? Recomputed() : _worldVersion;

    private int Recomputed()
    {
        WorkOutWorld();
        return _worldVersion;
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            var world = localToWorldMatrix;
            var kept = _kept ??= new Kept();
            if (kept.InverseAt != _worldVersion)
            {
                kept.InverseOk = Matrix4x4.Invert(world, out kept.Inverse);
                kept.InverseAt = _worldVersion;
            }
            return kept.InverseOk ? kept.Inverse : Matrix4x4.Identity;
        }
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (_parent is null) return _localRotation;
            if (!_dirty && _kept is { } kept && kept.RotationAt == _worldVersion) return kept.Rotation;
            var rotation = Quaternion.Normalize(_parent.rotation * _localRotation);
            if (!_dirty)
            {
                kept = _kept ??= new Kept();
                kept.Rotation = rotation;
                kept.RotationAt = _worldVersion;
            }
            return rotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 lossyScale
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (_parent is null) return _localScale;
            // Kept only while the world matrix is clean: a dirty one may have a changed scale above it.
            if (!_dirty && _kept is { } kept && kept.LossyAt == _worldVersion) return kept.Lossy;
            var lossy = _parent.lossyScale * _localScale;
            if (!_dirty)
            {
                kept = _kept ??= new Kept();
                kept.Lossy = lossy;
                kept.LossyAt = _worldVersion;
            }
            return lossy;
        }
    }

    public Vector3 forward => Vector3.Transform(Rotations.Forward, rotation);
    public Vector3 up => Vector3.Transform(Rotations.Up, rotation);
    public Vector3 right => Vector3.Transform(Rotations.Right, rotation);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>Moves along world axes, or along the object's own axes when <paramref name="selfSpace"/> is true.</summary>
    public void Translate(Vector3 delta, bool selfSpace = true)
    {
        position += selfSpace ? Vector3.Transform(delta, rotation) : delta;
    }

    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(_localRotation * Rotations.Euler(eulerDegrees));

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>A local direction to world space: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    /// <summary>A world direction to local space: rotation and scale, no translation.</summary>
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 v) => Vector3.Transform(v, rotation);
    public Vector3 InverseTransformDirection(Vector3 v) => Vector3.Transform(v, Quaternion.Inverse(rotation));

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world position, rotation
    /// and scale are kept; otherwise the local values are kept and the world values follow the new parent.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        _parent?.RemoveChild(this);
        _parent = newParent;
        newParent?._children.Add(this);
        gameObject.ActivityChangedBelow();
        gameObject.World.ParentsChanged();
        if (gameObject.MayHoldUi) newParent?.gameObject.MarkHoldsUi();
        gameObject.World.TreeChanged(gameObject);
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _localDirty = true;
            rotation = wr;
            position = wp;
        }
        MarkDirty();
        if (newParent is not null && newParent.gameObject.activeInHierarchy && gameObject.activeSelf)
            gameObject.World.OnActivated(gameObject);
        else if (newParent is null) gameObject.World.MadeRoot();

        static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.gameObject.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    internal void DetachFromParent()
    {
        _parent?.RemoveChild(this);
        _parent = null;
        gameObject.ActivityChangedBelow();
        gameObject.World.ParentsChanged();
        gameObject.World.TreeChanged(gameObject);
        MarkDirty();
    }

    // A child leaves: found by reference from the end (the newest children are the ones that mostly go).
    private void RemoveChild(Transform child)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_children[i], child)) { _children.RemoveAt(i); return; }
    }

    // A dirty transform's children are dirty too: a child's matrix is only ever made after its parent's,
    // and a transform that turns dirty (or moves to a new parent) marks everything below it. So the walk
    // stops at the first transform that is dirty already.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        MoveWatcher?.TransformMoved();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }
}
