using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// Keyboard focus over the shown buttons, so every control can be reached without a pointer.
///
/// The focus lives in a scope: the buttons drawn above the topmost shown panel (a panel covers whatever is
/// under it, so only its own controls and later ones count), or every shown button when no panel is up.
/// Within it the controls that are interactable and focusable are the candidates, in draw order. When the
/// focused control leaves the scope (its panel closed, another opened, it was hidden) the focus moves to
/// the scope's preferred control, else its first one; with no candidates nothing is focused, so the keys
/// are free for the game (arrows steer a run, Space taps the drill).
///
/// Tab and Shift+Tab step through the candidates in order (wrapping); the arrow keys move to the nearest
/// candidate in their direction; Enter or Space press the focused control, the same as a click.
/// </summary>
public sealed class KeyboardFocus
{
    private readonly List<Button> _candidates = new();
    private Widget? _scopePanel;
    private bool _scopeKnown;

    /// <summary>The focused control, if any.</summary>
    public Button? Focused { get; private set; }

    /// <summary>True when the scope is a panel (a dialog is up), rather than the bare screen.</summary>
    public bool InPanel => _scopePanel is not null;

    /// <summary>The controls the focus can move between right now, in draw order.</summary>
    public IReadOnlyList<Button> Candidates => _candidates;

    /// <summary>Follows the shown widgets (back to front) and this frame's keys; returns the control to press, if any.</summary>
    internal Button? Update(List<Widget> visible, InputState input, bool typingInField)
    {
        Gather(visible);

        if (Focused is not null && !_candidates.Contains(Focused)) SetFocus(null);
        if (Focused is null && _candidates.Count > 0) SetFocus(Preferred());

        if (_candidates.Count == 0 || typingInField) return null;

        if (input.focusStep != 0) SetFocus(Step(input.focusStep));
        else if (input.navigate != Vector2.Zero) SetFocus(Nearest(input.navigate) ?? Focused);

        return input.activatePressed ? Focused : null;
    }

    /// <summary>Gives the focus to a control (for example one the pointer pressed); null clears it.</summary>
    public void SetFocus(Button? button)
    {
        if (ReferenceEquals(button, Focused)) return;
        if (Focused is not null) Focused.focused = false;
        Focused = button;
        if (button is not null) button.focused = true;
    }

    private void Gather(List<Widget> visible)
    {
        int start = 0;
        Widget? panel = null;
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            if (visible[i] is Panel p && p.raycastTarget && p.isVisible) { panel = p; start = i + 1; break; }
        }
        if (!_scopeKnown || !ReferenceEquals(panel, _scopePanel))
        {
            // A new dialog (or the bare screen again) starts from its preferred control.
            _scopeKnown = true;
            _scopePanel = panel;
            SetFocus(null);
        }

        _candidates.Clear();
        for (int i = start; i < visible.Count; i++)
            if (visible[i] is Button b && b.isVisible && b.interactable && b.focusable) _candidates.Add(b);
    }

    private Button Preferred()
    {
        foreach (var b in _candidates)
            if (b.preferFocus) return b;
        return _candidates[0];
    }

    private Button Step(int step)
    {
        int i = Focused is null ? -1 : _candidates.IndexOf(Focused);
        if (i < 0) return step > 0 ? _candidates[0] : _candidates[^1];
        int n = _candidates.Count;
        return _candidates[((i + step) % n + n) % n];
    }

    /// <summary>The candidate nearest the focused one in a direction, favouring those straight along it.</summary>
    private Button? Nearest(Vector2 direction)
    {
        if (Focused is null) return null;
        var dir = Vector2.Normalize(direction);
        var from = Centre(Focused);
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var b in _candidates)
        {
            if (ReferenceEquals(b, Focused)) continue;
            var d = Centre(b) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    private static Vector2 Centre(Widget w)
    {
        var (min, size) = w.ScreenRect;
        return min + size * 0.5f;
    }
}
