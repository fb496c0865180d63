using System.Numerics;
using System.Runtime.CompilerServices;

namespace Drillborne.Engine;

/// <summary>
/// The input of the current frame, fed by the desktop adapter or by a test before each frame.
/// Pointer positions are in logical screen units (origin bottom-left).
/// </summary>
public sealed class InputState
{
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private sealed class ButtonState { public bool Held, Down; }
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly System.Text.StringBuilder _typed = new();

    public Vector2 pointerPosition { get; private set; }

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool pointerDown { get; private set; }

    /// <summary>The primary pointer is held.</summary>
    public bool pointerHeld { get; private set; }

    /// <summary>The primary pointer was released in this frame.</summary>
    public bool pointerUp { get; private set; }

    /// <summary>
    /// The back key (Escape on the desktop) was pressed in this frame. Once a scene's panel stack has acted on it
    /// during widget input, it reads false for the rest of the frame.
    /// </summary>
    public bool backPressed { get; private set; }

    /// <summary>Mouse wheel turned in this frame, in notches: positive away from the player (scroll up), negative toward.</summary>
    public float wheel { get; private set; }

    /// <summary>Text typed in this frame, for input fields.</summary>
    public string typedText => _typed.ToString();

    /// <summary>Backspaces typed in this frame.</summary>
    public int backspaces { get; private set; }

    /// <summary>Enter pressed in this frame.</summary>
    public bool submitPressed { get; private set; }

    /// <summary>A key that presses the focused control (Enter, Space) went down in this frame.</summary>
    public bool activatePressed { get; private set; }

    /// <summary>Focus order step asked for in this frame: +1 next (Tab), −1 previous (Shift+Tab), 0 none.</summary>
    public int focusStep { get; private set; }

    /// <summary>Direction of a focus move asked for in this frame (arrow keys), in screen units: x right, y up.</summary>
    public Vector2 navigate { get; private set; }

    /// <summary>
    /// The name of a key that went down in this frame (the desktop's key names, such as "P", "Left", "Space"),
    /// or null; a key-binding control waits for it. Escape is the back key and never appears here.
    /// </summary>
    public string? keyDown { get; private set; }

    /// <summary>A named axis: "Mouse X" (pointer movement since the last frame), "Horizontal", "Vertical".</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var v) ? v : 0f;

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;

    // ---- feeding side -------------------------------------------------------------------

    /// <summary>Clears the one-frame edges; called by the host before a source feeds the new frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BeginFrame()
    {
        pointerDown = false;
        pointerUp = false;
        backPressed = false;
        wheel = 0f;
        submitPressed = false;
        activatePressed = false;
        focusStep = 0;
        navigate = Vector2.Zero;
        backspaces = 0;
        keyDown = null;
        _typed.Clear();
        foreach (var b in _buttons.Values) b.Down = false;
    }

    public void SetPointer(Vector2 position, bool held, bool wentDown, bool wentUp)
    {
        var prev = pointerPosition;
        pointerPosition = position;
        pointerHeld = held;
        pointerDown |= wentDown;
        pointerUp |= wentUp;
        _axes["Mouse X"] = position.X - prev.X;
    }

    public void SetAxis(string name, float value) => _axes[name] = value;

    public void SetButton(string name, bool held, bool wentDown)
    {
        if (!_buttons.TryGetValue(name, out var b)) _buttons[name] = b = new ButtonState();
        b.Held = held;
        b.Down |= wentDown;
    }

    public void PressBack() => backPressed = true;

    /// <summary>A key went down in this frame; the first one reported in a frame is kept.</summary>
    public void PressKey(string name) => keyDown ??= name;

    /// <summary>The back key has been dealt with; nothing else in this frame acts on it.</summary>
    internal void TakeBack() => backPressed = false;

    /// <summary>Adds wheel notches for this frame (positive: scroll up).</summary>
    public void Scroll(float notches) => wheel += notches;

    public void Type(string text) => _typed.Append(text);

    public void PressBackspace() => backspaces++;

    public void PressSubmit() => submitPressed = true;

    public void PressActivate() => activatePressed = true;

    /// <summary>Asks for the next (+1) or previous (−1) control in focus order.</summary>
    public void StepFocus(int step) => focusStep = Math.Sign(step);

    /// <summary>Asks for a focus move toward a screen direction.</summary>
    public void Navigate(Vector2 direction) => navigate = direction;
}

/// <summary>Feeds one frame of input into the world's input state.</summary>
public interface IInputSource
{
    void Feed(InputState state);
}

/// <summary>
/// Input scripted by a test or the autopilot: the held state persists, one-shot presses last one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private Vector2 _position;
    private bool _held, _down, _up, _back, _submit, _activate;
    private int _focusStep;
    private Vector2 _navigate;
    private int _backspaces;
    private float _wheel;
    private string _typed = "";
    private string? _key;
    private readonly Dictionary<string, float> _axes = new();
    private readonly Dictionary<string, (bool Held, bool Down)> _buttons = new();

    public Vector2 Position => _position;
    public bool Held => _held;

    public void MoveTo(Vector2 p) => _position = p;

    /// <summary>Pointer goes down at p (and stays held).</summary>
    public void Press(Vector2 p) { _position = p; if (!_held) _down = true; _held = true; }

    public void Release() { if (_held) _up = true; _held = false; }

    /// <summary>Pointer goes down and up within one frame at p.</summary>
    public void Tap(Vector2 p) { _position = p; _down = true; _up = true; _held = false; }

    public void Back() => _back = true;

    /// <summary>A key (by the desktop's key name) goes down in the next frame.</summary>
    public void Key(string name) => _key = name;

    /// <summary>Turns the mouse wheel by some notches (positive: scroll up) for the next frame.</summary>
    public void Wheel(float notches) => _wheel += notches;

    public void Type(string s) => _typed += s;

    public void Backspace(int count = 1) => _backspaces += count;

    public void Submit() => _submit = true;

    /// <summary>Enter or Space on the focused control.</summary>
    public void Activate() => _activate = true;

    /// <summary>Tab (+1) or Shift+Tab (−1).</summary>
    public void StepFocus(int step) => _focusStep = step;

    /// <summary>An arrow key: x right, y up.</summary>
    public void Navigate(Vector2 direction) => _navigate = direction;

    public void SetAxis(string name, float v) => _axes[name] = v;

    public void SetButton(string name, bool held) =>
        _buttons[name] = (held, held && !(_buttons.TryGetValue(name, out var b) && b.Held));

    public void Feed(InputState state)
    {
        state.SetPointer(_position, _held, _down, _up);
        foreach (var (k, v) in _axes) state.SetAxis(k, v);
        foreach (var k in _buttons.Keys.ToArray())
        {
            var b = _buttons[k];
            state.SetButton(k, b.Held, b.Down);
            _buttons[k] = (b.Held, false);
        }
        if (_back) state.PressBack();
        if (_key is not null) state.PressKey(_key);
        _key = null;
        if (_typed.Length > 0) state.Type(_typed);
        for (int i = 0; i < _backspaces; i++) state.PressBackspace();
        if (_submit) state.PressSubmit();
        if (_activate) state.PressActivate();
        if (_focusStep != 0) state.StepFocus(_focusStep);
        if (_navigate != Vector2.Zero) state.Navigate(_navigate);
        if (_wheel != 0f) state.Scroll(_wheel);
        _wheel = 0f;
        _down = _up = _back = _submit = _activate = false;
        _focusStep = 0;
        _navigate = Vector2.Zero;
        _backspaces = 0;
        _typed = "";
    }
}
