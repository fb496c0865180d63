using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.Intrinsics;

namespace Drillborne.Engine;

/// <summary>
/// Trigger contacts and ray casts of one world. After every physics step the volumes of moving bodies
/// are tested against all others; pairs that began overlapping report enter and pairs that stopped report
/// leave, to both objects, the body's first (of two bodies, the earlier made). A pair whose object was
/// destroyed or hidden is dropped quietly.
/// Callbacks run in collider creation order.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private HashSet<long> _contacts = new();
    private HashSet<long> _current = new();
    private readonly List<(Collider A, Collider B, bool Enter)> _events = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private readonly List<long> _scratch = new();
    // One step's shown volumes: their collider indices, bodies, trigger flags and boxes; the moving ones.
    private int[] _shown = Array.Empty<int>();
    private bool[] _triggers = Array.Empty<bool>();
    private Rigidbody?[] _bodies = Array.Empty<Rigidbody?>();
    // The boxes, axis by axis (slots past the shown ones, up to a multiple of eight, hold boxes that touch
    // nothing), so that a moving volume is tested against eight at a time.
    private float[] _minX = Array.Empty<float>(), _minY = Array.Empty<float>(), _minZ = Array.Empty<float>();
    private float[] _maxX = Array.Empty<float>(), _maxY = Array.Empty<float>(), _maxZ = Array.Empty<float>();
    private int[] _moving = Array.Empty<int>();
    private int _shownCount, _movingCount;
    // The arrays above stand from step to step while no collider came or went or changed its trigger flag or
    // was switched, no rigidbody came or went, and nothing in the world was made, destroyed, shown, hidden or
    // re-parented (these numbers then); only the boxes of the volumes told moved since are read again.
    private (int Tree, int Candidates, int Rigidbodies, int Shown) _gatheredAt = (-1, -1, -1, -1);
    private int _gathering;
    private int _shownVersion;
    private readonly List<Collider> _toldMoved = new();
    private int _nextId;
    // The colliders a cast of the last layer mask and trigger choice could hit when shown, in creation order,
    // picked at the candidates version then.
    private readonly List<Collider> _candidates = new();
    // The candidates whose kept hit did not stand, for the second pass of a cast that asks only whether it hits.
    private readonly List<Collider> _stale = new();
    private (int Mask, bool Triggers, int Version) _candidatesOf = (0, false, -1);
    private int _candidatesVersion;
    // Beside the candidates, slot by slot: whether it is a mesh volume (its cast begins by meeting its world
    // box), that box as last read and whether it still holds (the volume tells of its next change), and
    // whether it is shown in the standing gathering (for the gathering and candidates of _shownOf). A new
    // ray is met with these boxes without visiting the volumes it misses.
    private bool[] _candidateIsMesh = Array.Empty<bool>();
    private bool[] _candidateBoxOk = Array.Empty<bool>();
    private Vector3[] _candidateMin = Array.Empty<Vector3>(), _candidateMax = Array.Empty<Vector3>();
    private bool[] _candidateShown = Array.Empty<bool>();
    private (int Gathering, int Candidates) _shownOf = (-1, -1);
    private int _candidateLists;
    // Per candidate, whether the ray of the number beside it meets the kept box (for a box that held then).
    private bool[] _candidateMeets = Array.Empty<bool>();
    private int[] _candidateMeetsFor = Array.Empty<int>();
    // The candidates a ray may hit (shown, and for mesh volumes meeting the box), in order, for the ray,
    // gathering, candidate list and box changes of _liveOf; most of the ground's chunks are not among them.
    private int[] _live = Array.Empty<int>();
    private int _liveCount;
    private (int Ray, int Gathering, int Candidates, int Boxes) _liveOf = (-1, -1, -1, -1);
    private int _candidateBoxChanges;
    // The ray of the last kept cast and its number: colliders know the ray they kept a hit for by it.
    private Ray _lastRay;
    private int _rayNumber;
    private Geometry.RaySlabs _raySlabs;
    private int _rigidbodyRevision;

    internal PhysicsWorld(World world) => _world = world;

    public IReadOnlyList<Collider> Colliders => _colliders;

    internal void Add(Collider c)
    {
        c.Id = ++_nextId;
        _colliders.Add(c);
        _byId[c.Id] = c;
        CandidatesChanged();
    }

    internal void Remove(Collider c)
    {
        _colliders.Remove(c);
        _byId.Remove(c.Id);
        CandidatesChanged();
    }

    /// <summary>A collider came or went, or one changed its layer or trigger flag: the casts pick their candidates again.</summary>
    internal void CandidatesChanged() => _candidatesVersion++;

    /// <summary>
    /// Forgets the contacts of volumes that have left the world (a scene load removes the old scene's).
    /// Pairs of volumes kept across the load stay, so they do not enter again while still touching.
    /// </summary>
    internal void ResetContacts() =>
        _contacts.RemoveWhere(k => !_byId.ContainsKey((int)(k >> 32)) || !_byId.ContainsKey((int)(k & 0xffffffff)));

    /// <summary>A rigidbody came or went: every collider's body is looked up again.</summary>
    internal void RigidbodiesChanged() => _rigidbodyRevision++;

    /// <summary>A collider was switched on or off: the trigger pass gathers the shown volumes again.</summary>
    internal void ShownChanged() => _shownVersion++;

    /// <summary>A volume's transform or shape changed: the trigger pass reads its box again at its next step.</summary>
    internal void BoxMayHaveChanged(Collider c) => _toldMoved.Add(c);

    /// <summary>The cast candidate in this slot changed since its box was read: read it again when next asked.</summary>
    internal void CastBoxMayHaveChanged(int slot)
    {
        if ((uint)slot >= (uint)_candidates.Count) return;
        _candidateBoxOk[slot] = false;
        _candidateBoxChanges++;
    }

    // Bounds.Intersects on the two corners.
    private static bool Touch(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    // A box that touches no box (each of its comparisons fails).
    private static readonly Bounds Nowhere = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetBox(int slot, in Bounds box)
    {
        (_minX[slot], _minY[slot], _minZ[slot]) = (box.Min.X, box.Min.Y, box.Min.Z);
        (_maxX[slot], _maxY[slot], _maxZ[slot]) = (box.Max.X, box.Max.Y, box.Max.Z);
    }

    private Vector3 BoxMin(int slot) => new(_minX[slot], _minY[slot], _minZ[slot]);
    private Vector3 BoxMax(int slot) => new(_maxX[slot], _maxY[slot], _maxZ[slot]);

    // Which of the eight slots from first the box (minA, maxA) touches, as Touch decides, one bit each.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint TouchMask(int first, Vector3 minA, Vector3 maxA)
    {
        if (Vector256.IsHardwareAccelerated)
        {
            var t = Vector256.LessThanOrEqual(Vector256.Create(minA.X), Vector256.Create(_maxX, first)) &
                    Vector256.GreaterThanOrEqual(Vector256.Create(maxA.X), Vector256.Create(_minX, first)) &
                    Vector256.LessThanOrEqual(Vector256.Create(minA.Y), Vector256.Create(_maxY, first)) &
                    Vector256.GreaterThanOrEqual(Vector256.Create(maxA.Y), Vector256.Create(_minY, first)) &
                    Vector256.LessThanOrEqual(Vector256.Create(minA.Z), Vector256.Create(_maxZ, first)) &
                    Vector256.GreaterThanOrEqual(Vector256.Create(maxA.Z), Vector256.Create(_minZ, first));
            return t.ExtractMostSignificantBits();
        }
        uint mask = 0;
        for (int k = 0; k < 8; k++)
            if (Touch(minA, maxA, BoxMin(first + k), BoxMax(first + k))) mask |= 1u << k;
        return mask;
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step()
    {
        _current.Clear();
        _events.Clear();
        if (!GatheringStands()) Gather((_world.TreeVersion, _candidatesVersion, _rigidbodyRevision, _shownVersion));
        else ReadMovedBoxes();
        int shown = _shownCount, moving = _movingCount;
        for (int k = 0; k < moving; k++)
        {
            int ka = _moving[k];
            int i = _shown[ka];
            var bodyA = _bodies[ka];
            bool triggerA = _triggers[ka];
            Vector3 minA = BoxMin(ka), maxA = BoxMax(ka);
            Collider? a = null;
            for (int kb0 = 0; kb0 < shown; kb0 += 8)
            for (uint touching = TouchMask(kb0, minA, maxA); touching != 0; touching &= touching - 1)
            {
                int kb = kb0 + BitOperations.TrailingZeroCount(touching);
                if (kb == ka || (!triggerA && !_triggers[kb])) continue;
                var bodyB = _bodies[kb];
                if (bodyB == bodyA) continue;
                // A pair of two bodies is visited twice; handle it from the lower index only.
                if (bodyB is not null && kb < ka) continue;
                a ??= _colliders[i];
                var b = _colliders[_shown[kb]];
                if (!Geometry.Overlap(a, b)) continue;
                long key = Key(a.Id, b.Id);
                _current.Add(key);
                if (!_contacts.Contains(key)) _events.Add((a, b, true));
            }
        }
        _scratch.Clear();
        foreach (var key in _contacts)
            if (!_current.Contains(key)) _scratch.Add(key);
        foreach (var key in _scratch)
        {
            if (_byId.TryGetValue((int)(key >> 32), out var a) && _byId.TryGetValue((int)(key & 0xffffffff), out var b) && a.isActive && b.isActive)
            {
                // Leave goes to the two sides in the same order as enter did: the body's first.
                if (a.Body is null) (a, b) = (b, a);
                _events.Add((a, b, false));
            }
        }
        // This step's pairs become the contacts: the set was cleared before they went in, so it lists them in
        // the order they were found, as a fresh copy would.
        (_contacts, _current) = (_current, _contacts);

        for (int i = 0; i < _events.Count; i++)
        {
            var (a, b, enter) = _events[i];
            if (!a.isActive || !b.isActive)
            {
                if (enter) _contacts.Remove(Key(a.Id, b.Id));
                continue;
            }
            _world.DispatchTrigger(a, b, enter);
            if (b.isActive && a.isActive) _world.DispatchTrigger(b, a, enter);
        }
    }

    // Body, trigger flag and box of every shown volume, in creation order, instead of once per pair; the
    // volumes of moving bodies apart.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather((int, int, int, int) at)
    {
        int n = _colliders.Count;
        if (_shown.Length < n)
        {
            int size = Math.Max(n, _shown.Length * 2);
            _shown = new int[size];
            _triggers = new bool[size];
            _bodies = new Rigidbody?[size];
            int padded = (size + 7) & ~7;
            _minX = new float[padded]; _minY = new float[padded]; _minZ = new float[padded];
            _maxX = new float[padded]; _maxY = new float[padded]; _maxZ = new float[padded];
            _moving = new int[size];
        }
        else Array.Clear(_bodies, 0, _shownCount);
        int last = _gathering++;
        int shown = 0, moving = 0;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            if (!c.isActive) continue;
            var body = PlainWalk ? c.Body : c.BodyKept(_rigidbodyRevision);
            // A volume the last gathering read, and not told moved since, has the box it read then.
            var box = PlainWalk ? c.WorldBox() : c.StepGathering == last && !c.BoxToldMoved ? c.KeptBox : c.bounds;
            if (body is not null) _moving[moving++] = shown;
            // The plain walk keeps nothing: its boxes are not the volumes' own kept ones.
            (c.StepSlot, c.StepGathering) = (shown, PlainWalk ? -1 : _gathering);
            _shown[shown] = i;
            _bodies[shown] = body;
            _triggers[shown] = c.isTrigger;
            SetBox(shown, box);
            shown++;
        }
        for (int k = shown; k < ((shown + 7) & ~7); k++) SetBox(k, Nowhere);
        for (int i = 0; i < _toldMoved.Count; i++) _toldMoved[i].BoxToldMoved = false;
        _toldMoved.Clear();
        (_shownCount, _movingCount, _gatheredAt) = (shown, moving, at);
    }

    // The boxes of the shown volumes told moved since the last step (their transforms or shapes changed).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ReadMovedBoxes()
    {
        for (int i = 0; i < _toldMoved.Count; i++)
        {
            var c = _toldMoved[i];
            c.BoxToldMoved = false;
            if (c.StepGathering != _gathering) continue;
            SetBox(c.StepSlot, c.bounds);
        }
        _toldMoved.Clear();
    }

    /// <summary>
    /// Set, every step works out each volume's box and body afresh and every cast walks the plain way: the
    /// reference a test runs beside a world that keeps them.
    /// </summary>
    internal bool PlainWalk { get; set; }

    /// <summary>
    /// The nearest hit along the ray up to <paramref name="maxDistance"/> among shown colliders in
    /// <paramref name="layerMask"/> (all layers when -1). Trigger volumes are hit only when asked. Of equally
    /// near hits the collider made last wins.
    /// Each collider keeps its own hit along the whole ray while the ray, its transform and its shape stand
    /// (the run controller, the carver and the camera follower all ask for the ground under the pointer in
    /// the same step, with different limits, and the carver's dent changes one chunk between them), and the
    /// cast takes those kept hits for what a cast up to the nearest distance so far would find: the same hit
    /// when it lies clearly within that distance, none when clearly beyond it; a hit about as far as that
    /// distance is cast again with it, as the plain walk (<see cref="RaycastUncached"/>) does for every collider.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        if (PlainWalk || !Keepable(ray)) return RaycastUncached(ray, out hit, maxDistance, layerMask, hitTriggers);
        if (!Geometry.SameBits(ray, _lastRay)) NewRay(ray);
        hit = default;
        bool found = false;
        float best = maxDistance;
        float slack = Slack(ray);
        var candidates = Candidates(layerMask, hitTriggers);
        bool gathered = GatheringStands();
        if (gathered) LiveCandidates();
        int count = gathered ? _liveCount : candidates.Count;
        for (int k = 0; k < count; k++)
        {
            int i = gathered ? _live[k] : k;
            if (!gathered && !MayHit(i)) continue;
            var c = candidates[i];
            if (!c.RaycastKept(ray, _rayNumber, _raySlabs, out var h)) continue;
            float d = h.distance;
            float margin = slack + 1e-4f * MathF.Abs(d);
            if (d + margin < best) { }
            else if (d - margin > best) continue;
            else if (!c.Raycast(ray, best, out h) || !(h.distance <= best)) continue;
            best = h.distance;
            hit = h;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Whether <see cref="Raycast(Ray, out RaycastHit, float, int, bool)"/> with these arguments finds a hit,
    /// without working out which: the first hit clearly within the limit answers. The kept whole-ray hits
    /// that still stand are read first; a collider whose transform or shape changed since (the carver's dented
    /// chunk) is cast again only when none of them answers.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Raycast(Ray ray, float maxDistance, int layerMask = -1, bool hitTriggers = false)
    {
        if (PlainWalk || !Keepable(ray)) return RaycastUncached(ray, out _, maxDistance, layerMask, hitTriggers);
        if (!Geometry.SameBits(ray, _lastRay)) NewRay(ray);
        float slack = Slack(ray);
        var candidates = Candidates(layerMask, hitTriggers);
        bool gathered = GatheringStands();
        if (gathered) LiveCandidates();
        int count = gathered ? _liveCount : candidates.Count;
        _stale.Clear();
        for (int k = 0; k < count; k++)
        {
            int i = gathered ? _live[k] : k;
            if (!gathered && !MayHit(i)) continue;
            var c = candidates[i];
            if (!c.KeptCastStands(_rayNumber)) { _stale.Add(c); continue; }
            if (HitWithin(c, ray, maxDistance, slack)) { _stale.Clear(); return true; }
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            if (!HitWithin(_stale[i], ray, maxDistance, slack)) continue;
            _stale.Clear();
            return true;
        }
        _stale.Clear();
        return false;
    }

    // Whether the trigger pass's last gathering still tells which volumes are shown: nothing that could show,
    // hide, switch, add or remove one happened since.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool GatheringStands() =>
        !PlainWalk && (_world.TreeVersion, _candidatesVersion, _rigidbodyRevision, _shownVersion) == _gatheredAt;

    // Whether candidate i is shown and may be hit by the ray.
    private bool MayHit(int i) => _candidates[i].isActive && MeetsBox(i);

    // For a mesh volume, whether the ray meets its world box (a ray that misses it misses every triangle:
    // its kept cast would turn the ray away with the same test); true for other volumes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool MeetsBox(int i)
    {
        if (!_candidateIsMesh[i]) return true;
        if (!_candidateBoxOk[i]) ReadCandidateBox(i);
        else if (_candidateMeetsFor[i] == _rayNumber) return _candidateMeets[i];
        bool meets = _raySlabs.Meets(_candidateMin[i], _candidateMax[i]);
        (_candidateMeets[i], _candidateMeetsFor[i]) = (meets, _rayNumber);
        return meets;
    }

    // The shown candidates the ray may hit, picked again when the ray, the gathering, the list or a box changed.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LiveCandidates()
    {
        var of = (_rayNumber, _gathering, _candidateLists, _candidateBoxChanges);
        if (of == _liveOf) return;
        ShownCandidates();
        int n = 0;
        for (int i = 0; i < _candidates.Count; i++)
            if (_candidateShown[i] && MeetsBox(i)) _live[n++] = i;
        _liveCount = n;
        _liveOf = of;
    }

    // The box of candidate i as it is now; the volume tells of its next change (reading the box leaves its
    // transform up to date, so the transform's next change tells it).
    private void ReadCandidateBox(int i)
    {
        var c = _candidates[i];
        var box = c.bounds;
        (_candidateMin[i], _candidateMax[i]) = (box.Min, box.Max);
        _candidateBoxOk[i] = true;
        c.CastBoxStale = false;
    }

    // Which candidates the standing gathering shows, read once per gathering and candidate list.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShownCandidates()
    {
        if (_shownOf == (_gathering, _candidateLists)) return;
        for (int i = 0; i < _candidates.Count; i++) _candidateShown[i] = _candidates[i].StepGathering == _gathering;
        _shownOf = (_gathering, _candidateLists);
    }

    // Whether the collider's hit along the ray (kept, or cast now) lies within the limit, decided as the
    // nearest-hit cast decides it before it has found anything.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool HitWithin(Collider c, in Ray ray, float limit, float slack)
    {
        if (!c.RaycastKept(ray, _rayNumber, _raySlabs, out var h)) return false;
        float d = h.distance;
        float margin = slack + 1e-4f * MathF.Abs(d);
        if (d + margin < limit) return true;
        if (d - margin > limit) return false;
        return c.Raycast(ray, limit, out h) && h.distance <= limit;
    }

    // How far apart two distances along this ray may come out of rounding (world coordinates as large as the
    // origin's, a kept hit measured along the whole ray instead of up to the limit).
    private static float Slack(in Ray ray) =>
        1e-3f + 1e-4f * (MathF.Abs(ray.Origin.X) + MathF.Abs(ray.Origin.Y) + MathF.Abs(ray.Origin.Z));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void NewRay(in Ray ray) => (_lastRay, _rayNumber, _raySlabs) = (ray, _rayNumber + 1, new Geometry.RaySlabs(ray.Origin, ray.Direction));

    // A ray whose direction is a unit one (within rounding), so that its cast distances are the ray's parameter.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Keepable(in Ray ray)
    {
        float l = ray.Direction.LengthSquared();
        return l > 0.999f && l < 1.001f && float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<Collider> Candidates(int layerMask, bool hitTriggers)
    {
        var of = (layerMask, hitTriggers, _candidatesVersion);
        if (of == _candidatesOf) return _candidates;
        for (int i = 0; i < _candidates.Count; i++) (_candidates[i].CastSlot, _candidates[i].CastBoxStale) = (-1, true);
        _candidates.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Hittable(c, layerMask, hitTriggers)) _candidates.Add(c);
        }
        int n = _candidates.Count;
        if (_candidateIsMesh.Length < n)
        {
            int size = Math.Max(n, _candidateIsMesh.Length * 2);
            _candidateIsMesh = new bool[size];
            _candidateBoxOk = new bool[size];
            _candidateMin = new Vector3[size];
            _candidateMax = new Vector3[size];
            _candidateShown = new bool[size];
            _candidateMeets = new bool[size];
            _candidateMeetsFor = new int[size];
            _live = new int[size];
        }
        for (int i = 0; i < n; i++)
        {
            var c = _candidates[i];
            (c.CastSlot, c.CastBoxStale) = (i, true);
            _candidateIsMesh[i] = c is MeshCollider;
            _candidateBoxOk[i] = false;
            _candidateMeetsFor[i] = -1;
        }
        _candidateLists++;
        _candidatesOf = of;
        return _candidates;
    }

    // Whether a cast with the mask and trigger choice may hit the collider when it is shown.
    private static bool Hittable(Collider c, int layerMask, bool hitTriggers) =>
        (!c.isTrigger || hitTriggers) && ((1 << c.gameObject.layer) & layerMask) != 0;

    private static bool Candidate(Collider c, int layerMask, bool hitTriggers) => Hittable(c, layerMask, hitTriggers) && c.isActive;

    /// <summary>The plain cast: every candidate collider in creation order, each cast up to the nearest hit so far;
    /// keeps nothing. The reference for tests and benchmarks.</summary>
    public bool RaycastUncached(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = false)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Candidate(c, layerMask, hitTriggers)) continue;
            if (c.Raycast(ray, best, out var h) && h.distance <= best)
            {
                best = h.distance;
                hit = h;
                found = true;
            }
        }
        return found;
    }
}
