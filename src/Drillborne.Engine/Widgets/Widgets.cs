using System.Numerics;
using System.Reflection;

namespace Drillborne.Engine;

/// <summary>
/// Base of the screen widgets. A widget's object position is its centre in logical screen units
/// (origin bottom-left); <see cref="size"/> is its width and height before the object's scale.
/// Widgets draw in creation order, so later ones lie on top.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 size = new(100, 40);
    public Colour color = Colour.White;
    public bool enabled = true;

    /// <summary>Pointer presses stop at this widget.</summary>
    public bool raycastTarget;

    public bool isVisible => enabled && !IsDestroyed && gameObject.activeInHierarchy;

    /// <summary>The widget's rectangle on screen: bottom-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) ScreenRect
    {
        get
        {
            var s = transform.lossyScale;
            var sz = new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y));
            var p = transform.position;
            return (new Vector2(p.X, p.Y) - sz * 0.5f, sz);
        }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (min, sz) = ScreenRect;
        return screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + sz.X && screenPoint.Y <= min.Y + sz.Y;
    }
}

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
        size = new Vector2(600, 800);
        color = new Colour(0.08f, 0.09f, 0.12f, 0.92f);
        raycastTarget = true;
        roundness = 0.04f;
    }
}

/// <summary>A bar showing a value between a minimum and a maximum; the value is always kept inside them.</summary>
public sealed class Slider : Widget
{
    private float _min, _max = 1f, _value;

    public Colour fillColor = new(0.95f, 0.7f, 0.2f);
    public Colour backColor = new(0.1f, 0.1f, 0.12f, 0.85f);
    /// <summary>Optional image whose colour is the fill colour (e.g. a fuel bar tinted by other code).</summary>
    public Image? fillImage;

    public Slider() => size = new Vector2(300, 24);

    public float minValue
    {
        get => _min;
        set { _min = value; if (_max < _min) _max = _min; _value = Math.Clamp(_value, _min, _max); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; if (_min > _max) _min = _max; _value = Math.Clamp(_value, _min, _max); }
    }

    public float value
    {
        get => _value;
        set => _value = Math.Clamp(value, _min, _max);
    }

    /// <summary>Value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue => _max - _min <= 0f ? 0f : (_value - _min) / (_max - _min);
}

/// <summary>
/// A button bound to one operation of a component, with at most one argument. The binding is data
/// (target, method name, argument), so copies of a button call into the copied hierarchy.
/// </summary>
public sealed class Button : Image
{
    public Component? target;
    public string? method;
    public object? argument;
    public bool interactable = true;
    /// <summary>Caption drawn on the button when it has no label child.</summary>
    public string caption = "";
    public float fontSize = 30f;
    public Colour captionColor = Colour.White;
    /// <summary>Takes the keyboard focus (Tab, arrows). Controls with a key of their own (pause on Escape) may opt out.</summary>
    public bool focusable = true;
    /// <summary>Gets the focus first when its panel opens (the safe, expected choice: "Drill again", not an advert).</summary>
    public bool preferFocus;

    /// <summary>True while this control holds the keyboard focus.</summary>
    public bool focused { get; internal set; }

    /// <summary>True while the pointer that went down on it is held.</summary>
    public bool pressed { get; internal set; }

    /// <summary>Counts clicks, for tests and feedback.</summary>
    public int clickCount { get; private set; }

    public Button()
    {
        size = new Vector2(240, 72);
        color = new Colour(0.22f, 0.5f, 0.85f);
        raycastTarget = true;
        roundness = 0.35f;
    }

    public void Bind(Component targetComponent, string methodName, object? arg = null)
    {
        target = targetComponent;
        method = methodName;
        argument = arg;
    }

    /// <summary>Calls the bound operation. Failures are logged, never thrown.</summary>
    public void Click()
    {
        clickCount++;
        if (target is null || method is null) return;
        var log = World.Log;
        if (target.IsDestroyed) { log.Error($"button {name}: target of {method} is gone"); return; }
        var mi = FindMethod(target.GetType(), method, argument);
        if (mi is null) { log.Error($"button {name}: {target.GetType().Name} has no operation {method}"); return; }
        try
        {
            var ps = mi.GetParameters();
            mi.Invoke(target, ps.Length == 0 ? null : new[] { Convert(argument, ps[0].ParameterType) });
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            log.Error($"button {name}: {method} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
    }

    private static MethodInfo? FindMethod(Type t, string name, object? arg)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && arg is null) return m;
            if (ps.Length == 1 && arg is not null) return m;
        }
        return null;
    }

    private static object? Convert(object? arg, Type to) =>
        arg is null || to.IsInstanceOfType(arg) ? arg : System.Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A text entry field; a masked field shows dots instead of its text.</summary>
public sealed class InputField : Widget
{
    public string text = "";
    public string placeholder = "";
    public bool masked;
    public int characterLimit = 64;
    public float fontSize = 28f;

    public bool focused { get; internal set; }

    public InputField()
    {
        size = new Vector2(420, 64);
        color = new Colour(0.95f, 0.95f, 0.97f);
        raycastTarget = true;
    }

    /// <summary>What the screen shows: the text, or as many dots for a masked field.</summary>
    public string displayText => masked ? new string('•', text.Length) : text;
}
