using System.Numerics;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// A short camera shake for the effects that ask for one, in world units added to the camera's position
/// while drawing (the game's own camera is never moved). Each kick restarts a decaying wobble built from
/// fixed sines, so it looks the same whatever the frame rate; a kick weaker than the wobble still going
/// leaves it be.
/// </summary>
public sealed class ScreenShake
{
    private float _seconds = 1f;
    private float _amplitude;
    private float _left;
    private float _t;

    public Vector3 Offset { get; private set; }

    /// <summary>Starts a wobble of <paramref name="amplitude"/> world units dying away over <paramref name="seconds"/>.</summary>
    public void Kick(float amplitude, float seconds)
    {
        if (!(seconds > 0f) || !(amplitude > 0f)) return;
        if (Strength > amplitude) return;
        _seconds = seconds;
        _amplitude = amplitude;
        _left = seconds;
        _t = 0f;
    }

    /// <summary>The wobble's present amplitude.</summary>
    private float Strength => _left <= 0f ? 0f : _amplitude * (_left / _seconds) * (_left / _seconds);

    public void Advance(float dt)
    {
        if (_left <= 0f) { Offset = Vector3.Zero; return; }
        _left = MathF.Max(0f, _left - dt);
        _t += dt;
        float k = Strength;
        Offset = new Vector3(MathF.Sin(_t * 71f) + 0.5f * MathF.Sin(_t * 133f), 0f, MathF.Cos(_t * 83f) + 0.5f * MathF.Sin(_t * 117f)) * k;
    }
}
