/*
 * Keeps colour keys sorted by time as they are added, so evaluation can scan forward to the first
 * key at or after t and blend from the one before it.
 */
using System.Runtime.CompilerServices;
namespace Drillborne.Engine;

/// <summary>A colour gradient over [0, 1]; positions outside are clamped to the ends.</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Colour Colour)> _keys = new();

    public Gradient() { }

    public Gradient(params (float Time, Colour Colour)[] keys)
    {
        foreach (var k in keys) AddKey(k.Time, k.Colour);
    }

    public IReadOnlyList<(float Time, Colour Colour)> Keys => _keys;

    public Gradient AddKey(float time, Colour colour)
    {
        time = Math.Clamp(time, 0f, 1f);
        // A key goes after those of equal time, so two keys at 0.5 make a hard step: 0.5 itself
        // gives the earlier colour, and just above it blending starts from the later.
        int i = 0;
        while (i < _keys.Count && _keys[i].Time <= time) i++;
        _keys.Insert(i, (time, colour));
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Colour Evaluate(float t)
    {
        if (_keys.Count == 0) return Colour.White;
        t = Math.Clamp(t, 0f, 1f);
        if (t <= _keys[0].Time) return _keys[0].Colour;
        for (int i = 1; i < _keys.Count; i++)
        {
            var (t1, c1) = _keys[i];
            if (t <= t1)
            {
                var (t0, c0) = _keys[i - 1];
                float span = t1 - t0;
                // With keys at 0.2 and 0.6, t = 0.3 blends a quarter of the way.
                return span <= 0f ? c1 : Colour.Lerp(c0, c1, (t - t0) / span);
            }
        }
        return _keys[^1].Colour;
    }
}
