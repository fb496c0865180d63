using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// One running game: its objects, clocks, input, random sources, store, services and the frame loop.
/// Nothing here is static; a test makes a world with its own store, log, seed and scripted input.
///
/// Frame order (see docs/ARCHITECTURE.md):
///  1. main-loop queue (web replies, advert results);
///  2. start moments still due;
///  3. physics steps taken from the accumulated game time, each: start moments due, every behaviour's
///     physics step, then trigger enter/leave callbacks;
///  4. widget input (button clicks, input fields);
///  5. start moments due, then every behaviour's frame moment;
///  6. timed sequences, then tweens;
///  7. end of frame: delayed destroys that fell due, removal of destroyed objects, a requested scene load.
/// Within a moment behaviours are called in creation order: scene builders create objects in scene order,
/// so this is scene order, then creation order for objects made later. Objects kept across scene loads
/// were created earlier and so come first.
/// </summary>
public sealed class World
{
    /// <summary>At most this many physics steps run in one frame; a longer backlog is dropped, so a slow
    /// frame slows the game down instead of making the next frames slower still.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    // The behaviours not given their creation moment yet (made during a build, or on hidden objects), in
    // the order of _behaviours: what the end of a build looks at instead of every behaviour.
    private readonly List<Behaviour> _uncreated = new();
    // How many of those were there when the outermost build began, and whether an older one may have come
    // to be shown since the last build's end: an object shown or put under a shown parent during a build, or
    // made a root at any time (no creation moment then). Otherwise only the newer ones can be due.
    private int _uncreatedBeforeBuild;
    private long _sequenceBeforeBuild;
    private bool _olderMayBeShown;
    // Whether _uncreated may hold behaviours created since (by a showing outside a build) or destroyed ones
    // left over from a removal during a build: the end of frame's sweep then looks at every entry.
    private bool _uncreatedStale;
    // The started behaviours whose type has a frame or a physics-step moment of its own, in creation order:
    // the others (meshes' deformers, language labels, part holders, …, and the templates' behaviours, never
    // started) need not be visited by those loops.
    private readonly List<Behaviour> _frameBehaviours = new();
    private readonly List<Behaviour> _stepBehaviours = new();
    // Whether each behaviour type has a frame and a physics-step moment of its own (a class, so that the table
    // is of a form the runtime has precompiled).
    private sealed record Moments(bool Frame, bool Step);
    private readonly Dictionary<Type, Moments> _moments = new();
    private readonly List<GameObject> _destroyQueue = new();
    // Every object marked destroyed and not removed yet (each once), and the behaviours they hold at the
    // removal: what the end of frame takes out of the world's lists.
    private readonly List<GameObject> _gone = new();
    private readonly List<Behaviour> _goneBehaviours = new();
    private readonly List<ObjectIndex> _goneIndexes = new();
    private readonly DelayedDestroys _delayed = new();
    private readonly List<GameObject> _dueTargets = new();
    private long _sequence;
    private int _building;
    private int _unstarted;
    // The behaviours made (their creation moment run) but not started yet, in registration order: the
    // order the start moment visits them in. Behaviours of hidden templates wait outside it.
    private readonly List<Behaviour> _unstartedList = new();
    // The tree and behaviour flag versions at the start of the last start pass: while both stand, no waiting
    // behaviour can have become shown or enabled (joining the list, a show, a hide, a re-parenting and a
    // destroy all move the tree version), so the pass would start none.
    private int _startsTree = -1, _startsFlags = -1;

    /// <summary>Every start pass looks at every waiting behaviour: the plain form tests compare the kept one with.</summary>
    internal bool PlainStarts { get; set; }
    private double _accumulator;

