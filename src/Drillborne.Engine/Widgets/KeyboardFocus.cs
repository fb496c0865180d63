using System.Numerics;
using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>
/// Keyboard focus over the shown controls (buttons, toggles, sliders, text fields), so every control can be
/// reached without a pointer.
///
/// The focus lives in a scope: while a <see cref="PanelStack"/> has a panel in front, the controls of that
/// panel and of whatever draws above it; otherwise the controls drawn above the topmost shown panel (a panel
/// covers whatever is under it, so only its own controls and later ones count), or every shown control when
/// no panel is up. Within it the controls that take input and are focusable are the candidates, in draw
/// order. When the focused control leaves the scope (its panel closed, another opened) the focus moves to
/// the scope's preferred control, else its first one; when it is hidden within the same scope, to the
/// candidate nearest where it stood; with no candidates nothing is focused,
/// so the keys are free for the game (arrows steer a run, Space taps the drill). A text field is never
/// focused that way, only by Tab, an arrow or a click: the focused field takes the typing.
///
/// Tab and Shift+Tab step through the candidates in order (wrapping); the arrow keys move to the nearest
/// candidate in their direction, except that Left and Right move a focused slider's value instead; Enter or
/// Space press the focused control, the same as a click (a toggle flips, a slider ignores them). In a text
/// field Space is typed, Left and Right stay, and Enter goes on to the next control without pressing it.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly List<Control> _candidates = new();
    private object? _scope;
    private bool _scopeKnown;
    // The controls and the panels of the shown list with their places in it, sorted out once per list: the
    // widget layer hands the same list again (the same gathering) in most frames, and only their flags change.
    private readonly List<Control> _controls = new();
    private readonly List<int> _controlsAt = new();
    private readonly List<Panel> _panels = new();
    private readonly List<int> _panelsAt = new();
    private int _sortedList = -1;
    // What the candidates were last picked from: the list, the widget flags version (World.WidgetFlagsVersion)
    // and the front panel. While all stand, every control's and panel's flags do, and so do the candidates.
    private int _pickedList = -1, _pickedFlags = -1, _pickedFrontStart = -1;
    private GameObject? _pickedFront;

    /// <summary>The focused control, if any.</summary>
    public Control? Focused { get; private set; }

    /// <summary>True when the scope is a panel (a dialog is up), rather than the bare screen.</summary>
    public bool InPanel => _scope is not null;

    /// <summary>The controls the focus can move between right now, in draw order.</summary>
    public IReadOnlyList<Control> Candidates => _candidates;

    /// <summary>True when a key (Tab, an arrow) moved the focus to another control in the last update.</summary>
    internal bool MovedByKey { get; private set; }

    /// <summary>
    /// Follows the shown widgets (back to front) and this frame's keys; returns the control to press, if any.
    /// <paramref name="frontStart"/> is where a panel stack's front panel begins in the list (−1: none).
    /// <paramref name="listVersion"/> names the list's contents: the same number, the same widgets in the same
    /// order as at the last update (−1: not known, sorted afresh); <paramref name="flagsVersion"/> the widget
    /// flags' version (−1: not known, looked at afresh).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Control? Update(List<Widget> visible, int frontStart, GameObject? front, InputState input, int listVersion = -1, int flagsVersion = -1)
    {
        MovedByKey = false;
        if (listVersion < 0 || flagsVersion < 0 || listVersion != _pickedList || flagsVersion != _pickedFlags
            || frontStart != _pickedFrontStart || !ReferenceEquals(front, _pickedFront))
        {
            Gather(visible, frontStart, front, listVersion);
            (_pickedList, _pickedFlags, _pickedFrontStart, _pickedFront) = (listVersion, flagsVersion, frontStart, front);
        }

        // A control hidden within the same scope (a claim that was just paid) hands the focus to the
        // candidate nearest where it stood, so the player keeps their place; a new scope starts from its
        // preferred control.
        Vector2? lostAt = null;
        if (Focused is not null && !_candidates.Contains(Focused))
        {
            lostAt = Focused.Rect.Centre;
            SetFocus(null);
        }
        if (Focused is null && _candidates.Count > 0) SetFocus(lostAt is { } at ? NearestTo(at) : Preferred());

        if (_candidates.Count == 0) return null;

        // In a text field Space and Left/Right belong to the text; Enter goes on to the next control.
        var before = Focused;
        bool inField = Focused is InputField;
        if (input.focusStep != 0) SetFocus(Step(input.focusStep));
        else if (inField && input.submitPressed) SetFocus(Step(1));
        else if (input.navigate != Vector2.Zero)
        {
            var nav = input.navigate;
            if (inField) nav.X = 0f;
            else if (nav.X != 0f && Focused is { } focused && focused.Step(MathF.Sign(nav.X))) nav.X = 0f;
            if (nav != Vector2.Zero) SetFocus(Nearest(nav) ?? Focused);
        }
        MovedByKey = !ReferenceEquals(before, Focused);

        return input.activatePressed && !inField ? Focused : null;
    }

    /// <summary>Gives the focus to a control (for example one the pointer pressed); null clears it.</summary>
    public void SetFocus(Control? control)
    {
        if (ReferenceEquals(control, Focused)) return;
        if (Focused is not null) Focused.focused = false;
        Focused = control;
        if (control is not null) control.focused = true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather(List<Widget> visible, int frontStart, GameObject? front, int listVersion)
    {
        if (listVersion < 0 || listVersion != _sortedList) Sort(visible, listVersion);
        int start = 0;
        object? scope = null;
        if (frontStart >= 0)
        {
            start = frontStart;
            scope = front;
        }
        else
        {
            for (int k = _panels.Count - 1; k >= 0; k--)
            {
                var p = _panels[k];
                if (p.raycastTarget && p.isVisible) { scope = p; start = _panelsAt[k] + 1; break; }
            }
        }
        bool newScope = !_scopeKnown || !ReferenceEquals(scope, _scope);
        _scopeKnown = true;
        _scope = scope;

        _candidates.Clear();
        for (int k = 0; k < _controls.Count; k++)
            if (_controlsAt[k] >= start && _controls[k].CanFocus) _candidates.Add(_controls[k]);

        // A new dialog (or the bare screen again) starts from its preferred control, unless a text field
        // of it was clicked in this very frame.
        if (newScope && !(Focused is InputField typing && _candidates.Contains(typing))) SetFocus(null);
    }

    private void Sort(List<Widget> visible, int listVersion)
    {
        _sortedList = listVersion;
        _controls.Clear();
        _controlsAt.Clear();
        _panels.Clear();
        _panelsAt.Clear();
        for (int i = 0; i < visible.Count; i++)
        {
            var w = visible[i];
            switch (w.Kind)
            {
                case UiKind.Control or UiKind.Slider: _controls.Add(Unsafe.As<Control>(w)); _controlsAt.Add(i); break;
                case UiKind.Panel: _panels.Add(Unsafe.As<Panel>(w)); _panelsAt.Add(i); break;
            }
        }
    }

    // A text field is never focused unasked (it would take the keys from the player): the focus a scope
    // opens with, or falls back to, is a control that presses.
    private Control? Preferred()
    {
        Control? first = null;
        foreach (var c in _candidates)
        {
            if (c is InputField) continue;
            if (c.preferFocus) return c;
            first ??= c;
        }
        return first;
    }

    private Control? NearestTo(Vector2 point)
    {
        Control? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in _candidates)
        {
            if (c is InputField) continue;
            float d = Vector2.DistanceSquared(c.Rect.Centre, point);
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    private Control Step(int step)
    {
        int i = Focused is null ? -1 : _candidates.IndexOf(Focused);
        if (i < 0) return step > 0 ? _candidates[0] : _candidates[^1];
        int n = _candidates.Count;
        return _candidates[((i + step) % n + n) % n];
    }

    /// <summary>The candidate nearest the focused one in a direction, favouring those straight along it.</summary>
    private Control? Nearest(Vector2 direction)
    {
        if (Focused is null) return null;
        var dir = Vector2.Normalize(direction);
        var from = Focused.Rect.Centre;
        Control? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var c in _candidates)
        {
            if (ReferenceEquals(c, Focused)) continue;
            var d = c.Rect.Centre - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
