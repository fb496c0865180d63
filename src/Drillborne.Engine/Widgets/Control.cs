using System.Reflection;

namespace Drillborne.Engine;

/// <summary>
/// A widget the player operates: <see cref="Button"/>, <see cref="Toggle"/> or <see cref="Slider"/>.
///
/// Each is bound to one operation of a component as data (target, method name, argument), so copies of a
/// control call into the copied hierarchy. A button passes its bound argument; a toggle passes its new
/// state as a bool; a slider passes its new value as a float. The binding is looked up when it fires;
/// a missing operation, a target that is gone or an operation that throws is logged, never thrown.
///
/// The states a renderer shows: <see cref="hovered"/> (the pointer is over it and it is the topmost widget
/// there), <see cref="pressed"/> (the pointer that went down on it is held), <see cref="focused"/> (it holds the
/// keyboard focus) and disabled (<see cref="interactable"/> off: shown, but it takes no presses or keys).
/// </summary>
public abstract class Control : Widget
{
    public bool interactable = true;
    /// <summary>Takes the keyboard focus (Tab, arrows). Controls with a key of their own (pause on Escape) may opt out.</summary>
    public bool focusable = true;
    /// <summary>Gets the focus first when its panel opens (the safe, expected choice: "Drill again", not an advert).</summary>
    public bool preferFocus;

    public Component? target;
    public string? method;
    public object? argument;

    /// <summary>True while this control holds the keyboard focus.</summary>
    public bool focused { get; internal set; }

    /// <summary>True while the pointer that went down on it is held.</summary>
    public bool pressed { get; internal set; }

    /// <summary>True while the pointer rests over it and nothing above it takes the press there.</summary>
    public bool hovered { get; internal set; }

    protected Control()
    {
        raycastTarget = true;
        Kind = UiKind.Control;
    }

    /// <summary>Shown, interactable and of a kind that takes input now.</summary>
    public bool takesInput => isVisible && interactable && Operable;

    /// <summary>False for a control that is only a display (a slider used as a bar).</summary>
    protected virtual bool Operable => true;

    internal bool CanFocus => takesInput && focusable;

    public void Bind(Component targetComponent, string methodName, object? arg = null)
    {
        target = targetComponent;
        method = methodName;
        argument = arg;
    }

    /// <summary>A press and release over the control clicks it (buttons, toggles); a slider drags instead.</summary>
    internal virtual bool ClicksOnRelease => false;

    /// <summary>Enter/Space while focused, or a click.</summary>
    internal virtual void Activate() { }

    /// <summary>Left (−1) or Right (+1) while focused; true when the control used the key itself.</summary>
    internal virtual bool Step(int direction) => false;

    /// <summary>Calls the bound operation with <paramref name="value"/> as its argument (none when null).</summary>
    protected void Call(object? value)
    {
        if (target is null || method is null) return;
        var log = World.Log;
        string who = $"{GetType().Name.ToLowerInvariant()} {name}";
        if (target.IsDestroyed) { log.Error($"{who}: target of {method} is gone"); return; }
        var mi = FindMethod(target.GetType(), method, value);
        if (mi is null) { log.Error($"{who}: {target.GetType().Name} has no operation {method}"); return; }
        try
        {
            var ps = mi.GetParameters();
            mi.Invoke(target, ps.Length == 0 ? null : new[] { Convert(value, ps[0].ParameterType) });
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            log.Error($"{who}: {method} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            log.Error($"{who}: {method} cannot take {value}: {ex.Message}");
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
