using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>
/// A scene object: a name, a tag, a layer, a shown/hidden flag, a transform and its components.
/// Objects are made through <see cref="World.Create"/> or by copying a template.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components;
    private bool _activeSelf = true;

    internal GameObject(World world, string name) : this(world, name, 0, 0) { }

    /// <summary>An object with room for as many parts and children as it will be given (a copy's).</summary>
    internal GameObject(World world, string name, int parts, int children)
    {
        World = world;
        this.name = name;
        _components = new List<Component>(parts);
        transform = new Transform(this, children);
    }

    public World World { get; }
    public string name;
    /// <summary>The tag of an object that was never given one.</summary>
    public const string Untagged = "Untagged";

    private string _tag = Untagged;

    public string tag
    {
        get => _tag;
        set
        {
            var old = _tag;
            _tag = value;
            World.Retagged(this, old);
            World.TreeTouched();
        }
    }
    private int _layer;

    /// <summary>The object's layer; ray casts pick their candidates by it.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            // Only a collider's layer picks the casts' candidates (a copy's objects get theirs before any part).
            if (HoldsCollider()) World.Physics.CandidatesChanged();
        }
    }
    public Transform transform { get; }

    private bool HoldsCollider()
    {
        var components = _components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider) return true;
        return false;
    }

    /// <summary>Creation order of the object in its world.</summary>
    public long Sequence { get; internal set; }

    /// <summary>Set from the moment the object is destroyed; it reads as gone from then on.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Survives scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The parts as the list itself: the engine's own loops read it without an interface call per item.</summary>
    internal List<Component> Parts => _components;

    public bool activeSelf => _activeSelf;

    // The last answer of activeInHierarchy and the world's activity version it was worked out at: it holds
    // until an object of the world is shown, hidden or re-parented.
    private int _activeAt = -1;
    private bool _activeKept;

    /// <summary>Shown itself and every ancestor shown.</summary>
    public bool activeInHierarchy => _activeAt == World.ActivityVersion ? _activeKept : WorkOutActive();

    /// <summary>
    /// This object was shown, hidden or moved: only its own subtree's answers can change. A small subtree
    /// forgets its kept answers; a large one moves the world's activity version on, which drops every answer.
    /// </summary>
    internal void ActivityChangedBelow()
    {
        int budget = 32;
        if (!Forget(this, ref budget)) World.ActivityChanged();

        static bool Forget(GameObject go, ref int budget)
        {
            if (--budget < 0) return false;
            go._activeAt = -1;
            var children = go.transform.ChildList;
            for (int i = 0; i < children.Count; i++)
                if (!Forget(children[i].gameObject, ref budget)) return false;
            return true;
        }
    }

    // Kept apart from the getter, so that the kept answer is read without a call.
    private bool WorkOutActive()
    {
        int version = World.ActivityVersion;
        var parent = transform.parent;
        _activeKept = _activeSelf && (parent is null || parent.gameObject.activeInHierarchy);
        _activeAt = version;
        return _activeKept;
    }

    /// <summary>Shows or hides the object. An object first shown runs the creation of its behaviours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.ShownOrHidden();
        ActivityChangedBelow();
        World.TreeChanged(this);
        if (value && !IsDestroyed) World.OnActivated(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    /// <summary>
    /// True once a widget, screen anchor or layer was attached to this object or one below it (also one
    /// brought under it later). It never goes back: a subtree without it holds no widget, so the widget
    /// layer's walks pass it by; one with it may or may not hold one still.
    /// </summary>
    internal bool MayHoldUi { get; private set; }

    /// <summary>Marks this object and every object above it as (maybe) holding a widget.</summary>
    internal void MarkHoldsUi()
    {
        for (var t = transform; t is not null && !t.gameObject.MayHoldUi; t = t.parent) t.gameObject.MayHoldUi = true;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        World.TreeTouched();
        if (World.IsUiPart(component)) { MarkHoldsUi(); World.StructureChanged(this); }
        World.RegisterComponent(component);
        return component;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void AttachCopied(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        World.TreeTouched();
        if (World.IsUiPart(component)) { MarkHoldsUi(); World.StructureChanged(this); }
    }

    // Folded into each caller, where the kind is known: the sealed test and the type comparison become
    // constants there, instead of a look-up of the kind's facts through the shared code of every reference kind.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? GetComponent<T>() where T : class
    {
        var components = _components;
        // A sealed kind is its own type exactly: comparing types costs less than the general type test.
        // (Read from a per-kind static: typeof(T).IsSealed in the shared code of reference kinds asks the runtime each call.)
        if (KindFacts<T>.Sealed)
        {
            for (int i = 0; i < components.Count; i++)
                if (components[i].GetType() == typeof(T)) return Unsafe.As<T>(components[i]);
            return null;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t) into.Add(t);
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.ChildList)
        {
            if (!includeInactive && !child.gameObject._activeSelf) continue;
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go._activeSelf) return;
            go.GetComponents(into);
            foreach (var child in go.transform.ChildList) Collect(child.gameObject, into, inactive);
        }
    }

    public bool CompareTag(string t) => (object)tag == t || string.Equals(tag, t);

    public override string ToString() => $"{name} (#{Sequence}{(IsDestroyed ? ", destroyed" : "")})";
}
