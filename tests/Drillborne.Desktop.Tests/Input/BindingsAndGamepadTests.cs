/*
 * Drives DesktopInput from a fake device, one simulated frame at a time, and checks what
 * InputState then reports for rebound keys, captured key names, the fullscreen key and a gamepad.
 * The device, screen, preference store and clock are fields shared by the input under test and the
 * helpers. A test sets up the device, calls Frame to feed it through, then reads the state; Bind
 * also writes to the store and moves the clock on so that the cache rereads it. xUnit builds a new
 * instance for each test case, so bindings and held keys do not carry over between cases.
 */
using System.Numerics;
using Drillborne.Desktop.Input;
using Drillborne.Desktop.Tests.Support;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Tests.Input;

/// <summary>The player's key bindings, the key names the binding controls capture, and the gamepad.</summary>
public class BindingsAndGamepadTests
{
    private readonly FakeDevice _device = new();
    private readonly Screen _screen = new();
    private readonly MemoryPreferenceStore _store = new();
    private readonly InputState _state = new();
    /// <summary>
    /// Seconds on a clock moved by hand, so reread timing does not depend on how fast the tests
    /// run.
    /// </summary>
    private double _now;
    private readonly DesktopInput _input;

    public BindingsAndGamepadTests()
    {
        // The lambda reads the field at each call, so adding to _now later moves this cache's
        // clock too.
        var cache = new KeyBindingCache(_store, () => _now);
        // cache.Current is handed over as a method, not as its result, so the input can ask again
        // after a rebind.
        _input = new DesktopInput(_device, () => _screen, cache.Current);
    }

    private void Frame()
    {
        // The state has to start its new frame before Feed fills it, so that the previous frame's
        // presses are gone.
        _state.BeginFrame();
        _input.Feed(_state);
        // Presses last one frame and are cleared once fed, while held keys and buttons stay until
        // released. A second Frame therefore shows a key still down but no longer newly pressed.
        _device.Pressed.Clear();
        _device.PadPressedButtons.Clear();
        // A frame takes longer than the bindings' reread period here, so a change is seen at the next frame.
        _now += KeyBindingCache.RereadSeconds;
    }

    private void Bind(params (string Action, string Key)[] bindings)
    {
        // A refused binding fails here, not later as a puzzling input result.
        foreach (var (action, key) in bindings) Assert.True(KeyBindings.Bind(_store, action, key));
        // This frame moves the clock on by a reread period, so the next Feed works with the new
        // bindings.
        Frame();
    }

    /// <summary>
    /// Releases the device before and after, so that no other held key can cancel or add to the one
    /// being measured.
    /// </summary>
    private float HorizontalWith(DeviceKey key)
    {
        _device.ReleaseAll();
        _device.Down(key);
        Frame();
        float h = _state.GetAxis("Horizontal");
        _device.ReleaseAll();
        return h;
    }

    [Theory]
    // The defaults: arrows, and A/D beside them.
    [InlineData("", DeviceKey.Left, -1f)]
    [InlineData("", DeviceKey.Right, 1f)]
    [InlineData("", DeviceKey.A, -1f)]
    [InlineData("", DeviceKey.D, 1f)]
    [InlineData("", DeviceKey.J, 0f)]
    // SteerLeft on J: J steers left, the left arrow no longer does; A still does.
    [InlineData("SteerLeft=J", DeviceKey.J, -1f)]
    [InlineData("SteerLeft=J", DeviceKey.Left, 0f)]
    [InlineData("SteerLeft=J", DeviceKey.A, -1f)]
    [InlineData("SteerLeft=J", DeviceKey.Right, 1f)]
    // A bound to another action does only that; D keeps steering right.
    [InlineData("Tap=A", DeviceKey.A, 0f)]
    [InlineData("Tap=A", DeviceKey.D, 1f)]
    // A bound to the other side steers that way only.
    [InlineData("SteerRight=A", DeviceKey.A, 1f)]
    [InlineData("SteerRight=A", DeviceKey.Right, 0f)]
    [InlineData("SteerLeft=D", DeviceKey.D, -1f)]
    [InlineData("Pause=D", DeviceKey.D, 0f)]
    public void BoundKeysSteerAndKeysNoLongerBoundDoNot(string binding, DeviceKey key, float horizontal)
    {
        // An empty binding leaves the new store untouched, so those rows test the defaults.
        if (binding.Length > 0)
        {
            var parts = binding.Split('=');
            Bind((parts[0], parts[1]));
        }
        Assert.Equal(horizontal, HorizontalWith(key));
    }

