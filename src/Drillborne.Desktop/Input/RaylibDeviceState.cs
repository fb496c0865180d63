using System.Numerics;
using Raylib_cs;

namespace Drillborne.Desktop.Input;

/// <summary>Mouse, keyboard and the first connected gamepad as raylib reports them for the frame that is being run.</summary>
public sealed class RaylibDeviceState : IDeviceState
{
    /// <summary>raylib numbers gamepads from 0; the first of these that is connected is read.</summary>
    private const int PadSlots = 4;

    private static readonly KeyboardKey[] Keys = Enum.GetValues<DeviceKey>().Select(Map).ToArray();

    public int WindowWidth => Raylib.GetScreenWidth();
    public int WindowHeight => Raylib.GetScreenHeight();
    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool MouseHeld => Raylib.IsMouseButtonDown(MouseButton.Left);

    // Pressed and released are edge events recorded by raylib, so a click shorter than a frame still
    // reports both edges even though the button never reads as held.
    public bool MouseWentDown => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool MouseWentUp => Raylib.IsMouseButtonReleased(MouseButton.Left);

    // raylib reports the vertical wheel in notches, positive when turned away from the player.
    public float WheelMove => Raylib.GetMouseWheelMove();

    public bool KeyHeld(DeviceKey key) => Raylib.IsKeyDown(Keys[(int)key]);

    public bool KeyPressed(DeviceKey key, bool withRepeats = false) =>
        Raylib.IsKeyPressed(Keys[(int)key]) || (withRepeats && Raylib.IsKeyPressedRepeat(Keys[(int)key]));

    public IEnumerable<int> TypedCodepoints()
    {
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) yield return cp;
    }

    private static int Pad()
    {
        for (int i = 0; i < PadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    public bool PadConnected => Pad() >= 0;

    public Vector2 PadLeftStick =>
        Pad() is var p and >= 0
            ? new Vector2(Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY))
            : Vector2.Zero;

    public bool PadHeld(PadButton button) => Pad() is var p and >= 0 && Raylib.IsGamepadButtonDown(p, Map(button));

    public bool PadPressed(PadButton button) => Pad() is var p and >= 0 && Raylib.IsGamepadButtonPressed(p, Map(button));

    private static GamepadButton Map(PadButton button) => button switch
    {
        PadButton.South => GamepadButton.RightFaceDown,
        PadButton.East => GamepadButton.RightFaceRight,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        _ => GamepadButton.Unknown,
    };

    private static KeyboardKey Map(DeviceKey key) => key switch
    {
        DeviceKey.Escape => KeyboardKey.Escape,
        DeviceKey.Backspace => KeyboardKey.Backspace,
        DeviceKey.Enter => KeyboardKey.Enter,
        DeviceKey.KeypadEnter => KeyboardKey.KpEnter,
        DeviceKey.Left => KeyboardKey.Left,
        DeviceKey.Right => KeyboardKey.Right,
        DeviceKey.Up => KeyboardKey.Up,
        DeviceKey.Down => KeyboardKey.Down,
        >= DeviceKey.A and <= DeviceKey.Z => KeyboardKey.A + (key - DeviceKey.A),
        >= DeviceKey.Digit0 and <= DeviceKey.Digit9 => KeyboardKey.Zero + (key - DeviceKey.Digit0),
        DeviceKey.LeftShift => KeyboardKey.LeftShift,
        DeviceKey.RightShift => KeyboardKey.RightShift,
        DeviceKey.LeftControl => KeyboardKey.LeftControl,
        DeviceKey.RightControl => KeyboardKey.RightControl,
        DeviceKey.LeftAlt => KeyboardKey.LeftAlt,
        DeviceKey.RightAlt => KeyboardKey.RightAlt,
        DeviceKey.Tab => KeyboardKey.Tab,
        DeviceKey.Space => KeyboardKey.Space,
        >= DeviceKey.F1 and <= DeviceKey.F12 => KeyboardKey.F1 + (key - DeviceKey.F1),
        _ => KeyboardKey.Null,
    };
}
