using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>How a panel goes onto a <see cref="PanelStack"/>: over the panel before it, or in its place.</summary>
public enum PanelMode
{
    /// <summary>Over the previous panel, which stays shown beneath it (a confirmation over a menu).</summary>
    Modal,
    /// <summary>Instead of the previous panels, which are hidden until this one leaves (a page of a menu).</summary>
    Replace,
}

/// <summary>
/// The panels of one scene, the front one on top: which panel is in front, its draw order, its keyboard
/// focus and the back key.
///
/// The rules:
/// <list type="bullet">
/// <item><see cref="Push"/> shows a panel (any object: a <see cref="Panel"/> with its controls, a countdown)
/// in front. Pushing a panel that is already on the stack brings it to the front.</item>
/// <item>A <see cref="PanelMode.Modal"/> panel keeps the panels under it shown; a <see cref="PanelMode.Replace"/>
/// panel hides every panel under it until it leaves, and they come back as they were.</item>
/// <item>The panels draw in stack order at <see cref="baseOrder"/> and up (the bottom panel at baseOrder, each
/// one above at one more), through a <see cref="UiLayer"/> the stack adds where the panel has none, so the
/// front panel draws over the panels and the screen under it wherever it lies in the hierarchy. Give
/// whatever must cover the panels (fades, overlays) an order above baseOrder plus the deepest stack.</item>
/// <item>While a panel is in front, the keyboard focus moves only among the controls of the front panel and
/// whatever draws above it, and the pointer reaches nothing drawn below it (a press there is swallowed).</item>
/// <item>The back key (<see cref="InputState.backPressed"/>) belongs to the stack while
/// <see cref="handlesBack"/> is on: it asks the front panel's "on back" callback (given at the push; returning
/// false refuses, and the callback may do something else, such as resume a run) and pops the panel unless
/// refused; with no panel on the stack it calls <see cref="onBackAtRoot"/> (the scene's rule: open the quit
/// panel, pause the run). Either way the key is used up: <see cref="InputState.backPressed"/> reads false for
/// the rest of that frame. Only with no panel up and no hook set is the key left to the game.</item>
/// <item><see cref="Pop"/> and <see cref="Close"/> hide the panel. A panel hidden by its own code, or
/// destroyed, leaves the stack at the next frame, as if closed.</item>
/// </list>
/// The back key goes to the most recently made stack that is shown, so a scene keeps one. Callbacks that
/// throw are logged and count as refusing.
/// </summary>
public sealed class PanelStack : Component
{
    private sealed class Entry
    {
        public required GameObject Panel;
        public required PanelMode Mode;
        public required UiLayer Layer;
        public Func<bool>? OnBack;
        public bool HiddenByStack;
    }

    private List<Entry> _entries = new();

    /// <summary>Draw order of the bottom panel; each panel above it draws at one more.</summary>
    public int baseOrder = 1000;

    /// <summary>The stack takes the back key (see the class rules).</summary>
    public bool handlesBack = true;

    /// <summary>What the back key does when no panel is on the stack.</summary>
    public Action? onBackAtRoot;

    /// <summary>How many panels are on the stack.</summary>
    public int Count => _entries.Count;

    /// <summary>Moves on whenever a panel joins or leaves the stack.</summary>
    internal int Changes { get; private set; }

    /// <summary>The panel in front, if any.</summary>
    public GameObject? Front => _entries.Count == 0 ? null : _entries[^1].Panel;

    public bool Contains(GameObject panel) => IndexOf(panel) >= 0;

    /// <summary>Shows a panel in front. <paramref name="onBack"/> runs on the back key while it is in front; false refuses the pop.</summary>
    public void Push(GameObject panel, PanelMode mode = PanelMode.Modal, Func<bool>? onBack = null)
    {
        if (!panel.Exists()) { World.Log.Error($"panel stack {name}: cannot push a panel that is gone"); return; }
        int at = IndexOf(panel);
        if (at >= 0) _entries.RemoveAt(at);
        var layer = panel.GetComponent<UiLayer>() ?? panel.AddComponent<UiLayer>();
        _entries.Add(new Entry { Panel = panel, Mode = mode, Layer = layer, OnBack = onBack });
        Changes++;
        Refresh();
    }

    /// <summary>Hides the front panel and takes it off; the panel, or null when the stack was empty.</summary>
    public GameObject? Pop()
    {
        if (_entries.Count == 0) return null;
        var e = _entries[^1];
        _entries.RemoveAt(_entries.Count - 1);
        Changes++;
        Leave(e);
        Refresh();
        return e.Panel;
    }

    /// <summary>Hides a panel and takes it off wherever it is on the stack; false when it was not on it.</summary>
    public bool Close(GameObject panel)
    {
        int at = IndexOf(panel);
        if (at < 0) return false;
        var e = _entries[at];
        _entries.RemoveAt(at);
        Changes++;
        Leave(e);
        Refresh();
        return true;
    }

    /// <summary>Hides and takes off every panel.</summary>
    public void Clear()
    {
        while (_entries.Count > 0) Pop();
    }

    /// <summary>The back key, by the rules above; false when the stack left it alone (no panel, no hook).</summary>
    internal bool Back()
    {
        if (_entries.Count == 0)
        {
            if (onBackAtRoot is not { } hook) return false;
            Guard(() => { hook(); return true; }, "back at root");
            return true;
        }
        var front = _entries[^1];
        bool allowed = front.OnBack is null || Guard(front.OnBack, $"back on {front.Panel.name}");
        // The callback may have changed the stack itself (popped, pushed another panel): then it has decided.
        if (allowed && _entries.Count > 0 && ReferenceEquals(_entries[^1], front)) Pop();
        return true;
    }

    /// <summary>Drops panels that were destroyed or hidden by their own code since the last frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Follow()
    {
        bool changed = false;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Panel.IsDestroyed && (e.HiddenByStack || e.Panel.activeSelf)) continue;
            _entries.RemoveAt(i);
            if (!e.Panel.IsDestroyed) e.Layer.stackOrder = null;
            changed = true;
        }
        if (!changed) return;
        Changes++;
        Refresh();
    }

    protected internal override void OnCopied(Component source) => _entries = new List<Entry>();

    internal override void OnRegistered() => World.Ui.Register(this);

    internal override void OnUnregistered() => World.Ui.Unregister(this);

    private int IndexOf(GameObject panel)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (ReferenceEquals(_entries[i].Panel, panel)) return i;
        return -1;
    }

    /// <summary>Shows the panels not covered by a replacing panel above them, hides the rest, and sets the draw orders.</summary>
    private void Refresh()
    {
        bool covered = false;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            e.Layer.stackOrder = baseOrder + i;
            e.HiddenByStack = covered;
            if (e.Panel.activeSelf == covered) e.Panel.SetActive(!covered);
            if (e.Mode == PanelMode.Replace) covered = true;
        }
    }

    private static void Leave(Entry e)
    {
        if (e.Panel.IsDestroyed) return;
        e.Layer.stackOrder = null;
        if (e.Panel.activeSelf) e.Panel.SetActive(false);
    }

    private bool Guard(Func<bool> call, string what)
    {
        try { return call(); }
        catch (Exception ex)
        {
            World.Log.Error($"panel stack {name}: {what} failed: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }
}
