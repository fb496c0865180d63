using System.Numerics;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// A short camera shake for explosions, in world units added to the camera's position while drawing (the
/// game's own camera is never moved). Each kick restarts a decaying wobble built from fixed sines, so it
/// looks the same whatever the frame rate.
/// </summary>
public sealed class ScreenShake
{
    public float Seconds { get; init; } = 0.4f;
    public float Amplitude { get; init; } = 0.45f;

    private float _left;
    private float _t;

    public Vector3 Offset { get; private set; }

    public void Kick()
    {
        _left = Seconds;
        _t = 0f;
    }

    public void Advance(float dt)
    {
        if (_left <= 0f) { Offset = Vector3.Zero; return; }
        _left = MathF.Max(0f, _left - dt);
        _t += dt;
        float k = Amplitude * (_left / Seconds) * (_left / Seconds);
        Offset = new Vector3(MathF.Sin(_t * 71f) + 0.5f * MathF.Sin(_t * 133f), 0f, MathF.Cos(_t * 83f) + 0.5f * MathF.Sin(_t * 117f)) * k;
    }
}
