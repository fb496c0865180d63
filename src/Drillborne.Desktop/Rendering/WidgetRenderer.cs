using System.Numerics;
using Drillborne.Engine;
using Raylib_cs;
using Image = Drillborne.Engine.Image;
using Text = Drillborne.Engine.Text;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The 2D pass: every shown widget in the engine's draw order (later ones on top), in the logical screen's
/// units, after the engine's layout has placed them for this frame. A widget inside a scroll view is drawn
/// through a scissor set to its clip rectangle (the engine intersects nested ones; here it is also kept
/// within the play area), and one wholly outside its clip is not drawn at all.
///
/// Controls show their states: hovered (lighter; only while <c>pointer</c> is given), pressed (darker,
/// sunk), focused (a light ring just outside) and disabled (greyed). A widget under an <see cref="Animator"/>
/// (on its object or an ancestor) grows and fades with the animator's openness about the animator object's
/// centre, and its clip with it.
/// </summary>
public sealed class WidgetRenderer
{
    private readonly Canvas2D _canvas;
    private readonly ILog _log;
    private readonly HashSet<string> _unknownSprites = new(StringComparer.Ordinal);
    private readonly List<Widget> _visible = new();
    private readonly List<(ScrollView View, Vector2 Min, Vector2 Size, float Alpha, UiRect? Clip)> _openViews = new();
    private UiRect? _clip;
    // Prepare ran for the next Draw; the first gathered widget that can show.
    private bool _prepared;
    private int _firstShown;

    public WidgetRenderer(Canvas2D canvas, ILog log)
    {
        _canvas = canvas;
        _log = log;
    }

    /// <summary>
    /// Lays the widgets out and gathers the shown ones for the next <see cref="Draw"/>; true when the topmost
    /// plain opaque image covers the whole play area (a scene's fade at full black), so that nothing drawn
    /// before it can show: neither the widgets under it, which are then left out, nor the 3D scene.
    /// </summary>
    public bool Prepare(World world)
    {
        // The engine's own layout and draw order, the same ones its pointer handling uses to find the
        // topmost widget, so what is drawn on top is what takes the press.
        world.Ui.UpdateLayout();
        world.Ui.CollectVisible(_visible);
        _prepared = true;
        _firstShown = 0;
        for (int i = _visible.Count - 1; i >= 0; i--)
            if (CoversPlayArea(_visible[i]))
            {
                _firstShown = i;
                return true;
            }
        return false;
    }

    /// <summary>
    /// A plain image (no icon, no rounding, filled whole, unclipped, not under an animator's growth) whose
    /// colour comes out wholly opaque and whose rectangle reaches past the centres of every pixel of the play
    /// area's scissor box: every pixel there takes its colour, whatever was drawn before.
    /// </summary>
    private bool CoversPlayArea(Widget w)
    {
        if (w.GetType() != typeof(Image) || !w.isVisible || w.clipRect is not null) return false;
        var img = (Image)w;
        if (img.sprite is { Length: > 0 } || img.roundness * 2f > 0.001f || !(float.IsNaN(img.fillAmount) || img.fillAmount >= 1f)) return false;
        var (scale, alpha, _) = Openness(w.gameObject);
        if (scale != 1f || Palette.ToColor(img.color, alpha).A != 255) return false;
        var area = _canvas.Area;
        var (min, size) = w.ScreenRect;
        var r = _canvas.ToWindow(min, size);
        int x = (int)area.Left, y = (int)area.Top, width = (int)MathF.Ceiling(area.Width), height = (int)MathF.Ceiling(area.Height);
        const float inside = 0.25f;
        return r.X <= x + inside && r.Y <= y + inside && r.X + r.Width >= x + width - inside && r.Y + r.Height >= y + height - inside;
    }