    public World(WorldServices services)
    {
        Log = services.Log;
        Store = services.Store;
        Random = new GameRandom(services.Seed);
        CosmeticRandom = new GameRandom(unchecked(services.Seed * 31 + 7));
        Ads = services.Ads ?? new SimulatedAdvertising();
        Http = services.Http ?? new NoNetworkHttpClient();
        Time = new GameTime();
        Input = new InputState();
        Screen = new Screen();
        MainLoop = new MainLoopQueue();
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenRunner(this);
        Ui = new UiSystem(this);
        Layers = new LayerTable();
        Ads.Attach(MainLoop);
    }

    public ILog Log { get; }
    public IPreferenceStore Store { get; }
    public GameRandom Random { get; }
    public GameRandom CosmeticRandom { get; }
    public IAdvertisingService Ads { get; }
    public IHttpClient Http { get; }
    public GameTime Time { get; }
    public InputState Input { get; }
    public Screen Screen { get; }
    public MainLoopQueue MainLoop { get; }
    public SequenceRunner Sequences { get; }
    public PhysicsWorld Physics { get; }
    public SceneManager Scenes { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    public LayerTable Layers { get; }
    public ObjectCopier Copier { get; } = new(CopierMode.MadeOffThread);
    public AudioMixers Mixers { get; } = new();
    /// <summary>One-per-world objects kept by type.</summary>
    public WorldSlots Slots { get; } = new();

    /// <summary>Every live object in creation order (destroyed ones until the end of their frame).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>The objects as the list itself, for the engine's own walks.</summary>
    internal List<GameObject> ObjectList => _objects;

    /// <summary>
    /// Counts changes to what the widget layer walks: a widget, screen anchor or layer added, or an object
    /// holding one (itself or below it) destroyed, shown or hidden, or re-parented. Equal values mean the
    /// same widgets in the same tree; objects without any (effects, ground, mines) come and go freely.
    /// </summary>
    internal int StructureVersion { get; private set; }

    // The object of each structure change, one entry per version from _changesFrom on: the widget layer reads
    // what changed since it last looked (new subtrees and destroyed ones it can patch in place). Kept short:
    // when full, its older half goes, and a reader from before what is kept walks afresh.
    private const int ChangesKept = 256;
    private readonly List<GameObject> _changes = new();
    private int _changesFrom;

    internal void StructureChanged(GameObject go)
    {
        if (_changes.Count == ChangesKept)
        {
            _changes.RemoveRange(0, ChangesKept / 2);
            _changesFrom += ChangesKept / 2;
        }
        _changes.Add(go);
        StructureVersion++;
    }

    /// <summary>The objects of the structure changes since <paramref name="version"/>, or false when they are no longer kept.</summary>
    internal bool ChangesSince(int version, out int from, out List<GameObject> changes)
    {
        changes = _changes;
        from = version - _changesFrom;
        return version >= _changesFrom && version <= StructureVersion;
    }

    /// <summary>Moves on whenever a widget's <c>enabled</c> or <c>raycastTarget</c> flag, a control's
    /// <c>interactable</c> or <c>focusable</c> flag or a slider's mode changes: while it and
    /// <see cref="StructureVersion"/> stand, all of them stand.</summary>
    internal int WidgetFlagsVersion { get; private set; }

    internal void WidgetFlagsChanged() => WidgetFlagsVersion++;

    /// <summary>Moves on whenever a behaviour is enabled or disabled.</summary>
    internal int BehaviourFlagsVersion { get; private set; }

    internal void BehaviourFlagsChanged() => BehaviourFlagsVersion++;

    /// <summary>Moves on whenever an object is shown or hidden itself (its own flag, not an ancestor's).</summary>
    internal int ShowsVersion { get; private set; }

    internal void ShownOrHidden() => ShowsVersion++;

    /// <summary>The sequence number of the newest object or component: anything made later has a greater one.</summary>
    internal long LastSequence => _sequence;

    /// <summary>
    /// Counts every change that can change what the finds answer: an object made or destroyed, shown or
    /// hidden, re-parented, given a component or a new tag. While it stands still, a find answers as before.
    /// </summary>
    public int TreeVersion { get; private set; }

    internal void TreeTouched() => TreeVersion++;

    /// <summary>Moves on at a show, hide or re-parenting of a large subtree (a small one forgets its own kept
    /// answers instead): while it stands still, an object's kept activeInHierarchy answer holds until it is forgotten.</summary>
    internal int ActivityVersion { get; private set; }

    internal void ActivityChanged() => ActivityVersion++;

    /// <summary>Moves on whenever any object changes parent: while it stands still, every object's chain of
    /// ancestors stands (the physics keeps each volume's body by it).</summary>
    internal int ParentVersion { get; private set; }

    internal void ParentsChanged() => ParentVersion++;

    // The objects carrying each tag (but the default one), and those holding a component of each kind asked
    // for through Holding, in creation order: the finds walk these instead of every object.
    private readonly Dictionary<string, ObjectIndex> _tagged = new(StringComparer.Ordinal);
    private readonly List<(Type Kind, ObjectIndex Index)> _holders = new();

    // FindWithTag's last answer for each tag, with the tree version it was found at and the objects it walks.
    private sealed class TagFind
    {
        public int Version = -1;
        public GameObject? Found;
        public List<GameObject> Objects = null!;
    }
    private readonly Dictionary<string, TagFind> _tagFinds = new(StringComparer.Ordinal);
    // The tags asked for most lately, by the very string asked with (tags are mostly literals asked every
    // frame): matched by reference before the dictionary hashes the string.
    private const int RecentTags = 8;
    private readonly string?[] _recentTags = new string?[RecentTags];
    private readonly TagFind?[] _recentFinds = new TagFind?[RecentTags];
    private int _recentNext;
    // MainCamera's last answer, with the tree version it was found at.
    private int _mainCameraVersion = -1;
    private Camera? _mainCamera;

    /// <summary>The object or one below it moved, showed, hid or went: a change for the widget layer if it holds widgets.</summary>
    internal void TreeChanged(GameObject go)
    {
        TreeVersion++;
        if (HoldsUi(go)) StructureChanged(go);

        static bool HoldsUi(GameObject go)
        {
            // An object that never held a widget, anchor or layer in its branch holds none now.
            if (!go.MayHoldUi) return false;
            if (HasUiPart(go)) return true;
            var children = go.transform.ChildList;
            for (int i = 0; i < children.Count; i++)
                if (HoldsUi(children[i].gameObject)) return true;
            return false;
        }
    }

    internal static bool IsUiPart(Component c) => c is Widget or ScreenAnchor or UiLayer;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool HasUiPart(GameObject go)
    {
        var comps = go.Parts;
        for (int i = 0; i < comps.Count; i++)
            if (IsUiPart(comps[i])) return true;
        return false;
    }

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    // The world's inner behaviour lists, for tests that check them against a plain filter.
    internal IReadOnlyList<Behaviour> FrameLoop => _frameBehaviours;
    internal IReadOnlyList<Behaviour> StepLoop => _stepBehaviours;
    internal IReadOnlyList<Behaviour> WaitingToStart => _unstartedList;
    internal IReadOnlyList<Behaviour> NotCreated => _uncreated;
    internal bool NotCreatedHasLeftovers => _uncreatedStale;

    // ---- objects -----------------------------------------------------------------------

    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name) { Sequence = ++_sequence };
        _objects.Add(go);
        TreeVersion++;
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    public GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var go = Create(name, parent);
        go.transform.position = position;
        return go;
    }

    internal void RegisterComponent(Component c)
    {
        for (int i = 0; i < _holders.Count; i++)
            if (_holders[i].Kind.IsInstanceOfType(c)) _holders[i].Index.Add(c.gameObject);
        c.Sequence = ++_sequence;
        c.OnRegistered();
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            if (!b.MomentsKnown)
            {
                var moments = MomentsOf(b.GetType());
                b.HasFrameMoment = moments.Frame;
                b.HasStepMoment = moments.Step;
                b.MomentsKnown = true;
            }
            _unstarted++;
            if (_building == 0 && b.gameObject.activeInHierarchy) RunCreate(b);
            else _uncreated.Add(b);
        }
    }

    /// <summary>Objects made between <see cref="BeginBuild"/> and <see cref="EndBuild"/> get their creation moment
    /// only when the build ends, once every field is set; scenes are built this way.</summary>
    public void BeginBuild()
    {
        if (_building++ == 0)
        {
            _uncreatedBeforeBuild = _uncreated.Count;
            _sequenceBeforeBuild = _sequence;
        }
    }

    public void EndBuild()
    {
        if (_building == 0) throw new InvalidOperationException("EndBuild without BeginBuild");
        if (--_building > 0) return;
        int from = _olderMayBeShown ? 0 : Math.Min(_uncreatedBeforeBuild, _uncreated.Count);
        _olderMayBeShown = false;
        for (int i = from; i < _uncreated.Count; i++)
        {
            var b = _uncreated[i];
            if (!b.Created && !b.IsDestroyed && b.gameObject.activeInHierarchy) RunCreate(b);
        }
        // Drop the visited ones that are done with; the older ones wait for the end of frame's sweep.
        DropDone(_uncreated, from);
    }

    public bool IsBuilding => _building > 0;

    internal void MadeRoot() => _olderMayBeShown = true;

    // Removes the created and the destroyed behaviours from the list, from the place given on, keeping the
    // order of the rest; nothing is moved before the first one to go.
    private static void DropDone(List<Behaviour> list, int from)
    {
        int n = list.Count, kept = from;
        while (kept < n && !list[kept].Created && !list[kept].IsDestroyed) kept++;
        for (int i = kept + 1; i < n; i++)
            if (!list[i].Created && !list[i].IsDestroyed) list[kept++] = list[i];
        if (kept < n) list.RemoveRange(kept, n - kept);
    }

    internal void OnActivated(GameObject go)
    {
        if (_building > 0)
        {
            // Only an older behaviour (from before the build) that this showing reaches makes the end of the
            // build look at the older ones: a fresh copy shown under its parent holds none.
            if (!_olderMayBeShown && HoldsOlderUncreated(go)) _olderMayBeShown = true;
            return;
        }
        if (!go.activeInHierarchy) return;
        CreateHierarchy(go);

        void CreateHierarchy(GameObject g)
        {
            if (!g.activeSelf || g.IsDestroyed) return;
            var comps = g.Parts;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && !b.Created)
                {
                    _uncreatedStale = true;
                    RunCreate(b);
                }
            var children = g.transform.ChildList;
            for (int i = 0; i < children.Count; i++) CreateHierarchy(children[i].gameObject);
        }
    }

    // Whether the shown part of the object's subtree holds a behaviour registered before the current build
    // and not created yet (components of a copy under way are not registered yet).
    private bool HoldsOlderUncreated(GameObject go)
    {
        if (!go.activeSelf) return false;
        var comps = go.Parts;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.Created && b.Sequence != 0 && b.Sequence <= _sequenceBeforeBuild) return true;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (HoldsOlderUncreated(children[i].gameObject)) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunCreate(Behaviour b)
    {
        b.Created = true;
        // A new waiting behaviour: the next start pass looks again.
        _startsTree = -1;
        int at = _unstartedList.Count;
        while (at > 0 && _unstartedList[at - 1].Sequence > b.Sequence) at--;
        _unstartedList.Insert(at, b);
        try { b.OnCreate(); }
        catch (Exception ex) { LogFailure(b, "creation", ex); }
    }

    /// <summary>Copies a template with all its children and components (see <see cref="ObjectCopier"/>).</summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => Copier.Copy(this, template, null, null, parent, worldPositionStays);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Copier.Copy(this, template, position, rotation, parent, true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AddCopiedObject(GameObject go)
    {
        go.Sequence = ++_sequence;
        _objects.Add(go);
        TreeVersion++;
        if (!go.CompareTag(GameObject.Untagged)) TagIndex(go.tag).Add(go);
    }

    /// <summary>An object's tag changed; an object not yet in the world (a copy being made) is indexed when it joins.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Retagged(GameObject go, string old)
    {
        if (go.Sequence == 0 || string.Equals(old, go.tag, StringComparison.Ordinal)) return;
        if (_tagged.TryGetValue(old, out var was)) was.Remove(go);
        if (!go.CompareTag(GameObject.Untagged)) TagIndex(go.tag).Add(go);
    }

    private ObjectIndex TagIndex(string tag)
    {
        if (!_tagged.TryGetValue(tag, out var index)) _tagged[tag] = index = new ObjectIndex();
        return index;
    }

    /// <summary>
    /// Every object carrying the tag, in creation order: shown or hidden, and destroyed ones until the end of
    /// the frame (check <see cref="GameObject.IsDestroyed"/> and <see cref="GameObject.activeInHierarchy"/>).
    /// Not for the default tag. The list is the world's own: read it, and do not keep it across changes.
    /// </summary>
    public IReadOnlyList<GameObject> Tagged(string tag)
    {
        if (string.Equals(tag, GameObject.Untagged, StringComparison.Ordinal))
            throw new ArgumentException("every object without a tag carries the default one: walk the objects instead", nameof(tag));
        return TagIndex(tag).Items;
    }

    /// <summary>
    /// Every object holding a component of type <typeparamref name="T"/>, in creation order, with the same
    /// reading as <see cref="Tagged"/>. The first ask for a type walks every object; from then on the world
    /// keeps the list as components are added.
    /// </summary>
    public IReadOnlyList<GameObject> Holding<T>() where T : Component
    {
        foreach (var (kind, known) in _holders)
            if (kind == typeof(T)) return known.Items;
        var index = new ObjectIndex();
        foreach (var go in _objects)
            if (go.GetComponent<T>() is not null) index.Add(go);
        _holders.Add((typeof(T), index));
        return index.Items;
    }

    /// <summary>Destroys an object and its children, now or after a delay in game seconds. A destroyed object
    /// reads as gone at once; it is removed, and its behaviours told, at the end of the frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        // The delay counts from the current moment's game time (a physics step's own time inside a step).
        if (delay > 0f)
        {
            _delayed.Add(target, Time.TimeD + delay);
            return;
        }
        MarkDestroyed(target);
        _destroyQueue.Add(target);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkDestroyed(GameObject go)
    {
        if (!go.IsDestroyed) _gone.Add(go);
        go.IsDestroyed = true;
        TreeVersion++;
        if (go.MayHoldUi && HasUiPart(go)) StructureChanged(go);
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].gameObject);
    }

    /// <summary>Keeps a root object (with its children) across scene loads.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        if (go.transform.parent is not null) go.transform.SetParent(null, true);
        go.KeptAcrossLoads = true;
    }

    /// <summary>The first shown object with the tag, as things are now (asked again with nothing changed, the last answer).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public GameObject? FindWithTag(string tag)
    {
        var last = TagFindOf(tag);
        if (last.Version == TreeVersion) return last.Found;
        GameObject? found = null;
        var objects = last.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed && go.CompareTag(tag) && go.activeInHierarchy) { found = go; break; }
        }
        last.Version = TreeVersion;
        last.Found = found;
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private TagFind TagFindOf(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var tags = _recentTags;
        for (int i = 0; i < tags.Length; i++)
            if (ReferenceEquals(tags[i], tag)) return _recentFinds[i]!;
        if (!_tagFinds.TryGetValue(tag, out var find))
            _tagFinds[tag] = find = new TagFind { Objects = Carrying(tag) };
        tags[_recentNext] = tag;
        _recentFinds[_recentNext] = find;
        _recentNext = (_recentNext + 1) % RecentTags;
        return find;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Every shown live object with the tag, in creation order, put into <paramref name="into"/> (cleared first): no new list per call.</summary>
    public void FindAllWithTag(string tag, List<GameObject> into)
    {
        into.Clear();
        var objects = Carrying(tag);
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (!go.IsDestroyed && go.CompareTag(tag) && go.activeInHierarchy) into.Add(go);
        }
    }

    // The objects that may carry the tag: its index, or every object for the default tag.
    private List<GameObject> Carrying(string tag) =>
        string.Equals(tag, GameObject.Untagged, StringComparison.Ordinal) ? _objects : TagIndex(tag).List;

    public GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.name == name) return go;
        return null;
    }

    /// <summary>Every live component of type T on a shown object, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Every live component of type T on a shown object, in creation order, put into <paramref name="into"/> (cleared first).</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        for (int i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            // The component first: most objects have none of the kind, and the hierarchy walk costs more.
            if (go.IsDestroyed || go.GetComponent<T>() is null || (!includeInactive && !go.activeInHierarchy)) continue;
            go.GetComponents(into);
        }
    }

    /// <summary>The camera of the first shown object tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            // Components are only ever added, and an addition moves the tree version on like a tag or a show.
            if (_mainCameraVersion == TreeVersion) return _mainCamera;
            _mainCamera = FindWithTag("MainCamera")?.GetComponent<Camera>();
            _mainCameraVersion = TreeVersion;
            return _mainCamera;
        }
    }

    // ---- the loop ----------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> seconds. <paramref name="realDelta"/> is the host
    /// clock's advance (the headless host passes the same fixed value).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Frame(float unscaledDelta, float? realDelta = null)
    {
        var t = Time;
        t.frameCount++;
        t.unscaledDeltaTime = unscaledDelta;
        t.UnscaledTimeD += unscaledDelta;
        t.RealTimeD += realDelta ?? unscaledDelta;
        double maxDelta = MaxPhysicsStepsPerFrame * (double)t.fixedDeltaTime;
        double scaled = Math.Min(unscaledDelta, maxDelta) * t.timeScale;

        MainLoop.Drain(Log);
        RunStarts();

        _accumulator += scaled;
        double step = t.fixedDeltaTime;
        int steps = 0;
        while (_accumulator >= step - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            PhysicsStep();
            _accumulator -= step;
            steps++;
        }
        if (_accumulator >= step) _accumulator %= step;

        t.FrameTimeD += scaled;
        t.TimeD = t.FrameTimeD;
        t.deltaTime = (float)scaled;

        Ui.ProcessInput();
        RunStarts();
        // One protected region around the whole loop rather than one per behaviour, so that the loop's own
        // values stay in registers; a failing behaviour is logged and the loop goes on from the next one.
        // (The list holds started behaviours only.)
        var frameLoop = _frameBehaviours;
        for (int i = 0, n = frameLoop.Count; i < n; i++)
        {
            try
            {
                for (; i < n; i++)
                {
                    var b = frameLoop[i];
                    if (b.isActiveAndEnabled) b.OnFrame();
                }
            }
            catch (Exception ex) { LogFailure(frameLoop[i], "frame", ex); }
        }
        Sequences.Tick();
        Tweens.Tick();
        EndOfFrame();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PhysicsStep()
    {
        var t = Time;
        t.FixedTimeD += t.fixedDeltaTime;
        t.TimeD = t.FixedTimeD;
        t.deltaTime = t.fixedDeltaTime;
        t.inPhysicsStep = true;
        RunStarts();
        // As the frame loop: one protected region, the loop going on after a failing behaviour.
        var stepLoop = _stepBehaviours;
        for (int i = 0, n = stepLoop.Count; i < n; i++)
        {
            try
            {
                for (; i < n; i++)
                {
                    var b = stepLoop[i];
                    if (b.isActiveAndEnabled) b.OnPhysicsStep();
                }
            }
            catch (Exception ex) { LogFailure(stepLoop[i], "physics step", ex); }
        }
        Physics.Step();
        t.inPhysicsStep = false;
        t.physicsStepCount++;
    }

    // Whether a behaviour type has its own frame and physics-step moments (found once per type).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Moments MomentsOf(Type type)
    {
        if (_moments.TryGetValue(type, out var known)) return known;
        const System.Reflection.BindingFlags Flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        bool Own(string name) => type.GetMethod(name, Flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        var moments = new Moments(Own(nameof(Behaviour.OnFrame)), Own(nameof(Behaviour.OnPhysicsStep)));
        _moments[type] = moments;
        return moments;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunStarts()
    {
        if (_unstarted == 0) return;
        if (!PlainStarts && _startsTree == TreeVersion && _startsFlags == BehaviourFlagsVersion) return;
        _startsTree = TreeVersion;
        _startsFlags = BehaviourFlagsVersion;
        bool started = false;
        for (int i = 0; i < _unstartedList.Count; i++)
        {
            var b = _unstartedList[i];
            if (b.Started || !b.Created || !b.isActiveAndEnabled) continue;
            b.Started = true;
            started = true;
            _unstarted--;
            if (b.HasFrameMoment) CreationOrder.InsertBehaviour(_frameBehaviours, b);
            if (b.HasStepMoment) CreationOrder.InsertBehaviour(_stepBehaviours, b);
            try { b.OnStart(); }
            catch (Exception ex) { LogFailure(b, "start", ex); }
        }
        if (started) _unstartedList.RemoveAll(static b => b.Started);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EndOfFrame()
    {
        if (_delayed.AnyDue(Time.FrameTimeD)) DestroyDue();
        FinishDestroys();
        Scenes.ApplyPending();
    }

    // The delayed destroys that fell due, latest asked first.
    private void DestroyDue()
    {
        var targets = _dueTargets;
        _delayed.TakeDue(Time.FrameTimeD, targets);
        for (int i = 0; i < targets.Count; i++)
            if (!targets[i].IsDestroyed) Destroy(targets[i]);
        targets.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void FinishDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            go.transform.DetachFromParent();
            Finish(go);
        }
        _destroyQueue.Clear();
        RemoveGone();

        void Finish(GameObject g)
        {
            var comps = g.Parts;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Behaviour b && b.Created)
                {
                    try { b.OnDestroyed(); }
                    catch (Exception ex) { LogFailure(b, "destroy", ex); }
                }
                c.OnUnregistered();
            }
            var children = g.transform.ChildList;
            for (int i = 0; i < children.Count; i++) Finish(children[i].gameObject);
        }
    }

    // Takes the objects marked destroyed, and their behaviours, out of every list of the world, each list
    // keeping its order.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RemoveGone()
    {
        var gone = _gone;
        CreationOrder.SortObjects(gone);
        var behaviours = _goneBehaviours;
        // Which of the behaviour lists can hold a gone one: the frame and step loops only started behaviours
        // with such a moment, the start list only created ones not started, the creation list (while it holds
        // no leftovers) only ones not created.
        bool anyFrame = false, anyStep = false, anyWaiting = false, anyUncreated = false;
        for (int i = 0; i < gone.Count; i++)
        {
            var comps = gone[i].Parts;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Behaviour b && b.Sequence != 0)
                {
                    behaviours.Add(b);
                    if (!b.Started) _unstarted--;
                    if (b.Started)
                    {
                        anyFrame |= b.HasFrameMoment;
                        anyStep |= b.HasStepMoment;
                    }
                    else if (b.Created) anyWaiting = true;
                    else anyUncreated = true;
                }
        }
        CreationOrder.SortBehaviours(behaviours);
        CreationOrder.RemoveGoneObjects(_objects, gone);
        // An object is held by the index of its tag of now (a retag moves it), so only those indexes are pruned.
        var indexes = _goneIndexes;
        for (int i = 0; i < gone.Count; i++)
        {
            var go = gone[i];
            if (go.CompareTag(GameObject.Untagged) || !_tagged.TryGetValue(go.tag, out var index) || indexes.Contains(index)) continue;
            indexes.Add(index);
        }
        for (int i = 0; i < indexes.Count; i++) indexes[i].Prune(gone);
        indexes.Clear();
        for (int i = 0; i < _holders.Count; i++) _holders[i].Index.Prune(gone);
        CreationOrder.RemoveGoneBehaviours(_behaviours, behaviours);
        if (_building > 0) _uncreatedStale = true;
        else if (_uncreatedStale)
        {
            DropDone(_uncreated, 0);
            _uncreatedStale = false;
        }
        else if (anyUncreated) CreationOrder.RemoveGoneBehaviours(_uncreated, behaviours);
        if (anyWaiting) CreationOrder.RemoveGoneBehaviours(_unstartedList, behaviours);
        if (anyFrame) CreationOrder.RemoveGoneBehaviours(_frameBehaviours, behaviours);
        if (anyStep) CreationOrder.RemoveGoneBehaviours(_stepBehaviours, behaviours);
        gone.Clear();
        behaviours.Clear();
    }

    /// <summary>Destroys every object not kept across loads, at once (used by scene loads).</summary>
    internal void ClearScene()
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || go.transform.parent is not null || go.KeptAcrossLoads) continue;
            MarkDestroyed(go);
            _destroyQueue.Add(go);
        }
        _delayed.DropGone();
        FinishDestroys();
        _delayed.DropGone();
    }

    /// <summary>Tells every behaviour that the application was paused or resumed.</summary>
    public void SetPaused(bool paused)
    {
        Broadcast(b => b.OnAppPause(paused), "pause");
        if (paused) Store.Flush();
    }

    /// <summary>Tells every behaviour that the application gained or lost focus.</summary>
    public void SetFocus(bool focused)
    {
        Broadcast(b => b.OnAppFocus(focused), "focus");
        if (!focused) Store.Flush();
    }

    private void Broadcast(Action<Behaviour> call, string what)
    {
        for (int i = 0, n = _behaviours.Count; i < n; i++)
        {
            var b = _behaviours[i];
            if (!b.Created || !b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception ex) { LogFailure(b, what, ex); }
        }
    }

    internal void DispatchTrigger(Collider self, Collider other, bool enter)
    {
        var comps = self.gameObject.Parts;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Started || !b.isActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerLeave(other);
            }
            catch (Exception ex) { LogFailure(b, enter ? "trigger enter" : "trigger leave", ex); }
        }
    }

    private void LogFailure(Behaviour b, string moment, Exception ex)
    {
        string where = b.IsDestroyed ? b.GetType().Name : $"{b.GetType().Name} on {b.gameObject.name}";
        Log.Error($"{where}: {moment} failed: {ex.GetType().Name}: {ex.Message}");
    }
}

/// <summary>What a world is made with; tests pass a memory store, a capturing log and a fixed seed.</summary>
public sealed class WorldServices
{
    public required ILog Log { get; init; }
    public required IPreferenceStore Store { get; init; }
    public int Seed { get; init; } = 1;
    public IAdvertisingService? Ads { get; init; }
    public IHttpClient? Http { get; init; }
}

/// <summary>Named physics layers of one world.</summary>
public sealed class LayerTable
{
    private readonly Dictionary<string, int> _layers = new(StringComparer.Ordinal) { ["Default"] = 0, ["UI"] = 5 };

    public int NameToLayer(string name) => _layers.TryGetValue(name, out var l) ? l : -1;

    public void Define(string name, int layer)
    {
        if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        _layers[name] = layer;
    }

    /// <summary>A mask of one named layer (0 for an unknown name); allocation-free for per-step callers.</summary>
    public int Mask(string name)
    {
        int l = NameToLayer(name);
        return l >= 0 ? 1 << l : 0;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}
