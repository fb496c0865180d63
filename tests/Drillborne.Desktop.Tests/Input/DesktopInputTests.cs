/*
 * Checks how DesktopInput turns raw device readings into an InputState: the pointer in logical
 * units, axes, buttons, wheel, typed text and focus moves. Each test gets its own device, input,
 * state and screen from Make, sets device values, runs Frame and reads the state. Frame here
 * leaves the device alone, so a test that wants a press to end must clear it itself before the
 * next call. Many tests run a second frame for that reason, to show that an edge or a one-frame
 * value does not linger.
 */
using System.Numerics;
using Drillborne.Desktop.Input;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Input;

public class DesktopInputTests
{
    /// <summary>
    /// Passes no bindings source, so these tests run on the default keys. The screen is returned
    /// too, because the input fetches it through the lambda and a test may resize it afterwards.
    /// </summary>
    private static (FakeDevice Device, DesktopInput Input, InputState State, Screen Screen) Make()
    {
        var device = new FakeDevice();
        var screen = new Screen();
        return (device, new DesktopInput(device, () => screen), new InputState(), screen);
    }

    private static void Frame(DesktopInput input, InputState state)
    {
        state.BeginFrame();
        input.Feed(state);
    }

    [Fact]
    public void TheMouseIsThePointerInLogicalUnits()
    {
        var (device, input, state, _) = Make();
        // In a 1280 × 720 window the 720 × 1280 screen has scale 0.5625 and left edge 437. So x =
        // (639.5 − 437) / 0.5625 = 360, and y, counted from the bottom, is (720 − 551.25) / 0.5625
        // = 300.
        device.MousePosition = new Vector2(639.5f, 551.25f);
        device.MouseHeld = true;
        Frame(input, state);
        Assert.Equal(360f, state.pointerPosition.X, 2);
        Assert.Equal(300f, state.pointerPosition.Y, 2);
        Assert.True(state.pointerHeld);
    }

    [Fact]
    public void PointerMappingFollowsTheWindowSizeAndTheLogicalScreen()
    {
        var (device, input, state, screen) = Make();
        // Window and logical screen match, so the scale is 1 and just the y axis turns over: 1280
        // − 200 = 1080.
        device.WindowWidth = 720;
        device.WindowHeight = 1280;
        device.MousePosition = new Vector2(100, 200);
        Frame(input, state);
        Assert.Equal(new Vector2(100, 1080), state.pointerPosition);

        // Halving the logical screen makes the scale 2, so the same mouse position gives 100 / 2 =
        // 50 and 640 − 200 / 2 = 540. The same input object must pick this up, so the size cannot
        // be kept from an earlier frame.
        screen.width = 360;
        screen.height = 640;
        Frame(input, state);
        Assert.Equal(new Vector2(50, 540), state.pointerPosition);
    }

