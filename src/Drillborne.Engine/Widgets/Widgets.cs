using System.Runtime.CompilerServices;
using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// Base of the screen widgets. A widget's object position is its centre in logical screen units
/// (origin bottom-left); <see cref="size"/> is its width and height before the object's scale.
/// Widgets draw in the order <see cref="UiSystem"/> gathers them (hierarchy order, root layers sorted by
/// <see cref="UiLayer"/>), so later ones lie on top. A layout on the parent may set the position and size.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 size = new(100, 40);
    public Colour color = Colour.White;
    private bool _enabled = true;
    private bool _raycastTarget;

    /// <summary>A hidden widget (false) is neither drawn nor pressed, and layouts leave it out.</summary>
    public bool enabled
    {
        get => _enabled;
        set => SetFlag(ref _enabled, value);
    }

    /// <summary>Pointer presses stop at this widget.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set => SetFlag(ref _raycastTarget, value);
    }

    /// <summary>Sets one of the flags the widget layer keeps its lists by, and tells the world when it changed.</summary>
    private protected void SetFlag(ref bool flag, bool value)
    {
        if (flag == value) return;
        flag = value;
        Owner?.World.WidgetFlagsChanged();
    }

    /// <summary>Left out when a layout places its children (a glow behind a bar, a badge over a corner).</summary>
    public bool ignoreLayout;

    public bool isVisible => enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>
    /// The part of the screen this widget may show in and take presses in, when it lies inside one or more
    /// scroll views (their viewports intersected); null when nothing clips it. Set as the widgets are
    /// gathered in draw order.
    /// </summary>
    public UiRect? clipRect { get; internal set; }

    /// <summary>Whether a press over this widget stops here (rather than reaching what lies beneath).</summary>
    internal virtual bool TakesPresses => _raycastTarget;

    /// <summary>What sort of widget this is, read without a type test by the per-gathering sorts.</summary>
    internal UiKind Kind;

    /// <summary>The widget's rectangle on screen (the same as <see cref="ScreenRect"/>).</summary>
    public UiRect Rect
    {
        get
        {
            ScreenBox(out var min, out var size);
            return new UiRect(min, size);
        }
    }

    /// <summary>The widget's rectangle on screen: bottom-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) ScreenRect
    {
        get
        {
            ScreenBox(out var min, out var size);
            return (min, size);
        }
    }

    // The rectangle without a tuple: the layouts and the pointer ask for it many times a frame.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ScreenBox(out Vector2 min, out Vector2 sz)
    {
        var s = transform.lossyScale;
        sz = new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        var p = transform.position;
        min = new Vector2(p.X, p.Y) - sz * 0.5f;
    }

    /// <summary>The widget's size on screen (the rectangle's size, without working out where it stands).</summary>
    internal Vector2 ScreenSize
    {
        get
        {
            var s = transform.lossyScale;
            return new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        ScreenBox(out var min, out var sz);
        return screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + sz.X && screenPoint.Y <= min.Y + sz.Y;
    }
}

/// <summary>The sorts of widget the widget layer's lists pick out.</summary>
internal enum UiKind : byte { Plain, Control, Slider, Panel }

public enum TextAlign { Left, Center, Right }

/// <summary>A plain text label.</summary>
public class Text : Widget
{
    public string text = "";
    public float fontSize = 28f;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    /// <summary>A pill drawn behind the text over its whole box (transparent: none), so it reads on any ground.</summary>
    public Colour backdrop = new(0f, 0f, 0f, 0f);

    public Text() => size = new Vector2(300, 40);
}

/// <summary>
/// A rich text label: supports &lt;color=#RRGGBB&gt;…&lt;/color&gt; and &lt;b&gt;…&lt;/b&gt; spans and "\n" line breaks.
/// </summary>
public sealed class RichText : Text
{
}

/// <summary>A filled rectangle, optionally showing a named icon; <see cref="fillAmount"/> crops it from the left.</summary>
public class Image : Widget
{
    public string? sprite;
    public float fillAmount = 1f;
    /// <summary>Corner rounding as a fraction of the shorter side (0 square, 0.5 pill).</summary>
    public float roundness = 0.2f;
}

/// <summary>A background panel.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        Kind = UiKind.Panel;
        size = new Vector2(600, 800);
        color = new Colour(0.08f, 0.09f, 0.12f, 0.92f);
        raycastTarget = true;
        roundness = 0.04f;
    }
}

/// <summary>
/// A button bound to one operation of a component, with at most one argument (see <see cref="Control"/>).
/// It clicks when the pointer is released over it after going down on it, or on Enter/Space while focused.
/// </summary>
public sealed class Button : Control
{
    /// <summary>A named icon drawn instead of the caption, where the renderer has one.</summary>
    public string? sprite;
    /// <summary>Corner rounding as a fraction of the shorter side (0 square, 0.5 pill).</summary>
    public float roundness = 0.35f;
    /// <summary>Caption drawn on the button when it has no label child.</summary>
    public string caption = "";
    public float fontSize = 30f;
    public Colour captionColor = Colour.White;

    /// <summary>Counts clicks, for tests and feedback.</summary>
    public int clickCount { get; private set; }

    public Button()
    {
        size = new Vector2(240, 72);
        color = new Colour(0.22f, 0.5f, 0.85f);
    }

    /// <summary>Calls the bound operation with the bound argument. Failures are logged, never thrown.</summary>
    public void Click()
    {
        clickCount++;
        Call(argument);
    }

    internal override bool ClicksOnRelease => true;
    internal override void Activate() => Click();
}

/// <summary>A text entry field; a masked field shows dots instead of its text.</summary>
/// <summary>
/// A line of text the player types. It is a control in the keyboard's order: holding the keyboard focus
/// (Tab, the arrows, a click) is what takes the typing; it is never given the focus unasked.
/// </summary>
public sealed class InputField : Control
{
    public string text = "";
    public string placeholder = "";
    public bool masked;
    public int characterLimit = 64;
    public float fontSize = 28f;

    public InputField()
    {
        size = new Vector2(420, 64);
        color = new Colour(0.95f, 0.95f, 0.97f);
    }

    /// <summary>What the screen shows: the text, or as many dots for a masked field.</summary>
    public string displayText => masked ? new string('•', text.Length) : text;
}
