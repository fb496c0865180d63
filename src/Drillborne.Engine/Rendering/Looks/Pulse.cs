namespace Drillborne.Engine;

/// <summary>
/// A look that makes the shapes on its object breathe: their size swings by <see cref="scale"/> (a share of
/// the size), their opacity by <see cref="alpha"/>, and their colour toward <see cref="tint"/> by up to
/// <see cref="tintAmount"/>, all on one wave of <see cref="rate"/> cycles per second.
/// </summary>
public sealed class Pulse : Component
{
    /// <summary>Cycles per second.</summary>
    public float rate = 1f;
    /// <summary>Size swing as a share of the size (0.05 grows and shrinks by 5 %).</summary>
    public float scale;
    /// <summary>Opacity swing as a share of the opacity.</summary>
    public float alpha;
    /// <summary>The colour the shape leans toward at the top of each beat.</summary>
    public Colour tint = Colour.White;
    /// <summary>How far (0 to 1) the colour moves toward <see cref="tint"/> at the top of a beat; it stays put at the bottom.</summary>
    public float tintAmount;
    public bool enabled = true;

    /// <summary>The pulse at a moment: the size factor, the opacity factor and the share of the tint mixed in.</summary>
    public PulseSample Sample(double time, float phase)
    {
        if (!enabled) return PulseSample.Rest;
        float wave = LookWave.Sine(time, rate, phase);
        float up = 0.5f + 0.5f * wave;
        return new PulseSample(1f + scale * wave, Math.Clamp(1f - alpha * (1f - up), 0f, 1f), Math.Clamp(tintAmount * up, 0f, 1f));
    }
}

/// <summary>One moment of a <see cref="Pulse"/>: multiply the size by <see cref="Scale"/> and the opacity by <see cref="Alpha"/>, mix <see cref="Tint"/> of the tint colour in.</summary>
public readonly record struct PulseSample(float Scale, float Alpha, float Tint)
{
    public static readonly PulseSample Rest = new(1f, 1f, 0f);
}
