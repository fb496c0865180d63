namespace Drillborne.Desktop.Audio;

/// <summary>
/// The last stage of the mix: samples below the knee pass unchanged; louder ones bend smoothly toward the
/// ceiling and never reach it, so however many sounds meet at one moment the output stays below full scale.
/// The clip levels and the master gain keep ordinary play under the knee; this only catches rare peaks.
/// It holds no state, so it can run on the audio thread sample by sample.
/// </summary>
public static class MixCeiling
{
    /// <summary>Level up to which samples pass untouched (about -4.4 dBFS).</summary>
    public const float Knee = 0.6f;

    /// <summary>Level no sample reaches (about -0.2 dBFS).</summary>
    public const float Ceiling = 0.98f;

    /// <summary>One sample through the ceiling: continuous and with a continuous slope at the knee, odd, rising.</summary>
    public static float Apply(float x)
    {
        if (float.IsNaN(x)) return 0f;
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        const float room = Ceiling - Knee;
        float bent = Knee + room * MathF.Tanh((a - Knee) / room);
        // tanh rounds to exactly 1 for large arguments; keep the output strictly inside the ceiling.
        bent = MathF.Min(bent, MathF.BitDecrement(Ceiling));
        return x < 0f ? -bent : bent;
    }

    public static void Apply(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = Apply(samples[i]);
    }
}