    /// <summary>Draws the widgets. <paramref name="pointer"/> is the mouse in logical units while it is over the window, for hover shading.</summary>
    public void Draw(World world, Vector2? pointer, double realTime)
    {
        if (!_prepared) Prepare(world);
        _prepared = false;
        _clip = null;
        bool clipped = false;
        bool hover = pointer is not null;
        for (int i = _firstShown; i < _visible.Count; i++)
        {
            var w = _visible[i];
            if (!w.isVisible) continue;
            CloseViewsNotAround(w, ref clipped);
            var go = w.gameObject;
            var (min, size) = w.ScreenRect;
            var (scale, alpha, pivot) = Openness(go);
            Grow(ref min, ref size, pivot, scale);
            if (scale <= 0.001f || alpha <= 0.002f) continue;
            var clip = w.clipRect;
            if (clip is { } c)
            {
                var (cMin, cSize) = (c.Min, c.Size);
                Grow(ref cMin, ref cSize, pivot, scale);
                clip = new UiRect(cMin, cSize);
                if (new UiRect(min, size).Intersect(clip.Value).IsEmpty) continue;
            }
            SetClip(clip, ref clipped);
            switch (w)
            {
                case Button b: DrawButton(b, go, min, size, scale, alpha, hover); break;
                case Toggle t: DrawToggle(t, min, size, alpha, hover); break;
                case Slider s when s.mode == SliderMode.Control: DrawSliderControl(s, min, size, alpha, hover); break;
                case Slider s: DrawBar(s, min, size, alpha); break;
                case ScrollView v: _openViews.Add((v, min, size, alpha, clip)); break;
                case InputField f: DrawField(f, min, size, scale, alpha, realTime); break;
                case Image img: DrawImage(img, min, size, alpha); break;
                case Text t:
                    if (t.backdrop.A > 0f) _canvas.RoundedRect(min, size, 0.5f, t.backdrop, alpha);
                    _canvas.Label(t.text, t is RichText, t.bold, t.fontSize * scale, t.alignment, t.color, min, size, alpha); break;
            }
        }
        CloseViewsNotAround(null, ref clipped);
        if (clipped) _canvas.Clip(null);
    }

    /// <summary>A scroll view's bar goes over its content: it is drawn once the widgets under the view are done.</summary>
    private void CloseViewsNotAround(Widget? next, ref bool clipped)
    {
        while (_openViews.Count > 0)
        {
            var open = _openViews[^1];
            if (next is not null && next.transform.IsChildOf(open.View.transform)) return;
            _openViews.RemoveAt(_openViews.Count - 1);
            SetClip(open.Clip, ref clipped);
            DrawScrollbar(open.View, open.Min, open.Size, open.Alpha);
        }
    }

    private void SetClip(UiRect? clip, ref bool clipped)
    {
        if (clip == _clip) return;
        _canvas.Clip(clip);
        _clip = clip;
        clipped = true;
    }

