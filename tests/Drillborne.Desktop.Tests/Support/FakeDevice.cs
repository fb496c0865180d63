/*
 * Keeps input as plain properties and sets that a test fills and the query methods read back.
 * Nothing advances by itself: a pressed key or a mouse edge stays until the test clears it, so
 * moving to the next frame is the test's job. Typed code points are different, as reading them
 * uses them up.
 */
using System.Numerics;
using Drillborne.Desktop.Input;

namespace Drillborne.Desktop.Tests.Support;

/// <summary>Mouse, keyboard and gamepad as a test sets them for the next frame.</summary>
public sealed class FakeDevice : IDeviceState
{
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public Vector2 MousePosition { get; set; }
    public bool MouseHeld { get; set; }
    public bool MouseWentDown { get; set; }
    public bool MouseWentUp { get; set; }
    public float WheelMove { get; set; }
    public HashSet<DeviceKey> Held { get; } = new();
    public HashSet<DeviceKey> Pressed { get; } = new();
    public HashSet<DeviceKey> Repeated { get; } = new();
    public List<int> Typed { get; } = new();

    public bool PadConnected { get; set; }
    public Vector2 PadLeftStick { get; set; }
    public HashSet<PadButton> PadHeldButtons { get; } = new();
    public HashSet<PadButton> PadPressedButtons { get; } = new();

    public bool KeyHeld(DeviceKey key) => Held.Contains(key);
    /// <summary>
    /// A key found only in Repeated counts just for callers that ask for repeats.
    /// </summary>
    public bool KeyPressed(DeviceKey key, bool withRepeats = false) => Pressed.Contains(key) || (withRepeats && Repeated.Contains(key));

    public IEnumerable<int> TypedCodepoints()
    {
        // Copied before clearing, since the list itself would reach the caller empty; a second
        // call yields nothing until more is typed.
        var copy = Typed.ToArray();
        Typed.Clear();
        return copy;
    }

    public bool PadHeld(PadButton button) => PadHeldButtons.Contains(button);
    public bool PadPressed(PadButton button) => PadPressedButtons.Contains(button);

    /// <summary>A key pressed in this frame and held.</summary>
    public void Down(DeviceKey key)
    {
        Pressed.Add(key);
        Held.Add(key);
    }

    /// <summary>Nothing pressed, held or moved any more.</summary>
    public void ReleaseAll()
    {
        // Mouse state, wheel, typed code points and PadConnected keep their values.
        Held.Clear();
        Pressed.Clear();
        Repeated.Clear();
        PadHeldButtons.Clear();
        PadPressedButtons.Clear();
        PadLeftStick = Vector2.Zero;
    }
}
