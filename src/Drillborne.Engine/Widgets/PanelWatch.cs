namespace Drillborne.Engine;

/// <summary>
/// Puts panels that game code shows and hides by itself onto a <see cref="PanelStack"/>: each frame, a
/// tracked panel that has come up and is not on the stack is pushed (with its mode and its back-key rule);
/// one that was hidden leaves the stack by the stack's own rule. Behaviours keep showing their panels as
/// they always did, and the stack still owns the draw order, the keyboard focus and the back key.
/// Sits on the stack's object.
/// </summary>
public sealed class PanelWatch : Behaviour
{
    // Kept as objects rather than tuples: a list of reference types runs on code the runtime has ready at start.
    private sealed record Tracked(GameObject Panel, PanelMode Mode, Func<bool>? OnBack);

    private readonly List<Tracked> _tracked = new();

    /// <summary>Watches a panel; <paramref name="onBack"/> runs on the back key while it is in front (false keeps it up).</summary>
    public void Track(GameObject panel, PanelMode mode = PanelMode.Modal, Func<bool>? onBack = null) => _tracked.Add(new Tracked(panel, mode, onBack));

    protected internal override void OnStart() => Follow();

    protected internal override void OnFrame() => Follow();

    /// <summary>Pushes every tracked panel that is up and not yet on the stack, in the order they were tracked.</summary>
    public void Follow()
    {
        var stack = GetComponent<PanelStack>();
        if (stack is null) return;
        // Panels their own code hid this frame leave first: a push would otherwise show them again.
        stack.Follow();
        foreach (var (panel, mode, onBack) in _tracked)
            if (panel.Exists() && panel.activeSelf && !stack.Contains(panel)) stack.Push(panel, mode, onBack);
    }
}