    [Theory]
    [InlineData("Tap", "Space", DeviceKey.Space, "Tap")]
    [InlineData("Pause", "P", DeviceKey.P, "Pause")]
    [InlineData("Tap", "T", DeviceKey.T, "Tap")]
    [InlineData("Pause", "F5", DeviceKey.F5, "Pause")]
    [InlineData("Pause", "7", DeviceKey.Digit7, "Pause")]
    public void TheTapAndPauseKeysPressTheirButtons(string action, string keyName, DeviceKey key, string button)
    {
        Bind((action, keyName));
        _device.Down(key);
        Frame();
        Assert.True(_state.GetButtonDown(button));
        Assert.True(_state.GetButton(button));
        // The key stays held without a new press, so the down edge must go while the button itself
        // stays on.
        Frame();
        Assert.False(_state.GetButtonDown(button));
        Assert.True(_state.GetButton(button));
    }

    [Fact]
    public void ARetiredTapOrPauseKeyPressesNothing()
    {
        // Both actions move away, then P and LeftControl go down. Checking GetButton, not the
        // edge, shows that not even the hold gets through.
        Bind(("Tap", "T"), ("Pause", "O"));
        _device.Down(DeviceKey.P);
        _device.Down(DeviceKey.LeftControl);
        Frame();
        Assert.False(_state.GetButton("Pause"));
        Assert.False(_state.GetButton("Tap"));
    }

    [Fact]
    public void SpaceStillPressesTheFocusedControlWhenTapIsBoundElsewhere()
    {
        // Activating the focused control does not follow the Tap binding: Space sets
        // activatePressed here although Tap now sits on T.
        Bind(("Tap", "T"));
        _device.Down(DeviceKey.Space);
        Frame();
        Assert.True(_state.activatePressed);
        Assert.False(_state.GetButtonDown("Tap"));
    }

    /// <summary>
    /// A null name means that no bindable key was pressed. Keys that cannot be bound are passed
    /// over, so Escape with Q gives Q. Place in the array does not decide: Space with B gives B,
    /// although Bind accepts Space as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { DeviceKey.J }, "J")]
    [InlineData(new[] { DeviceKey.Digit0 }, "0")]
    [InlineData(new[] { DeviceKey.RightAlt }, "RightAlt")]
    [InlineData(new[] { DeviceKey.F12 }, "F12")]
    [InlineData(new[] { DeviceKey.Escape }, null)]
    [InlineData(new[] { DeviceKey.F3 }, null)]
    [InlineData(new[] { DeviceKey.F11 }, null)]
    [InlineData(new[] { DeviceKey.KeypadEnter }, null)]
    [InlineData(new[] { DeviceKey.Escape, DeviceKey.Q }, "Q")]
    [InlineData(new[] { DeviceKey.Space, DeviceKey.B }, "B")]
    public void TheFirstBindableKeyDownIsReportedByNameAndEscapeNever(DeviceKey[] pressed, string? name)
    {
        foreach (var k in pressed) _device.Down(k);
        Frame();
        Assert.Equal(name, _state.keyDown);
        Frame();
        Assert.Null(_state.keyDown);
    }

    [Fact]
    public void EveryBindableNameHasADeviceKeyOfThatName()
    {
        // Compares the two lists in order, so a key added to one must be added to the other at the
        // same place.
        Assert.Equal(KeyBindings.BindableKeys, DeviceKeyNames.Bindable.Select(b => b.Name));
        foreach (var (name, key) in DeviceKeyNames.Bindable) Assert.Equal(name, DeviceKeyNames.NameOf(key));
        Assert.DoesNotContain(DeviceKeyNames.Bindable, b => b.Key == DeviceKey.Escape);
    }

