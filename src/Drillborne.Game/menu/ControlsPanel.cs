using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The key-bindings panel: one key control per action (in <see cref="KeyBindings.Actions"/> order) shows the
/// bound key; a click or Enter on it waits for the next key ("Press a key…"), which is bound at once (an
/// action that held it gets the old key). The back key cancels the wait, or else closes the panel. The key
/// that started the wait (Enter) is never taken as the answer. While it waits the other controls of the
/// panel rest, so the arrow keys and Tab can be bound without moving the focus away.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    /// <summary>The key controls, one per action.</summary>
    public Button?[] keys = Array.Empty<Button?>();
    /// <summary>The panel's other controls (reset, back), resting while a key is awaited.</summary>
    public Control?[] others = Array.Empty<Control?>();

    /// <summary>The action waiting for its key, or −1.</summary>
    public int waiting { get; private set; } = -1;

    private long _waitSince;

    protected override void OnFrame()
    {
        if (waiting >= 0 && Time.frameCount > _waitSince && Input.keyDown is { } key)
        {
            string action = KeyBindings.Actions[waiting];
            if (KeyBindings.Bind(Store, action, key)) Stop();
            else Log.Info($"key bindings: the key {key} cannot be bound; still waiting for a key for {action}");
        }
        Refresh();
    }

    /// <summary>A key control: wait for the next key for action <paramref name="i"/>.</summary>
    public void listen(int i)
    {
        // A second press of the waiting control (Enter, Space) is the key being bound: the frame reads it.
        if (waiting >= 0 || i < 0 || i >= KeyBindings.Actions.Count) return;
        waiting = i;
        _waitSince = Time.frameCount;
        foreach (var c in others) if (c is not null) c.interactable = false;
        for (int k = 0; k < keys.Length; k++) if (keys[k] is { } b) b.interactable = k == i;
        Refresh();
    }

    /// <summary>Stops waiting; the binding stays as it was.</summary>
    public void Stop()
    {
        waiting = -1;
        foreach (var c in others) if (c is not null) c.interactable = true;
        foreach (var b in keys) if (b is not null) b.interactable = true;
        Refresh();
    }

    /// <summary>Reset control: every action back to its default key.</summary>
    public void resetkeys()
    {
        Stop();
        KeyBindings.ResetAll(Store);
        Refresh();
    }

    /// <summary>The settings' controls control: the panel opens.</summary>
    public void open() => gameObject.SetActive(true);

    /// <summary>Back control.</summary>
    public void close()
    {
        Stop();
        gameObject.SetActive(false);
    }

    /// <summary>The back key on the panel: cancels a wait (the panel stays), or closes the panel.</summary>
    public bool Back()
    {
        if (waiting < 0) return true;
        Stop();
        return false;
    }

    protected override void OnCreate() => Refresh();

    private void Refresh()
    {
        var bound = KeyBindings.Read(Store);
        for (int k = 0; k < keys.Length && k < KeyBindings.Actions.Count; k++)
        {
            if (keys[k] is not { } b) continue;
            b.caption = k == waiting ? LangFormat.Format(World, TextIds.ControlsWaiting) : KeyBindings.Shown(bound[KeyBindings.Actions[k]]);
        }
    }
}
