using System.Runtime.CompilerServices;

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
    // What the last look at the tracked panels saw: the world's shows and hides, the stack and its changes,
    // and how many panels were tracked. A push is due only when a tracked panel is shown and not on the stack,
    // and both can only come about through a show, a change of the stack or a newly tracked panel.
    private int _seenShows = -1, _seenChanges = -1, _seenTracked = -1;
    private PanelStack? _seenStack;

    /// <summary>Every follow looks at every tracked panel: the plain form tests compare the kept one with.</summary>
    internal bool PlainFollow { get; set; }

    /// <summary>Watches a panel; <paramref name="onBack"/> runs on the back key while it is in front (false keeps it up).</summary>
    public void Track(GameObject panel, PanelMode mode = PanelMode.Modal, Func<bool>? onBack = null) => _tracked.Add(new Tracked(panel, mode, onBack));

    // A copy has looked at nothing yet (its kept state came with the template's fields).
    protected internal override void OnCopied(Component source)
    {
        (_seenShows, _seenChanges, _seenTracked) = (-1, -1, -1);
        _seenStack = null;
    }

    protected internal override void OnStart() => Follow();

    protected internal override void OnFrame() => Follow();

    /// <summary>Pushes every tracked panel that is up and not yet on the stack, in the order they were tracked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Follow()
    {
        var stack = GetComponent<PanelStack>();
        if (stack is null) return;
        // Panels their own code hid this frame leave first: a push would otherwise show them again.
        stack.Follow();
        int shows = World.ShowsVersion;
        if (!PlainFollow && shows == _seenShows && stack.Changes == _seenChanges && _tracked.Count == _seenTracked && ReferenceEquals(stack, _seenStack)) return;
        foreach (var (panel, mode, onBack) in _tracked)
            if (panel.Exists() && panel.activeSelf && !stack.Contains(panel)) stack.Push(panel, mode, onBack);
        // Read after the pushes: a push shows its panel (and those it uncovers) and changes the stack itself.
        (_seenShows, _seenChanges, _seenTracked, _seenStack) = (World.ShowsVersion, stack.Changes, _tracked.Count, stack);
    }
}
