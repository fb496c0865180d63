using System.Numerics;

namespace Drillborne.Engine;

/// <summary>How a slider behaves: a display bar (a fuel gauge) or a control the player moves.</summary>
public enum SliderMode { Display, Control }

/// <summary>
/// A bar showing a value between a minimum and a maximum; the value is always kept inside them.
///
/// By default it is a display (<see cref="SliderMode.Display"/>): it takes no presses and no focus. As a
/// control (<see cref="SliderMode.Control"/>) the pointer drags its knob (the value follows the pointer along
/// the bar from the moment it goes down), Left/Right move it by <see cref="keyStep"/> while it is focused,
/// and every change the player makes calls the bound operation with the new value as a float
/// (<c>Bind(settings, "SetVolume")</c>). Setting <see cref="value"/> from code calls nothing.
/// </summary>
public sealed class Slider : Control
{
    private float _min, _max = 1f, _value;

    private SliderMode _mode = SliderMode.Display;

    /// <summary>A display bar or a control the player moves.</summary>
    public SliderMode mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            Owner?.World.WidgetFlagsChanged();
        }
    }
    public Colour fillColor = new(0.95f, 0.7f, 0.2f);
    public Colour backColor = new(0.1f, 0.1f, 0.12f, 0.85f);
    public Colour knobColor = new(0.96f, 0.95f, 0.93f);
    /// <summary>Optional image whose colour is the fill colour (e.g. a fuel bar tinted by other code).</summary>
    public Image? fillImage;
    /// <summary>How far one Left/Right press moves the value; 0 or less means a tenth of the range.</summary>
    public float keyStep;
    /// <summary>Keeps the value on whole numbers (a count rather than a level).</summary>
    public bool wholeNumbers;

    public Slider()
    {
        Kind = UiKind.Slider;
        size = new Vector2(300, 24);
        // A display bar lets presses through to what lies beneath it.
        raycastTarget = false;
    }

    public float minValue
    {
        get => _min;
        set { _min = value; if (_max < _min) _max = _min; _value = Math.Clamp(_value, _min, _max); }
    }

    public float maxValue
    {
        get => _max;
        set { _max = value; if (_min > _max) _min = _max; _value = Math.Clamp(_value, _min, _max); }
    }

    public float value
    {
        get => _value;
        set => _value = Math.Clamp(value, _min, _max);
    }

    /// <summary>Value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue => _max - _min <= 0f ? 0f : (_value - _min) / (_max - _min);

    protected override bool Operable => mode == SliderMode.Control;

    internal override bool TakesPresses => raycastTarget || mode == SliderMode.Control;

    /// <summary>Radius of the knob: half the bar's height on screen.</summary>
    public float knobRadius => Rect.Size.Y * 0.5f;

    /// <summary>
    /// Where the knob's centre runs on screen: from one knob radius inside the left end to one inside the
    /// right end, so the knob never leaves the bar.
    /// </summary>
    public (float Start, float Length) knobTravel
    {
        get
        {
            var r = Rect;
            float radius = MathF.Min(knobRadius, r.Size.X * 0.5f);
            return (r.Min.X + radius, MathF.Max(0f, r.Size.X - radius * 2f));
        }
    }

    /// <summary>The knob's centre on screen for the current value.</summary>
    public Vector2 knobCentre
    {
        get
        {
            var (start, length) = knobTravel;
            return new Vector2(start + length * normalizedValue, Rect.Centre.Y);
        }
    }

    /// <summary>The value the knob takes when it is dragged to a screen point.</summary>
    public float ValueAt(Vector2 screenPoint)
    {
        var (start, length) = knobTravel;
        float t = length <= 0f ? 0f : Math.Clamp((screenPoint.X - start) / length, 0f, 1f);
        return Snap(_min + (_max - _min) * t);
    }

    /// <summary>Sets the value as the player does: kept in range, and the bound operation told when it changed.</summary>
    public void SetValueFromPlayer(float newValue)
    {
        float before = _value;
        value = Snap(newValue);
        if (_value != before) Call(_value);
    }

    internal void DragTo(Vector2 screenPoint) => SetValueFromPlayer(ValueAt(screenPoint));

    internal override bool Step(int direction)
    {
        if (direction == 0) return false;
        float step = keyStep > 0f ? keyStep : (_max - _min) * 0.1f;
        if (wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        float next = _value + MathF.Sign(direction) * step;
        // Steps from a value on the step grid stay on it, so a run of presses lands on the range's ends exactly.
        float t = step <= 0f ? 0f : (next - _min) / step;
        if (MathF.Abs(t - MathF.Round(t)) < 1e-3f) next = _min + MathF.Round(t) * step;
        SetValueFromPlayer(next);
        return true;
    }

    private float Snap(float v) => wholeNumbers ? MathF.Round(v) : v;
}
