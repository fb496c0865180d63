using System.Numerics;

namespace Drillborne.Engine;

/// <summary>
/// The shared timing of the looks: a sine of a rate in cycles per second, shifted by where the object
/// stands so that neighbouring copies of one template do not throb in step.
/// </summary>
public static class LookWave
{
    /// <summary>A phase in cycles taken from a world position (a fixed, irregular mix of x and z).</summary>
    public static float PhaseAt(Vector3 position) => position.X * 0.27f + position.Z * 0.05f;

    /// <summary>sin(2π (rate · time + phase)), from −1 to 1; 0 for a rate of 0 or less.</summary>
    public static float Sine(double time, float rate, float phase)
    {
        if (!(rate > 0f)) return 0f;
        double cycles = time * rate + phase;
        return (float)Math.Sin(2.0 * Math.PI * (cycles - Math.Floor(cycles)));
    }

    /// <summary>How far through its current cycle a wave is, from 0 to 1 (0 for a rate of 0 or less).</summary>
    public static float Fraction(double time, float rate, float phase)
    {
        if (!(rate > 0f)) return 0f;
        double cycles = time * rate + phase;
        return (float)(cycles - Math.Floor(cycles));
    }
}
