using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Input;

/// <summary>The keys the desktop maps onto the game's input: every key a player may bind, and the fixed ones.</summary>
public enum DeviceKey
{
    Escape,
    Backspace,
    Enter,
    KeypadEnter,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Space,
    Tab,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The gamepad buttons the desktop uses, by their place on the pad.</summary>
public enum PadButton
{
    /// <summary>The bottom face button (A on one make of pad, cross on another).</summary>
    South,
    /// <summary>The right face button (B, circle).</summary>
    East,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}

/// <summary>
/// The raw state of mouse, keyboard and gamepad for the current frame, as the window library reports it.
/// Kept behind an interface so that the mapping onto the game's input can be tested without a window.
/// </summary>
public interface IDeviceState
{
    int WindowWidth { get; }
    int WindowHeight { get; }

    /// <summary>Mouse position in window pixels (origin top-left).</summary>
    Vector2 MousePosition { get; }

    bool MouseHeld { get; }
    bool MouseWentDown { get; }
    bool MouseWentUp { get; }

    /// <summary>Mouse wheel movement in this frame, in notches: positive away from the player.</summary>
    float WheelMove { get; }

    bool KeyHeld(DeviceKey key);

    /// <summary>The key went down in this frame (or repeated, for keys that repeat while held).</summary>
    bool KeyPressed(DeviceKey key, bool withRepeats = false);

    /// <summary>The characters typed since the last frame, as Unicode code points; drains the queue.</summary>
    IEnumerable<int> TypedCodepoints();

    /// <summary>A gamepad is connected (the first one found is the one read).</summary>
    bool PadConnected => false;

    /// <summary>The left stick, each axis −1..1: x to the right, y toward the player (down), as pads report it.</summary>
    Vector2 PadLeftStick => Vector2.Zero;

    bool PadHeld(PadButton button) => false;

    bool PadPressed(PadButton button) => false;
}

/// <summary>
/// Feeds one frame of desktop input into the world.
/// <list type="bullet">
/// <item>Mouse: the pointer (mapped into the logical play area); the wheel scrolls (a notch away from the player scrolls up).</item>
/// <item>The player's bindings (<see cref="KeyBindings"/>): the steer-left and steer-right keys drive the
/// "Horizontal" axis, the tap key the "Tap" button, the pause key the "Pause" button. A and D steer left and
/// right as well, each unless it is bound to an action of its own (then it does only that). A key that is no
/// longer bound to steering no longer steers.</item>
/// <item>Fixed keys: Escape is back (always, never bindable); Up/W and Down/S the "Vertical" axis; Left Shift
/// the "Run" button; F3 the "DebugOverlay" button; F11 flips the window between fullscreen and windowed
/// (through <see cref="Screen.fullscreen"/>, where the game's toggle sees it too).</item>
/// <item>Text: typed characters, Backspace and Enter go to text fields.</item>
/// <item>Keyboard focus: Tab and Shift+Tab step it, the arrow keys move it, Enter and Space press the focused
/// control (the interface only lets them when some control can take the focus, so a run keeps its keys).</item>
/// <item>The first bindable key that went down in the frame is reported by name (<see cref="InputState.keyDown"/>),
/// for the settings' binding controls.</item>
/// <item>Gamepad: the left stick steers (past a dead zone) and moves "Vertical"; the south button taps and
/// presses the focused control; the east button is back; start is "Pause"; the d-pad moves the focus.</item>
/// </list>
/// </summary>
public sealed class DesktopInput : IInputSource
{
    /// <summary>Stick travel ignored around the centre, so a pad at rest does not drift.</summary>
    public const float StickDeadZone = 0.25f;

    private readonly IDeviceState _device;
    private readonly Func<Screen> _screen;
    private readonly Func<IReadOnlyDictionary<string, string>> _bindings;
    private IReadOnlyDictionary<string, string>? _boundNames;
    private Bound _bound;

    /// <summary>The keys of the four actions, and whether A and D steer as well.</summary>
    private readonly record struct Bound(DeviceKey Left, DeviceKey Right, DeviceKey Tap, DeviceKey Pause, bool AlsoA, bool AlsoD);

    /// <param name="bindings">The player's bindings, action to key name, asked every frame (hand in a cache);
    /// null plays with the defaults.</param>
    public DesktopInput(IDeviceState device, Func<Screen> screen, Func<IReadOnlyDictionary<string, string>>? bindings = null)
    {
        _device = device;
        _screen = screen;
        var defaults = KeyBindings.Actions.ToDictionary(a => a, KeyBindings.Default);
        _bindings = bindings ?? (() => defaults);
    }

    /// <summary>The play area the last feed mapped the pointer through.</summary>
    public PlayArea Area { get; private set; }

