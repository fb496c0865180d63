using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// A flat ring (or, when <see cref="thickness"/> reaches the radius, a disc) lying around its object, in the
/// world's horizontal plane. It can breathe (<see cref="pulseAmount"/> of its radius on a wave of
/// <see cref="pulseRate"/>) or ripple: with <see cref="rippleTo"/> beyond <see cref="radius"/> it grows from
/// one to the other once per cycle, fading out as it goes; with <see cref="once"/> it ripples a single time,
/// from the moment its object appears (a shock ring).
/// </summary>
public sealed class Halo : Behaviour
{
    /// <summary>Outer radius, world units.</summary>
    public float radius = 1f;
    /// <summary>Width of the band, world units; at or beyond the radius the halo is a filled disc.</summary>
    public float thickness = 0.2f;
    public Colour color = Colour.White;
    /// <summary>Where the halo lies relative to its object, world units.</summary>
    public Vector3 offset;
    /// <summary>Cycles per second of the breathing or the ripple.</summary>
    public float pulseRate;
    /// <summary>Radius swing of the breathing, as a share of the radius.</summary>
    public float pulseAmount;
    /// <summary>The radius a ripple grows to; at or below <see cref="radius"/> the halo does not ripple.</summary>
    public float rippleTo;
    /// <summary>Lights itself (1) or takes the scene's light (0).</summary>
    public float glow = 1f;
    /// <summary>A second band just outside the first, in a contrasting colour so the ring reads on any ground; fully clear draws none.</summary>
    public Colour edgeColor = Colour.Clear;
    /// <summary>Width of the edge band, world units.</summary>
    public float edgeWidth = 0.1f;
    /// <summary>Ripple a single time, starting when the object appears, then show nothing.</summary>
    public bool once;

    private double _appearedAt = double.NaN;

    public bool Ripples => rippleTo > radius && pulseRate > 0f;

    /// <summary>The halo at a moment: its outer radius and the opacity factor.</summary>
    public (float Radius, float Alpha) Sample(double time, float phase)
    {
        if (Ripples && once)
        {
            double since = double.IsNaN(_appearedAt) ? 0.0 : time - _appearedAt;
            float f = (float)Math.Clamp(since * pulseRate, 0.0, 1.0);
            return (radius + (rippleTo - radius) * f, 1f - f);
        }
        if (Ripples)
        {
            float f = LookWave.Fraction(time, pulseRate, phase);
            return (radius + (rippleTo - radius) * f, 1f - f);
        }
        return (radius * (1f + pulseAmount * LookWave.Sine(time, pulseRate, phase)), 1f);
    }

    protected internal override void OnCreate() => _appearedAt = Time.unscaledTime;

    /// <summary>True when the band is as wide as the halo: drawn as a disc.</summary>
    public bool IsDisc(float atRadius) => thickness >= atRadius;
}
