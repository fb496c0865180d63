namespace Drillborne.Engine;

/// <summary>
/// Pointer handling of the widgets, run once per frame before the behaviours' frame moment. A button
/// clicks when the pointer is released over it after going down on it; the topmost shown widget that
/// takes presses gets the press. Presses also stay visible to game code as taps.
///
/// Draw order is hierarchy order: root objects in creation order, each followed depth-first by its
/// children in the order they were attached. A widget made at run time under a parent (a health bar under
/// the display) therefore draws above its siblings but below every later root (panels, the fade).
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private Button? _pressed;
    private InputField? _focused;
    private readonly List<Widget> _scratch = new();

    internal UiSystem(World world) => _world = world;

    /// <summary>The keyboard focus over the shown controls.</summary>
    public KeyboardFocus Keyboard { get; } = new();

    /// <summary>The widget the pointer went down on in this frame, if any.</summary>
    public Widget? PressedThisFrame { get; private set; }

    /// <summary>True while the pointer is over a widget that takes presses.</summary>
    public bool PointerOverWidget { get; private set; }

    public InputField? Focused => _focused is not null && !_focused.IsDestroyed ? _focused : null;

    internal void ProcessInput()
    {
        var input = _world.Input;
        PressedThisFrame = null;
        var top = TopWidgetAt(input.pointerPosition);
        PointerOverWidget = top is not null;

        if (input.pointerDown)
        {
            PressedThisFrame = top;
            if (_focused is not null) _focused.focused = false;
            _focused = null;
            if (top is Button b && b.interactable) { _pressed = b; b.pressed = true; }
            else if (top is InputField f) { _focused = f; f.focused = true; }
        }
        if (_focused is not null && (!_focused.isVisible))
        {
            _focused.focused = false;
            _focused = null;
        }
        if (_focused is not null)
        {
            var f = _focused;
            var typed = input.typedText;
            if (typed.Length > 0) f.text = (f.text + typed).Length > f.characterLimit ? (f.text + typed)[..f.characterLimit] : f.text + typed;
            for (int i = 0; i < input.backspaces && f.text.Length > 0; i++) f.text = f.text[..^1];
        }
        if (_pressed is not null && (input.pointerUp || !input.pointerHeld))
        {
            var b = _pressed;
            _pressed = null;
            b.pressed = false;
            if (input.pointerUp && b.isVisible && b.interactable && b.Contains(input.pointerPosition)) b.Click();
        }

        // The keys: Tab, arrows and Enter/Space over the same shown controls, in the same draw order.
        CollectVisible(_scratch);
        var chosen = Keyboard.Update(_scratch, input, typingInField: _focused is not null);
        if (chosen is not null && chosen.isVisible && chosen.interactable) chosen.Click();
    }

    /// <summary>The topmost shown widget under a screen point that takes presses.</summary>
    public Widget? TopWidgetAt(System.Numerics.Vector2 p)
    {
        CollectVisible(_scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var w = _scratch[i];
            if (w.raycastTarget && w.Contains(p)) return w;
        }
        return null;
    }

    /// <summary>Every shown widget in draw order (back to front), into a list the caller reuses.</summary>
    public void CollectVisible(List<Widget> into)
    {
        into.Clear();
        var objects = _world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.transform.parent is not null) continue;
            Visit(go, into);
        }

        static void Visit(GameObject go, List<Widget> into)
        {
            if (!go.activeSelf || go.IsDestroyed) return;
            var comps = go.Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Widget w && w.enabled) into.Add(w);
            var children = go.transform.Children;
            for (int c = 0; c < children.Count; c++) Visit(children[c].gameObject, into);
        }
    }
}
