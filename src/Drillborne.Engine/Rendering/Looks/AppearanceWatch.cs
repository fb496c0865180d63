namespace Drillborne.Engine;

/// <summary>
/// Finds the components of one kind that appeared on shown objects since the last look: each is reported
/// once, and forgotten when its object is removed. Used for looks that act once on appearing (a shake).
/// </summary>
public sealed class AppearanceWatch<T> where T : Component
{
    private readonly HashSet<T> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<T> _found = new();
    private readonly List<T> _new = new();
    private readonly List<T> _gone = new();

    /// <summary>The components of <typeparamref name="T"/> that are new since the last call, in creation order.</summary>
    public IReadOnlyList<T> Look(World world)
    {
        _new.Clear();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed) continue;
            _found.Clear();
            go.GetComponents(_found);
            if (_found.Count == 0 || !go.activeInHierarchy) continue;
            foreach (var c in _found)
                if (_seen.Add(c)) _new.Add(c);
        }
        _gone.Clear();
        foreach (var c in _seen) if (c.IsDestroyed) _gone.Add(c);
        foreach (var c in _gone) _seen.Remove(c);
        return _new;
    }
}