    public void Feed(InputState state)
    {
        var screen = _screen();
        var bound = Bindings();
        bool pad = _device.PadConnected;
        Area = PlayArea.Fit(_device.WindowWidth, _device.WindowHeight, screen.width, screen.height);
        // A finger cannot leave the screen, but the mouse leaves the play area for the bars beside it or the
        // window altogether: the game's pointer then stays at the nearest point of the play area, as a finger
        // at the screen's edge would. (The camera follows the vehicle only while the pointer's ray meets the
        // ground; a pointer off the play area let the vehicle drive out of view for good.)
        var pointer = Vector2.Clamp(Area.WindowToLogical(_device.MousePosition), Vector2.Zero, new Vector2(screen.width, screen.height));
        state.SetPointer(pointer, _device.MouseHeld, _device.MouseWentDown, _device.MouseWentUp);

        float wheel = _device.WheelMove;
        if (wheel != 0f && float.IsFinite(wheel)) state.Scroll(wheel);
        if (_device.KeyPressed(DeviceKey.Escape) || (pad && _device.PadPressed(PadButton.East))) state.PressBack();
        if (_device.KeyPressed(DeviceKey.F11)) screen.fullscreen = !screen.fullscreen;
        bool enter = _device.KeyPressed(DeviceKey.Enter) || _device.KeyPressed(DeviceKey.KeypadEnter);
        if (enter) state.PressSubmit();
        bool south = pad && _device.PadPressed(PadButton.South);
        if (enter || south || _device.KeyPressed(DeviceKey.Space)) state.PressActivate();
        if (_device.KeyPressed(DeviceKey.Tab, withRepeats: true))
            state.StepFocus(_device.KeyHeld(DeviceKey.LeftShift) || _device.KeyHeld(DeviceKey.RightShift) ? -1 : 1);
        var nav = Vector2.Zero;
        if (_device.KeyPressed(DeviceKey.Up, withRepeats: true) || (pad && _device.PadPressed(PadButton.DpadUp))) nav.Y += 1f;
        if (_device.KeyPressed(DeviceKey.Down, withRepeats: true) || (pad && _device.PadPressed(PadButton.DpadDown))) nav.Y -= 1f;
        if (_device.KeyPressed(DeviceKey.Right, withRepeats: true) || (pad && _device.PadPressed(PadButton.DpadRight))) nav.X += 1f;
        if (_device.KeyPressed(DeviceKey.Left, withRepeats: true) || (pad && _device.PadPressed(PadButton.DpadLeft))) nav.X -= 1f;
        if (nav != Vector2.Zero) state.Navigate(nav);
        if (_device.KeyPressed(DeviceKey.Backspace, withRepeats: true)) state.PressBackspace();

        var typed = new System.Text.StringBuilder();
        foreach (var cp in _device.TypedCodepoints())
        {
            // Control characters arrive as their own keys (Enter, Backspace) and never as text.
            if (cp < 0x20 || cp == 0x7f || (cp >= 0x80 && cp < 0xa0) || cp > 0x10ffff || (cp >= 0xd800 && cp <= 0xdfff)) continue;
            typed.Append(char.ConvertFromUtf32(cp));
        }
        if (typed.Length > 0) state.Type(typed.ToString());

        foreach (var (name, key) in DeviceKeyNames.Bindable)
            if (_device.KeyPressed(key)) { state.PressKey(name); break; }

        var stick = pad ? DeadZone(_device.PadLeftStick) : Vector2.Zero;
        float horizontal = Axis(bound.Right, bound.AlsoD ? DeviceKey.D : bound.Right, bound.Left, bound.AlsoA ? DeviceKey.A : bound.Left);
        float vertical = Axis(DeviceKey.Up, DeviceKey.W, DeviceKey.Down, DeviceKey.S);
        state.SetAxis("Horizontal", horizontal != 0f ? horizontal : stick.X);
        state.SetAxis("Vertical", vertical != 0f ? vertical : -stick.Y);
        state.SetButton("Run", _device.KeyHeld(DeviceKey.LeftShift), _device.KeyPressed(DeviceKey.LeftShift));
        state.SetButton("Tap", _device.KeyHeld(bound.Tap) || (pad && _device.PadHeld(PadButton.South)), _device.KeyPressed(bound.Tap) || south);
        bool start = pad && _device.PadPressed(PadButton.Start);
        state.SetButton("Pause", _device.KeyHeld(bound.Pause) || (pad && _device.PadHeld(PadButton.Start)), _device.KeyPressed(bound.Pause) || start);
        state.SetButton("DebugOverlay", _device.KeyHeld(DeviceKey.F3), _device.KeyPressed(DeviceKey.F3));
    }

    /// <summary>The stick with its dead zone cut out and the rest stretched back to the full range.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        static float One(float v)
        {
            if (!float.IsFinite(v)) return 0f;
            float a = MathF.Abs(v);
            if (a <= StickDeadZone) return 0f;
            return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
        }
        return new Vector2(One(stick.X), One(stick.Y));
    }

    /// <summary>The bound keys, worked out again only when the bindings handed in are another object.</summary>
    private Bound Bindings()
    {
        var names = _bindings();
        if (ReferenceEquals(names, _boundNames)) return _bound;
        _boundNames = names;
        DeviceKey Key(string action) =>
            names.TryGetValue(action, out var n) && DeviceKeyNames.TryParse(n, out var k) && KeyBindings.IsBindable(n)
                ? k
                : DeviceKeyNames.TryParse(KeyBindings.Default(action), out var d) ? d : DeviceKey.Escape;
        var keys = KeyBindings.Actions.Select(Key).ToArray();
        return _bound = new Bound(keys[0], keys[1], keys[2], keys[3], !keys.Contains(DeviceKey.A), !keys.Contains(DeviceKey.D));
    }

    private float Axis(DeviceKey plus, DeviceKey plusAlt, DeviceKey minus, DeviceKey minusAlt)
    {
        float v = 0f;
        if (_device.KeyHeld(plus) || _device.KeyHeld(plusAlt)) v += 1f;
        if (_device.KeyHeld(minus) || _device.KeyHeld(minusAlt)) v -= 1f;
        return v;
    }
}
