using System.Numerics;
using Raylib_cs;

namespace Drillborne.Desktop.Input;

/// <summary>Mouse and keyboard as raylib reports them for the frame that is being run.</summary>
public sealed class RaylibDeviceState : IDeviceState
{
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

    public bool KeyHeld(DeviceKey key) => Raylib.IsKeyDown(Map(key));

    public bool KeyPressed(DeviceKey key, bool withRepeats = false) =>
        Raylib.IsKeyPressed(Map(key)) || (withRepeats && Raylib.IsKeyPressedRepeat(Map(key)));

    public IEnumerable<int> TypedCodepoints()
    {
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) yield return cp;
    }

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
        DeviceKey.A => KeyboardKey.A,
        DeviceKey.D => KeyboardKey.D,
        DeviceKey.W => KeyboardKey.W,
        DeviceKey.S => KeyboardKey.S,
        DeviceKey.LeftShift => KeyboardKey.LeftShift,
        DeviceKey.RightShift => KeyboardKey.RightShift,
        DeviceKey.Tab => KeyboardKey.Tab,
        DeviceKey.Space => KeyboardKey.Space,
        DeviceKey.F3 => KeyboardKey.F3,
        _ => KeyboardKey.Null,
    };
}