    /// <summary>The nearest animator's openness as a scale, an opacity and the point it grows from.</summary>
    private static (float Scale, float Alpha, Vector2 Pivot) Openness(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var animator = t.gameObject.GetComponent<Animator>();
            if (animator is null) continue;
            float o = Math.Clamp(animator.openness, 0f, 1f);
            float s = 1f - (1f - o) * (1f - o) * (1f - o);
            var p = t.position;
            return (s, o, new Vector2(p.X, p.Y));
        }
        return (1f, 1f, Vector2.Zero);
    }

    private static void Grow(ref Vector2 min, ref Vector2 size, Vector2 pivot, float scale)
    {
        if (scale == 1f) return;
        var centre = min + size * 0.5f;
        var newCentre = pivot + (centre - pivot) * scale;
        size *= scale;
        min = newCentre - size * 0.5f;
    }

    private void DrawImage(Image img, Vector2 min, Vector2 size, float alpha)
    {
        float fill = Math.Clamp(float.IsNaN(img.fillAmount) ? 1f : img.fillAmount, 0f, 1f);
        if (fill <= 0f) return;
        if (img.sprite is { Length: > 0 } sprite && DrawIcon(sprite, img.color, min, size, alpha)) return;
        _canvas.RoundedRect(min, new Vector2(size.X * fill, size.Y), img.roundness, img.color, alpha);
    }

    /// <summary>Draws a named icon (icons show whole, whatever the fill amount); false for a name the renderer has no drawing for.</summary>
    private bool DrawIcon(string sprite, Colour colour, Vector2 min, Vector2 size, float alpha)
    {
        if (Icons.Draw(_canvas, sprite, colour, min, size, alpha)) return true;
        if (_unknownSprites.Add(sprite)) _log.Info($"renderer: no icon named '{sprite}', drawing a plain image");
        return false;
    }

    /// <summary>A control's colour in its state: greyed when disabled, darker while pressed, lighter under the pointer.</summary>
    private static Colour InState(Colour colour, Control c, bool hover)
    {
        if (!c.interactable) return Palette.Desaturate(Palette.Shade(colour, -0.25f), 0.6f);
        if (c.pressed) return Palette.Shade(colour, -0.2f);
        if (hover && c.hovered) return Palette.Shade(colour, 0.12f);
        return colour;
    }

    private static Colour Ink(Colour ink, Control c) =>
        c.interactable ? ink : Palette.Desaturate(ink, 0.5f) with { A = ink.A * 0.7f };

    /// <summary>The keyboard focus: a light ring just outside the control, clear on every ground tint.</summary>
    private void FocusRing(Control c, Vector2 min, Vector2 size, float roundness, float alpha)
    {
        if (!c.focused || !c.interactable) return;
        var grow = new Vector2(7f);
        _canvas.RoundedOutline(min - grow, size + grow * 2f, roundness, MathF.Max(2f, 4f * _canvas.Area.Scale), Palette.KeyFocus, alpha);
    }

    private void DrawButton(Button b, GameObject go, Vector2 min, Vector2 size, float scale, float alpha, bool hover)
    {
        var colour = InState(b.color, b, hover);
        float lift = b.pressed ? 1.5f : 5f;
        _canvas.RoundedRect(min - new Vector2(0, lift), size, b.roundness, new Colour(0, 0, 0, 0.35f * colour.A), alpha);
        var bodyMin = b.pressed ? min - new Vector2(0, 2f) : min;
        _canvas.RoundedRect(bodyMin, size, b.roundness, colour, alpha);
        FocusRing(b, bodyMin, size, b.roundness, alpha);

        // A button with an icon shows the icon in its caption's colour instead of the caption.
        if (b.sprite is { Length: > 0 } sprite && Icons.Has(sprite))
        {
            float side = MathF.Min(size.X, size.Y) * 0.5f;
            var iconSize = new Vector2(side);
            Icons.Draw(_canvas, sprite, Ink(b.captionColor, b), bodyMin + (size - iconSize) * 0.5f, iconSize, alpha);
            return;
        }
        if (string.IsNullOrEmpty(b.caption) || HasLabelChild(go)) return;
        _canvas.Label(b.caption, false, true, b.fontSize * scale, TextAlign.Center, Ink(b.captionColor, b), bodyMin, size, alpha);
    }

    private static bool HasLabelChild(GameObject go)
    {
        foreach (var child in go.transform.Children)
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<Text>() is not null) return true;
        return false;
    }

    /// <summary>A switch: a pill in the on or off colour with a knob at its right (on) or left (off) end.</summary>
    private void DrawToggle(Toggle t, Vector2 min, Vector2 size, float alpha, bool hover)
    {
        var track = InState(t.isOn ? t.onColor : t.offColor, t, hover);
        var bodyMin = t.pressed ? min - new Vector2(0, 2f) : min;
        _canvas.RoundedRect(bodyMin - new Vector2(0, t.pressed ? 1.5f : 4f), size, 0.5f, new Colour(0, 0, 0, 0.3f * track.A), alpha);
        _canvas.RoundedRect(bodyMin, size, 0.5f, track, alpha);
        float radius = size.Y * 0.5f;
        float inset = MathF.Max(3f, size.Y * 0.1f);
        var knob = new Vector2(t.isOn ? bodyMin.X + size.X - radius : bodyMin.X + radius, bodyMin.Y + radius);
        _canvas.Circle(knob, radius - inset, Ink(t.knobColor, t), alpha);
        FocusRing(t, bodyMin, size, 0.5f, alpha);
    }

    /// <summary>A slider the player moves: a thin track, filled up to a round knob that never leaves the bar.</summary>
    private void DrawSliderControl(Slider s, Vector2 min, Vector2 size, float alpha, bool hover)
    {
        float radius = MathF.Min(size.Y * 0.5f, size.X * 0.5f);
        float travel = MathF.Max(0f, size.X - radius * 2f);
        float v = Math.Clamp(s.normalizedValue, 0f, 1f);
        var knob = new Vector2(min.X + radius + travel * v, min.Y + size.Y * 0.5f);
        float h = MathF.Max(6f, size.Y * 0.36f);
        var trackMin = new Vector2(min.X + radius - h * 0.5f, knob.Y - h * 0.5f);
        var trackSize = new Vector2(travel + h, h);
        _canvas.RoundedRect(trackMin, trackSize, 0.5f, InState(s.backColor, s, false), alpha);
        var fill = s.fillImage is { } img && !img.IsDestroyed ? img.color : s.fillColor;
        _canvas.RoundedRect(trackMin, new Vector2(knob.X - trackMin.X, h), 0.5f, InState(fill, s, false), alpha);
        float knobRadius = radius * (s.pressed ? 0.8f : hover && s.hovered && s.interactable ? 0.95f : 0.88f);
        _canvas.Circle(knob - new Vector2(0, 2f), knobRadius, new Colour(0, 0, 0, 0.3f), alpha);
        _canvas.Circle(knob, knobRadius, InState(s.knobColor, s, hover), alpha);
        FocusRing(s, min, size, 0.5f, alpha);
    }

    /// <summary>A display bar (a gauge): the back and a fill from the left, no knob.</summary>
    private void DrawBar(Slider s, Vector2 min, Vector2 size, float alpha)
    {
        _canvas.RoundedRect(min, size, 0.5f, s.backColor, alpha);
        float v = Math.Clamp(s.normalizedValue, 0f, 1f);
        if (v <= 0f) return;
        var fill = s.fillImage is { } img && !img.IsDestroyed ? img.color : s.fillColor;
        float inset = MathF.Min(3f, size.Y * 0.12f);
        var innerMin = min + new Vector2(inset);
        var inner = size - new Vector2(inset * 2f);
        if (inner.X <= 0 || inner.Y <= 0) return;
        _canvas.RoundedRect(innerMin, new Vector2(MathF.Max(inner.X * v, MathF.Min(inner.Y, inner.X * v * 4f)), inner.Y), 0.5f, fill, alpha);
    }

    /// <summary>Where a scroll view is, as a thin bar along its right (or bottom) edge; only when its content overflows.</summary>
    private void DrawScrollbar(ScrollView v, Vector2 min, Vector2 size, float alpha)
    {
        if (!v.showScrollbar || v.content is null || v.content.IsDestroyed) return;
        var max = v.maxScroll;
        var content = v.content.Rect.Size;
        const float thickness = 6f, inset = 4f;
        if (max.Y > 0f && content.Y > 0f)
        {
            float length = MathF.Max(28f, size.Y * (size.Y / content.Y));
            float y = min.Y + size.Y - length - (size.Y - length) * (v.scroll.Y / max.Y);
            _canvas.RoundedRect(new Vector2(min.X + size.X - thickness - inset, y), new Vector2(thickness, length), 0.5f, v.scrollbarColor, alpha);
        }
        else if (max.X > 0f && content.X > 0f)
        {
            float length = MathF.Max(28f, size.X * (size.X / content.X));
            float x = min.X + (size.X - length) * (v.scroll.X / max.X);
            _canvas.RoundedRect(new Vector2(x, min.Y + inset), new Vector2(length, thickness), 0.5f, v.scrollbarColor, alpha);
        }
    }

    private void DrawField(InputField f, Vector2 min, Vector2 size, float scale, float alpha, double realTime)
    {
        _canvas.RoundedRect(min, size, 0.18f, f.color, alpha);
        if (f.focused) _canvas.RoundedOutline(min, size, 0.18f, MathF.Max(2f, 3f * _canvas.Area.Scale), Palette.FocusRing, alpha);

        float pad = MathF.Min(18f, size.X * 0.06f);
        var innerMin = min + new Vector2(pad, 0);
        var inner = new Vector2(size.X - pad * 2f, size.Y);
        float fontSize = f.fontSize * scale;
        bool empty = f.text.Length == 0;
        string shown = empty ? f.placeholder : f.displayText;
        var ink = empty ? Palette.FieldPlaceholder : Palette.FieldInk;

        // A long entry shows its end, where the caret is.
        if (!empty)
            while (shown.Length > 1 && _canvas.MeasureLogical(shown, fontSize, false) > inner.X - 4f) shown = shown[1..];
        if (shown.Length > 0)
            _canvas.Label(shown, false, false, fontSize, TextAlign.Left, ink, innerMin, inner, alpha);

        if (!f.focused || (realTime % 1.06) > 0.53) return;
        float x = empty ? 0f : _canvas.MeasureLogical(shown, fontSize, false);
        float h = fontSize * 1.05f;
        _canvas.RoundedRect(new Vector2(innerMin.X + x + 1.5f, min.Y + (size.Y - h) * 0.5f), new Vector2(MathF.Max(2f, 2.5f), h), 0, Palette.FieldInk, alpha);
    }
}
