namespace Drillborne.Engine;

/// <summary>
/// Something attached to a scene object. Plain components hold data (widgets, colliders, renderers);
/// <see cref="Behaviour"/> adds the moments the world calls.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? NotAttached();

    /// <summary>The object this is attached to, or null before it is.</summary>
    internal GameObject? Owner => _gameObject;

    // Kept out of the getter so that the getter stays small enough to be inlined everywhere.
    private GameObject NotAttached() => throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.transform;
    public World World => gameObject.World;

    /// <summary>Creation order over the whole world: the order in which components receive each moment.</summary>
    public long Sequence { get; internal set; }

    internal bool Created;
    internal bool Started;

    /// <summary>The copier's made methods for this part's type, kept by the part when it is first copied.</summary>
    internal object? CopyMethods;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public string name => gameObject.name;
    public string tag => gameObject.tag;

    public bool IsDestroyed => _gameObject is null || _gameObject.IsDestroyed;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// A shallow copy used when a template is copied; the copier then remaps references into the copied hierarchy.
    /// Override <see cref="OnCopied"/> to give the copy fresh private buffers. Every field this class declares
    /// is reset here: the copier's own made copies (the same result) leave all of them at their defaults.
    /// </summary>
    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c._gameObject = null;
        c.Created = false;
        c.Started = false;
        c.Sequence = 0;
        c.CopyMethods = null;
        return c;
    }

    /// <summary>Called on a fresh copy after its fields have been copied and remapped, before it is attached to the world.</summary>
    protected internal virtual void OnCopied(Component source) { }

    /// <summary>Called when the component joins the world (after scene building or at its copy).</summary>
    internal virtual void OnRegistered() { }

    /// <summary>Called when the component's object is finally removed at the end of a frame.</summary>
    internal virtual void OnUnregistered() { }
}

public static class ExistenceExtensions
{
    /// <summary>True when the object is set and has not been destroyed.</summary>
    public static bool Exists(this GameObject? go) => go is not null && !go.IsDestroyed;

    /// <summary>True when the component is set and its object has not been destroyed.</summary>
    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed;
}
