using System.Numerics;
using Drillborne.Desktop.Layout;
using Drillborne.Engine;

namespace Drillborne.Desktop.Input;

/// <summary>The keys the desktop maps onto the game's input.</summary>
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
    A,
    D,
    W,
    S,
    LeftShift,
    RightShift,
    Space,
    Tab,
    F3,
}

/// <summary>
/// The raw state of mouse and keyboard for the current frame, as the window library reports it.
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
}

/// <summary>
/// Feeds one frame of desktop input into the world: the mouse is the pointer (mapped into the logical
/// play area), Escape is back, typed text, Backspace and Enter go to text fields, arrows/WASD drive the
/// "Horizontal" and "Vertical" axes, Left Shift is the "Run" button, Space the "Tap" button and F3 the
/// "DebugOverlay" button (the frame-rate overlay), the wheel
/// scrolls (a notch away from the player scrolls up). For the
/// keyboard focus: Tab and Shift+Tab step it, the arrow keys move it, Enter and Space press the focused
/// control (the interface only lets them when some control can take the focus, so a run keeps its keys).
/// </summary>
public sealed class DesktopInput : IInputSource
{
    private readonly IDeviceState _device;
    private readonly Func<Screen> _screen;

    public DesktopInput(IDeviceState device, Func<Screen> screen)
    {
        _device = device;
        _screen = screen;
    }

    /// <summary>The play area the last feed mapped the pointer through.</summary>
    public PlayArea Area { get; private set; }

    public void Feed(InputState state)
    {
        var screen = _screen();
        Area = PlayArea.Fit(_device.WindowWidth, _device.WindowHeight, screen.width, screen.height);
        state.SetPointer(Area.WindowToLogical(_device.MousePosition), _device.MouseHeld, _device.MouseWentDown, _device.MouseWentUp);

        float wheel = _device.WheelMove;
        if (wheel != 0f && float.IsFinite(wheel)) state.Scroll(wheel);
        if (_device.KeyPressed(DeviceKey.Escape)) state.PressBack();
        bool enter = _device.KeyPressed(DeviceKey.Enter) || _device.KeyPressed(DeviceKey.KeypadEnter);
        if (enter) state.PressSubmit();
        if (enter || _device.KeyPressed(DeviceKey.Space)) state.PressActivate();
        if (_device.KeyPressed(DeviceKey.Tab, withRepeats: true))
            state.StepFocus(_device.KeyHeld(DeviceKey.LeftShift) || _device.KeyHeld(DeviceKey.RightShift) ? -1 : 1);
        var nav = Vector2.Zero;
        if (_device.KeyPressed(DeviceKey.Up, withRepeats: true)) nav.Y += 1f;
        if (_device.KeyPressed(DeviceKey.Down, withRepeats: true)) nav.Y -= 1f;
        if (_device.KeyPressed(DeviceKey.Right, withRepeats: true)) nav.X += 1f;
        if (_device.KeyPressed(DeviceKey.Left, withRepeats: true)) nav.X -= 1f;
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

        state.SetAxis("Horizontal", Axis(DeviceKey.Right, DeviceKey.D, DeviceKey.Left, DeviceKey.A));
        state.SetAxis("Vertical", Axis(DeviceKey.Up, DeviceKey.W, DeviceKey.Down, DeviceKey.S));
        state.SetButton("Run", _device.KeyHeld(DeviceKey.LeftShift), _device.KeyPressed(DeviceKey.LeftShift));
        state.SetButton("Tap", _device.KeyHeld(DeviceKey.Space), _device.KeyPressed(DeviceKey.Space));
        state.SetButton("DebugOverlay", _device.KeyHeld(DeviceKey.F3), _device.KeyPressed(DeviceKey.F3));
    }

    private float Axis(DeviceKey plus, DeviceKey plusAlt, DeviceKey minus, DeviceKey minusAlt)
    {
        float v = 0f;
        if (_device.KeyHeld(plus) || _device.KeyHeld(plusAlt)) v += 1f;
        if (_device.KeyHeld(minus) || _device.KeyHeld(minusAlt)) v -= 1f;
        return v;
    }
}
