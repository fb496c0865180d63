using System.Numerics;
using Drillborne.Engine;
using Raylib_cs;
using Image = Drillborne.Engine.Image;
using Text = Drillborne.Engine.Text;

namespace Drillborne.Desktop.Rendering;

/// <summary>
/// The 2D pass: every shown widget in the engine's draw order (later ones on top), in the logical screen's units.
/// A widget under an <see cref="Animator"/> (on its object or an ancestor) grows and fades with the
/// animator's openness about the animator object's centre.
/// </summary>
public sealed class WidgetRenderer
{
    private readonly Canvas2D _canvas;
    private readonly ILog _log;
    private readonly HashSet<string> _unknownSprites = new(StringComparer.Ordinal);
    private readonly List<Widget> _visible = new();

    public WidgetRenderer(Canvas2D canvas, ILog log)
    {
        _canvas = canvas;
        _log = log;
    }

    /// <summary>Draws the widgets. <paramref name="pointer"/> is the mouse in logical units while it is over the window, for hover shading.</summary>
    public void Draw(World world, Vector2? pointer, double realTime)
    {
        // The engine's own draw order (hierarchy order), the same one its pointer handling uses to find the
        // topmost widget, so what is drawn on top is what takes the press.
        world.Ui.CollectVisible(_visible);
        foreach (var w in _visible)
        {
            if (!w.isVisible) continue;
            var go = w.gameObject;
            var (min, size) = w.ScreenRect;
            var (scale, alpha) = Openness(go, ref min, ref size);
            if (scale <= 0.001f || alpha <= 0.002f) continue;
            switch (w)
            {
                case Button b: DrawButton(b, go, min, size, scale, alpha, pointer); break;
                case Slider s: DrawSlider(s, min, size, alpha); break;
                case InputField f: DrawField(f, min, size, scale, alpha, realTime); break;
                case Image img: DrawImage(img, min, size, alpha); break;
                case Text t:
                    if (t.backdrop.A > 0f) _canvas.RoundedRect(min, size, 0.5f, t.backdrop, alpha);
                    _canvas.Label(t.text, t is RichText, t.bold, t.fontSize * scale, t.alignment, t.color, min, size, alpha); break;
            }
        }
    }

    /// <summary>The nearest animator's openness as a scale and an opacity, applied to the rectangle.</summary>
    private static (float Scale, float Alpha) Openness(GameObject go, ref Vector2 min, ref Vector2 size)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var animator = t.gameObject.GetComponent<Animator>();
            if (animator is null) continue;
            float o = Math.Clamp(animator.openness, 0f, 1f);
            float s = 1f - (1f - o) * (1f - o) * (1f - o);
            var p = t.position;
            var pivot = new Vector2(p.X, p.Y);
            var centre = min + size * 0.5f;
            var newCentre = pivot + (centre - pivot) * s;
            size *= s;
            min = newCentre - size * 0.5f;
            return (s, o);
        }
        return (1f, 1f);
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

    private void DrawButton(Button b, GameObject go, Vector2 min, Vector2 size, float scale, float alpha, Vector2? pointer)
    {
        var colour = b.color;
        bool hover = pointer is { } p && b.interactable && b.Contains(p);
        if (!b.interactable) colour = Palette.Desaturate(Palette.Shade(colour, -0.25f), 0.6f);
        else if (b.pressed) colour = Palette.Shade(colour, -0.2f);
        else if (hover) colour = Palette.Shade(colour, 0.12f);
        float lift = b.pressed ? 1.5f : 5f;
        _canvas.RoundedRect(min - new Vector2(0, lift), size, b.roundness, new Colour(0, 0, 0, 0.35f * colour.A), alpha);
        var bodyMin = b.pressed ? min - new Vector2(0, 2f) : min;
        _canvas.RoundedRect(bodyMin, size, b.roundness, colour, alpha);
        if (b.focused && b.interactable)
        {
            // The keyboard focus: a light ring just outside the control, clear on every ground tint.
            var grow = new Vector2(7f);
            _canvas.RoundedOutline(bodyMin - grow, size + grow * 2f, b.roundness, MathF.Max(2f, 4f * _canvas.Area.Scale), Palette.KeyFocus, alpha);
        }

        // A button with an icon shows the icon in its caption's colour instead of the caption.
        if (b.sprite is { Length: > 0 } sprite && Icons.Has(sprite))
        {
            var ink0 = b.interactable ? b.captionColor : Palette.Desaturate(b.captionColor, 0.5f) with { A = b.captionColor.A * 0.7f };
            float side = MathF.Min(size.X, size.Y) * 0.5f;
            var iconSize = new Vector2(side);
            Icons.Draw(_canvas, sprite, ink0, bodyMin + (size - iconSize) * 0.5f, iconSize, alpha);
            return;
        }
        if (string.IsNullOrEmpty(b.caption) || HasLabelChild(go)) return;
        var ink = b.interactable ? b.captionColor : Palette.Desaturate(b.captionColor, 0.5f) with { A = b.captionColor.A * 0.7f };
        _canvas.Label(b.caption, false, true, b.fontSize * scale, TextAlign.Center, ink, bodyMin, size, alpha);
    }

    private static bool HasLabelChild(GameObject go)
    {
        foreach (var child in go.transform.Children)
            if (child.gameObject.activeSelf && child.gameObject.GetComponent<Text>() is not null) return true;
        return false;
    }

    private void DrawSlider(Slider s, Vector2 min, Vector2 size, float alpha)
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
