using System.Numerics;
using Drillborne.Desktop.Input;
using Drillborne.Engine;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// Feeds one frame of the desktop input from a device at rest into a state nobody reads, on a spare thread
/// while the window opens: the input's code and tables (key names, bindings) are then ready when the
/// window's thread feeds the first real frame, which the world's first frame waits for.
/// </summary>
public static class InputWarmup
{
    public static void Run()
    {
        var screen = new Screen();
        new DesktopInput(new DeviceAtRest(), () => screen).Feed(new InputState());
    }

    /// <summary>A window of the default size with nothing pressed, moved or typed.</summary>
    private sealed class DeviceAtRest : IDeviceState
    {
        public int WindowWidth => 1280;
        public int WindowHeight => 720;
        public Vector2 MousePosition => Vector2.Zero;
        public bool MouseHeld => false;
        public bool MouseWentDown => false;
        public bool MouseWentUp => false;
        public float WheelMove => 0f;
        public bool KeyHeld(DeviceKey key) => false;
        public bool KeyPressed(DeviceKey key, bool withRepeats = false) => false;
        public IEnumerable<int> TypedCodepoints() => [];
    }
}
