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
    private bool _interactable = true, _focusable = true;

    /// <summary>Off: shown, but it takes no presses or keys.</summary>
    public bool interactable
    {
        get => _interactable;
        set => SetFlag(ref _interactable, value);
    }

    /// <summary>Takes the keyboard focus (Tab, arrows). Controls with a key of their own (pause on Escape) may opt out.</summary>
    public bool focusable
    {
        get => _focusable;
        set => SetFlag(ref _focusable, value);
    }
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
        if (target.IsDestroyed) { log.Error($"{Who()}: target of {method} is gone"); return; }
        var mi = BoundMethod(target.GetType(), method, value is not null);
        if (mi is null) { log.Error($"{Who()}: {target.GetType().Name} has no operation {method}"); return; }
        try
        {
            mi.Invoke(target, _foundParameter is null ? null : new[] { Convert(value, _foundParameter) });
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            log.Error($"{Who()}: {method} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            log.Error($"{Who()}: {method} cannot take {value}: {ex.Message}");
        }
    }

    private string Who() => $"{GetType().Name.ToLowerInvariant()} {name}";

    // The operation found at the last call, with what it was looked up by: the binding is data and may change
    // between calls, so it is looked up again whenever the target's type, the name or the argument's presence differ.
    private Type? _foundType;
    private string? _foundName;
    private bool _foundWithArgument;
    private MethodInfo? _found;
    // The type of its one parameter; null when it takes none.
    private Type? _foundParameter;

    private MethodInfo? BoundMethod(Type type, string name, bool withArgument)
    {
        if (_foundType == type && string.Equals(_foundName, name, StringComparison.Ordinal) && _foundWithArgument == withArgument) return _found;
        _found = FindMethod(type, name, withArgument);
        _foundParameter = _found?.GetParameters() is [var only] ? only.ParameterType : null;
        (_foundType, _foundName, _foundWithArgument) = (type, name, withArgument);
        return _found;
    }

    private static MethodInfo? FindMethod(Type t, string name, bool withArgument)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && !withArgument) return m;
            if (ps.Length == 1 && withArgument) return m;
        }
        return null;
    }

    private static object? Convert(object? arg, Type to) =>
        arg is null || to.IsInstanceOfType(arg) ? arg : System.Convert.ChangeType(arg, to, System.Globalization.CultureInfo.InvariantCulture);
}
