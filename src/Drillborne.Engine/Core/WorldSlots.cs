namespace Drillborne.Engine;

/// <summary>
/// One-per-world objects kept by type: the live menu manager, the flag that the global workshop object
/// was made. A world is one running game (tests hold several at a time), so these live on the world, never
/// in static fields. A slot holds at most one value of its type; a destroyed component reads as empty.
/// </summary>
public sealed class WorldSlots
{
    private readonly Dictionary<Type, object> _slots = new();

    /// <summary>The value kept for <typeparamref name="T"/>, or null (also when it was a component since destroyed).</summary>
    public T? Get<T>() where T : class
    {
        if (!_slots.TryGetValue(typeof(T), out var value)) return null;
        if (value is Component { IsDestroyed: true }) { _slots.Remove(typeof(T)); return null; }
        return (T)value;
    }

    public void Set<T>(T value) where T : class => _slots[typeof(T)] = value;

    public void Clear<T>() where T : class => _slots.Remove(typeof(T));

    public bool Has<T>() where T : class => Get<T>() is not null;
}