    /// <summary>
    /// Each coordinate is clamped on its own: at (100, 300) x stops at 0 while y still maps to
    /// about 746.67. The button stays held, so a drag that leaves the play area goes on at the
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(100f, 300f, 0f, 1280f - (300f - 0f) / 0.5625f)]      // the bar left of the play area
    [InlineData(1200f, 300f, 720f, 1280f - (300f - 0f) / 0.5625f)]   // the bar right of it
    [InlineData(-40f, -30f, 0f, 1280f)]                               // left the window, up and left
    [InlineData(2000f, 900f, 720f, 0f)]                               // left the window, down and right
    public void AMouseOffThePlayAreaKeepsThePointerAtItsNearestEdge(float mx, float my, float lx, float ly)
    {
        var (device, input, state, _) = Make();
        device.MousePosition = new Vector2(mx, my);
        device.MouseHeld = true;
        Frame(input, state);
        Assert.Equal(lx, state.pointerPosition.X, 2);
        Assert.Equal(ly, state.pointerPosition.Y, 2);
        Assert.True(state.pointerHeld);
    }

    [Fact]
    public void AClickShorterThanAFrameStillReachesTheGameAsDownAndUp()
    {
        var (device, input, state, _) = Make();
        // Both edges arrive in one frame while the button already reads as up, so a press worked
        // out from the held flag alone would be lost.
        device.MouseWentDown = true;
        device.MouseWentUp = true;
        device.MouseHeld = false;
        Frame(input, state);
        Assert.True(state.pointerDown);
        Assert.True(state.pointerUp);
        Assert.False(state.pointerHeld);

        device.MouseWentDown = device.MouseWentUp = false;
        Frame(input, state);
        Assert.False(state.pointerDown);
        Assert.False(state.pointerUp);
    }

    /// <summary>
    /// Opposite keys cancel to 0, and two keys for the same direction still give 1, not 2. The axes
    /// are independent, so A with W gives (−1, 1) at full strength on both.
    /// </summary>
    [Theory]
    [InlineData(new DeviceKey[0], 0f, 0f)]
    [InlineData(new[] { DeviceKey.Right }, 1f, 0f)]
    [InlineData(new[] { DeviceKey.D }, 1f, 0f)]
    [InlineData(new[] { DeviceKey.Left }, -1f, 0f)]
    [InlineData(new[] { DeviceKey.A }, -1f, 0f)]
    [InlineData(new[] { DeviceKey.Right, DeviceKey.D }, 1f, 0f)]
    [InlineData(new[] { DeviceKey.Left, DeviceKey.Right }, 0f, 0f)]
    [InlineData(new[] { DeviceKey.A, DeviceKey.D }, 0f, 0f)]
    [InlineData(new[] { DeviceKey.Up }, 0f, 1f)]
    [InlineData(new[] { DeviceKey.W }, 0f, 1f)]
    [InlineData(new[] { DeviceKey.Down }, 0f, -1f)]
    [InlineData(new[] { DeviceKey.S }, 0f, -1f)]
    [InlineData(new[] { DeviceKey.W, DeviceKey.S }, 0f, 0f)]
    [InlineData(new[] { DeviceKey.A, DeviceKey.W }, -1f, 1f)]
    [InlineData(new[] { DeviceKey.Right, DeviceKey.Down }, 1f, -1f)]
    public void ArrowsAndWasdDriveTheAxes(DeviceKey[] held, float horizontal, float vertical)
    {
        var (device, input, state, _) = Make();
        foreach (var k in held) device.Held.Add(k);
        Frame(input, state);
        Assert.Equal(horizontal, state.GetAxis("Horizontal"));
        Assert.Equal(vertical, state.GetAxis("Vertical"));

        // The axes must fall to 0 in the very next frame, with no gradual return.
        device.Held.Clear();
        Frame(input, state);
        Assert.Equal(0f, state.GetAxis("Horizontal"));
        Assert.Equal(0f, state.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(DeviceKey.LeftShift, "Run")]
    [InlineData(DeviceKey.Space, "Tap")]
    public void ButtonsReportTheirPressOnceAndTheirHoldWhileHeld(DeviceKey key, string button)
    {
        var (device, input, state, _) = Make();
        device.Held.Add(key);
        device.Pressed.Add(key);
        Frame(input, state);
        Assert.True(state.GetButton(button));
        Assert.True(state.GetButtonDown(button));

        // Clearing the press but not the hold imitates the second frame of a key kept down.
        device.Pressed.Clear();
        Frame(input, state);
        Assert.True(state.GetButton(button));
        Assert.False(state.GetButtonDown(button));

        device.Held.Clear();
        Frame(input, state);
        Assert.False(state.GetButton(button));
    }

    [Fact]
    public void EscapeIsBackAndEnterOrKeypadEnterIsSubmit()
    {
        var (device, input, state, _) = Make();
        device.Pressed.Add(DeviceKey.Escape);
        Frame(input, state);
        Assert.True(state.backPressed);
        Assert.False(state.submitPressed);

        // Without this, Escape would still count as pressed and backPressed would stay true in the
        // next check.
        device.Pressed.Clear();
        device.Pressed.Add(DeviceKey.KeypadEnter);
        Frame(input, state);
        Assert.False(state.backPressed);
        Assert.True(state.submitPressed);

        device.Pressed.Clear();
        device.Pressed.Add(DeviceKey.Enter);
        Frame(input, state);
        Assert.True(state.submitPressed);
    }

    /// <summary>
    /// Notches pass through with sign and fraction, so −2.5 stays −2.5, while NaN becomes 0 and
    /// cannot spoil a scroll position.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-2.5f, -2.5f)]
    [InlineData(float.NaN, 0f)]
    public void TheWheelScrollsForOneFrameOnly(float notches, float wheel)
    {
        var (device, input, state, _) = Make();
        device.WheelMove = notches;
        Frame(input, state);
        Assert.Equal(wheel, state.wheel);

        device.WheelMove = 0f;
        Frame(input, state);
        Assert.Equal(0f, state.wheel);
    }

    [Fact]
    public void BackspaceCountsItsPressAndItsRepeatsWhileHeld()
    {
        var (device, input, state, _) = Make();
        device.Pressed.Add(DeviceKey.Backspace);
        Frame(input, state);
        Assert.Equal(1, state.backspaces);

        device.Pressed.Clear();
        // A repeat from the held key counts as one deletion, just like the first press. With
        // neither press nor repeat the count returns to 0.
        device.Repeated.Add(DeviceKey.Backspace);
        Frame(input, state);
        Assert.Equal(1, state.backspaces);

        device.Repeated.Clear();
        Frame(input, state);
        Assert.Equal(0, state.backspaces);
    }

    /// <summary>
    /// Code points above 0xFFFF become a surrogate pair, as 0x1F600 does. Control characters are
    /// dropped, including 0x7F and 0x85, and so are values that are no character: the lone
    /// surrogate 0xD800 and 0x110000, which lies past the end of Unicode. The characters around
    /// them survive.
    /// </summary>
    [Theory]
    [InlineData(new[] { (int)'h', (int)'i' }, "hi")]
    [InlineData(new[] { 0xe4, 0x416, 0x20ac }, "äЖ€")]
    [InlineData(new[] { 0x1f600 }, "\U0001F600")]
    [InlineData(new[] { (int)'a', 8, 9, 10, 13, 27, 0x7f, 0x85, 'b' }, "ab")]
    [InlineData(new[] { 0xd800, (int)'c', 0x110000 }, "c")]
    public void TypedCharactersBecomeTextWithoutControlCharacters(int[] codepoints, string expected)
    {
        var (device, input, state, _) = Make();
        device.Typed.AddRange(codepoints);
        Frame(input, state);
        Assert.Equal(expected, state.typedText);

        // The fake's Typed list is not cleared by the test, so the empty text shows that Feed
        // takes typed characters out as it reads them.
        Frame(input, state);
        Assert.Equal("", state.typedText);
    }

    /// <summary>
    /// Tab steps the focus by 1, or by −1 with Shift held. Arrows set a direction instead, with up
    /// as +y, and leave the step at 0.
    /// </summary>
    [Theory]
    [InlineData(DeviceKey.Tab, false, 1, 0f, 0f, false)]
    [InlineData(DeviceKey.Tab, true, -1, 0f, 0f, false)]
    [InlineData(DeviceKey.Up, false, 0, 0f, 1f, false)]
    [InlineData(DeviceKey.Down, false, 0, 0f, -1f, false)]
    [InlineData(DeviceKey.Left, false, 0, -1f, 0f, false)]
    [InlineData(DeviceKey.Right, false, 0, 1f, 0f, false)]
    [InlineData(DeviceKey.Enter, false, 0, 0f, 0f, true)]
    [InlineData(DeviceKey.KeypadEnter, false, 0, 0f, 0f, true)]
    [InlineData(DeviceKey.Space, false, 0, 0f, 0f, true)]
    public void FocusKeysReachTheInterface(DeviceKey key, bool shift, int step, float x, float y, bool activate)
    {
        var (device, input, state, _) = Make();
        device.Pressed.Add(key);
        // Shift goes into Held alone, since it modifies Tab by being down and needs no press in
        // the same frame.
        if (shift) device.Held.Add(DeviceKey.LeftShift);
        Frame(input, state);
        Assert.Equal(step, state.focusStep);
        Assert.Equal(new Vector2(x, y), state.navigate);
        Assert.Equal(activate, state.activatePressed);

        // Edges last one frame.
        device.Pressed.Clear();
        Frame(input, state);
        Assert.Equal(0, state.focusStep);
        Assert.False(state.activatePressed);
    }
}