    [Fact]
    public void F11FlipsTheFullscreenWishAndNothingElse()
    {
        _device.Down(DeviceKey.F11);
        Frame();
        Assert.True(_screen.fullscreen);
        Assert.False(_state.backPressed);
        // F11 is still held here, so this frame shows that the flip follows the press and does not
        // repeat during the hold.
        Frame();
        Assert.True(_screen.fullscreen);
        _device.Down(DeviceKey.F11);
        Frame();
        Assert.False(_screen.fullscreen);
    }

    [Fact]
    public void TheStoreIsReadAFewTimesASecondNotEveryFrame()
    {
        var cache = new KeyBindingCache(_store, () => _now);
        // Sixty calls spread over one simulated second. Four or five reads among them mean roughly
        // one read per quarter second.
        for (int i = 0; i < 60; i++)
        {
            cache.Current();
            _now += 1.0 / 60.0;
        }
        Assert.InRange(cache.Reads, 4, 5);
        // A reread is due after a further second, yet the same object comes back because the
        // stored bindings have not changed.
        var first = cache.Current();
        _now += 1.0;
        Assert.Same(first, cache.Current());
        KeyBindings.Bind(_store, KeyBindings.SteerLeft, "J");
        _now += 1.0;
        Assert.Equal("J", cache.Current()[KeyBindings.SteerLeft]);
    }

    /// <summary>
    /// The dead zone reaches to 0.25 and the rest is stretched back to the full range: (0.625 −
    /// 0.25) / (1 − 0.25) = 0.5. Values beyond ±1 are cut to ±1, and NaN counts as a centred stick.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0.625f, 0.5f)]
    [InlineData(-0.625f, -0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.3f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void TheLeftStickSteersPastItsDeadZone(float x, float horizontal)
    {
        _device.PadConnected = true;
        _device.PadLeftStick = new Vector2(x, 0.1f);
        Frame();
        Assert.Equal(horizontal, _state.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, _state.GetAxis("Vertical"));
    }

    [Fact]
    public void TheKeysWinOverTheStickAndADisconnectedPadCountsForNothing()
    {
        _device.PadConnected = true;
        _device.PadLeftStick = new Vector2(1f, 0f);
        // Stick fully right and left arrow held: the result must be −1, not the 0 that adding them
        // would give.
        _device.Held.Add(DeviceKey.Left);
        Frame();
        Assert.Equal(-1f, _state.GetAxis("Horizontal"));

        _device.ReleaseAll();
        _device.PadConnected = false;
        _device.PadLeftStick = new Vector2(1f, 0f);
        _device.PadPressedButtons.Add(PadButton.East);
        Frame();
        Assert.Equal(0f, _state.GetAxis("Horizontal"));
        Assert.False(_state.backPressed);
    }

    [Theory]
    [InlineData(PadButton.South, "tap")]
    [InlineData(PadButton.East, "back")]
    [InlineData(PadButton.Start, "pause")]
    [InlineData(PadButton.DpadUp, "up")]
    [InlineData(PadButton.DpadDown, "down")]
    [InlineData(PadButton.DpadLeft, "left")]
    [InlineData(PadButton.DpadRight, "right")]
    public void PadButtonsTapGoBackPauseAndMoveTheFocus(PadButton button, string does)
    {
        _device.PadConnected = true;
        _device.PadPressedButtons.Add(button);
        _device.PadHeldButtons.Add(button);
        Frame();
        Assert.Equal(does == "tap", _state.GetButtonDown("Tap"));
        Assert.Equal(does == "tap", _state.activatePressed);
        Assert.Equal(does == "back", _state.backPressed);
        Assert.Equal(does == "pause", _state.GetButtonDown("Pause"));
        // Tap, back and pause fall to the default arm, so they must leave the focus where it is.
        var nav = does switch { "up" => new Vector2(0, 1), "down" => new Vector2(0, -1), "left" => new Vector2(-1, 0), "right" => new Vector2(1, 0), _ => Vector2.Zero };
        Assert.Equal(nav, _state.navigate);
        // A pad button must not be captured as a key name while the player is choosing a binding.
        Assert.Null(_state.keyDown);
        // No steering from a button.
        Assert.Equal(0f, _state.GetAxis("Horizontal"));
    }
}
