namespace Drillborne.Desktop.Audio;

/// <summary>
/// The game's sound clips, synthesised in code so the game ships no audio files. One-shot clips start and
/// end near silence (no clicks) and stay under half a second, the default length a sound source plays
/// for. Loop clips repeat seamlessly: their tones complete whole cycles over the loop and their noise is
/// cross-faded across the seam. Every clip is deterministic.
/// <para>
/// The mix is set here: each clip is scaled to its own peak level, well below full scale, and names how
/// many voices of it may sound at once, so a burst of one sound (a combo's breaks, a shower of coins) cannot
/// pile up into a wall of the same clip.
/// </para>
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>No clip peaks above this: every clip leaves room for the others it plays with.</summary>
    public const float MaxPeak = 0.7f;

    /// <summary>The device's gain over the whole mix, leaving headroom for many clips at once.</summary>
    public const float MasterGain = 0.8f;

    /// <summary>How a clip is made and mixed: its peak level (linear) and the most voices of it at once.</summary>
    /// <param name="BaseLevel">The voice volume the clip plays at with its mixer at 0 dB (see <see cref="MixerGain"/>).</param>
    /// <param name="FadeIn">Seconds over which a loop of the clip swells in when it starts.</param>
    /// <param name="Slow">Making the clip takes long enough that it is made in the background, never in a frame.</param>
    private sealed record Clip(Func<float[]> Make, bool Loop, float Peak, int Voices, float BaseLevel = 1f, float FadeIn = 0f, bool Slow = false);

    private static readonly Dictionary<string, Clip> Clips = new(StringComparer.Ordinal)
    {
        ["tap"] = new(Tap, false, 0.3f, 2),
        ["ui"] = new(Ui, false, 0.3f, 2),
        ["break"] = new(Break, false, 0.35f, 2),
        ["coin"] = new(Coin, false, 0.3f, 2),
        ["topgrade"] = new(TopGrade, false, 0.35f, 1),
        ["trap"] = new(TrapHit, false, 0.35f, 2),
        ["fuse"] = new(Fuse, false, 0.25f, 2),
        ["boom"] = new(Boom, false, 0.5f, 2),
        ["lowfuel"] = new(LowFuel, false, 0.35f, 1),
        ["rocket"] = new(Rocket, true, 0.3f, 1),
        ["engine"] = new(Engine, true, 0.22f, 1),
        // The music is made louder than it plays (base level -6 dB), so its mixers can lift it by up to 6 dB.
        ["music_menu"] = new(MusicComposer.MenuTheme, true, 0.4f, 1, BaseLevel: 0.5f, FadeIn: 2.5f, Slow: true),
        ["music_run"] = new(MusicComposer.RunTheme, true, 0.28f, 1, BaseLevel: 0.5f, FadeIn: 1.5f, Slow: true),
    };

    public static IEnumerable<string> Names => Clips.Keys;

    public static bool Has(string name) => Clips.ContainsKey(name);

    public static bool IsLoop(string name) => Clips.TryGetValue(name, out var c) && c.Loop;

    /// <summary>The most voices of a clip that sound at once (1 for a name the bank does not know).</summary>
    public static int MaxVoices(string name) => Clips.TryGetValue(name, out var c) ? c.Voices : 1;

    /// <summary>The voice volume a clip plays at before its source's volume and its mixer (1 for most clips).</summary>
    public static float BaseLevel(string name) => Clips.TryGetValue(name, out var c) ? c.BaseLevel : 1f;

    /// <summary>Seconds over which a loop of the clip fades in when it starts (0: at once).</summary>
    public static float FadeIn(string name) => Clips.TryGetValue(name, out var c) ? c.FadeIn : 0f;

    /// <summary>The clips that are made in the background ahead of their first use, as they take a while.</summary>
    public static IEnumerable<string> SlowNames => Clips.Where(c => c.Value.Slow).Select(c => c.Key);

    /// <summary>The peak level a clip is scaled to (0 for a name the bank does not know).</summary>
    public static float Peak(string name) => Clips.TryGetValue(name, out var c) ? c.Peak : 0f;

    /// <summary>The clip's samples (-1..1), scaled to its peak level, or null for a name the bank does not know.</summary>
    public static float[]? Samples(string name) => Clips.TryGetValue(name, out var c) ? Normalise(c.Make(), c.Peak) : null;

    /// <summary>The clip as WAV file bytes, or null for a name the bank does not know.</summary>
    public static byte[]? WavBytes(string name)
    {
        var samples = Samples(name);
        return samples is null ? null : Wav.Pcm16Mono(samples, SampleRate);
    }

    // ---- the clips -----------------------------------------------------------------------

    /// <summary>A short bright click: the drill tapping rock.</summary>
    private static float[] Tap()
    {
        var noise = new Noise(11);
        return Render(0.06f, t =>
        {
            float body = MathF.Sin(Tau * 1700f * t) * 0.6f + noise.Next() * 0.4f * MathF.Exp(-t / 0.003f);
            return body * Attack(t, 0.001f) * MathF.Exp(-t / 0.012f);
        });
    }

    /// <summary>A soft, low click for menu controls.</summary>
    private static float[] Ui() => Render(0.08f, t =>
        (MathF.Sin(Tau * 660f * t) * 0.7f + MathF.Sin(Tau * 990f * t) * 0.3f) * Attack(t, 0.002f) * MathF.Exp(-t / 0.018f));

    /// <summary>A crunch: a noise burst whose brightness falls away, over a dropping thump.</summary>
    private static float[] Break()
    {
        var noise = new Noise(23);
        var crackle = new Noise(29);
        float lp = 0f;
        float phase = 0f;
        return Render(0.42f, t =>
        {
            float cutoff = 400f + 3100f * MathF.Exp(-t / 0.07f);
            lp += OnePole(cutoff) * (noise.Next() - lp);
            float grit = t < 0.15f && crackle.Next() > 0.93f ? crackle.Next() * 0.8f : 0f;
            phase += Tau * (50f + 60f * MathF.Exp(-t / 0.05f)) / SampleRate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t / 0.06f);
            return ((lp * 2.2f + grit) * MathF.Exp(-t / 0.09f) + thump * 0.9f) * Attack(t, 0.002f);
        });
    }

    /// <summary>A bright two-note blip, B5 then E6; it fits the 0.3 s its sound source plays for.</summary>
    private static float[] Coin() => Render(0.28f, t =>
    {
        const float split = 0.07f;
        if (t < split) return SoftSquare(987.77f, t) * Attack(t, 0.003f) * (1f - Attack(t - split + 0.004f, 0.004f));
        float u = t - split;
        return SoftSquare(1318.51f, u) * Attack(u, 0.002f) * MathF.Exp(-u / 0.06f);
    });

    /// <summary>Driving into a trap: a dull knock with a short scrape of grit.</summary>
    private static float[] TrapHit()
    {
        var noise = new Noise(61);
        float lp = 0f, phase = 0f;
        return Render(0.3f, t =>
        {
            lp += OnePole(900f) * (noise.Next() - lp);
            phase += Tau * (90f + 80f * MathF.Exp(-t / 0.03f)) / SampleRate;
            return (MathF.Sin(phase) * MathF.Exp(-t / 0.07f) + lp * 1.6f * MathF.Exp(-t / 0.05f)) * Attack(t, 0.002f);
        });
    }

    /// <summary>A lit fuse: a hiss with crackles, flaring up and dying away within the half second it plays.</summary>
    private static float[] Fuse()
    {
        var noise = new Noise(67);
        var crackle = new Noise(71);
        float hp = 0f, prev = 0f;
        return Render(0.46f, t =>
        {
            float n = noise.Next();
            hp = 0.9f * (hp + n - prev);
            prev = n;
            float pop = crackle.Next() > 0.985f ? 0.9f : 0f;
            float swell = Attack(t, 0.05f) * MathF.Exp(-t / 0.35f);
            return (hp * 0.8f * (0.8f + 0.2f * MathF.Sin(Tau * 23f * t)) + pop) * swell;
        });
    }

    /// <summary>An explosion: a sharp crack into a deep, falling rumble.</summary>
    private static float[] Boom()
    {
        var noise = new Noise(73);
        float lp = 0f, phase = 0f;
        return Render(0.48f, t =>
        {
            float cutoff = 250f + 4000f * MathF.Exp(-t / 0.03f);
            lp += OnePole(cutoff) * (noise.Next() - lp);
            phase += Tau * (38f + 70f * MathF.Exp(-t / 0.06f)) / SampleRate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t / 0.16f);
            return (lp * 2.5f * MathF.Exp(-t / 0.14f) + thump) * Attack(t, 0.001f);
        });
    }

    /// <summary>A rising arpeggio, C5 E5 G5 C6, for an upgrade bought.</summary>
    private static float[] TopGrade() => Render(0.48f, t =>
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        float sum = 0f;
        for (int n = 0; n < notes.Length; n++)
        {
            float u = t - n * 0.08f;
            if (u < 0f) break;
            float level = n == notes.Length - 1 ? 1f : 0.75f;
            sum += Triangle(notes[n], u) * level * Attack(u, 0.004f) * MathF.Exp(-u / 0.12f);
        }
        return sum * 0.6f;
    });

    /// <summary>
    /// The low-fuel warning: two round beeps falling from A5 to E5. They sit well above the engine's hum, so
    /// they carry over it, and have few overtones and soft edges, so they warn without hurting.
    /// </summary>
    private static float[] LowFuel() => Render(0.36f, t =>
    {
        const float first = 880f, second = 659.26f;
        const float length = 0.14f, gap = 0.04f;
        static float Beep(float f, float u) =>
            u < 0f || u > length ? 0f
            : (MathF.Sin(Tau * f * u) + 0.25f * MathF.Sin(Tau * 2 * f * u) + 0.08f * MathF.Sin(Tau * 3 * f * u))
              * Attack(u, 0.006f) * Attack(length - u, 0.025f);
        return Beep(first, t) + Beep(second, t - length - gap);
    });

    /// <summary>The booster's rumble, two seconds that loop: deep filtered noise over a low throb.</summary>
    private static float[] Rocket()
    {
        const float seconds = 2f;
        var noise = new Noise(41);
        float low = 0f, mid = 0f;
        var rumble = LoopingNoise(seconds, 0.25f, () =>
        {
            float n = noise.Next();
            low += OnePole(180f) * (n - low);
            mid += OnePole(1200f) * (n - mid);
            return low * 3.2f + (mid - low) * 0.35f;
        });
        return Loop(seconds, (i, t) =>
        {
            // 60 Hz and 7 Hz complete whole cycles in two seconds, so the seam is continuous.
            float throb = MathF.Sin(Tau * 60f * t) * 0.25f;
            float swell = 1f + 0.2f * MathF.Sin(Tau * 7f * t);
            return (rumble[i] + throb) * swell;
        });
    }

    /// <summary>The vehicle's engine hum, one second that loops: a 58 Hz tone with harmonics and a firing flutter.</summary>
    private static float[] Engine()
    {
        const float seconds = 1f;
        var noise = new Noise(53);
        float lp = 0f;
        var hiss = LoopingNoise(seconds, 0.2f, () =>
        {
            lp += OnePole(900f) * (noise.Next() - lp);
            return lp;
        });
        return Loop(seconds, (i, t) =>
        {
            const float f = 58f;
            float tone = MathF.Sin(Tau * f * t) + 0.5f * MathF.Sin(Tau * 2 * f * t) + 0.35f * MathF.Sin(Tau * 3 * f * t)
                + 0.2f * MathF.Sin(Tau * 4 * f * t) + 0.1f * MathF.Sin(Tau * 6 * f * t);
            float flutter = 1f + 0.25f * MathF.Sin(Tau * 29f * t);
            return tone * flutter * 0.5f + hiss[i] * 0.6f;
        });
    }

    // ---- building blocks -------------------------------------------------------------------

    private const float Tau = MathF.PI * 2f;

    /// <summary>Samples of f(t) over a duration, with a short fade at the end.</summary>
    private static float[] Render(float seconds, Func<float, float> f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = f(i / (float)SampleRate);
        int fade = Math.Min(n, SampleRate / 200);
        for (int i = 0; i < fade; i++) s[n - 1 - i] *= i / (float)fade;
        return s;
    }

    /// <summary>Samples of a loop: f receives the sample index and the time; no fades, the loop must close by itself.</summary>
    private static float[] Loop(float seconds, Func<int, float, float> f)
    {
        int n = (int)(seconds * SampleRate);
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = f(i, i / (float)SampleRate);
        return s;
    }

    /// <summary>
    /// A noise bed that repeats seamlessly: it runs past the loop's end by the cross-fade length, and that
    /// overhang is faded into the start with equal power, so the last sample flows into the first.
    /// </summary>
    private static float[] LoopingNoise(float seconds, float crossFadeSeconds, Func<float> next)
    {
        int n = (int)(seconds * SampleRate);
        int x = (int)(crossFadeSeconds * SampleRate);
        var raw = new float[n + x];
        for (int i = 0; i < raw.Length; i++) raw[i] = next();
        var s = new float[n];
        Array.Copy(raw, s, n);
        for (int i = 0; i < x; i++)
        {
            float a = i / (float)x;
            s[i] = raw[i] * MathF.Sqrt(a) + raw[n + i] * MathF.Sqrt(1f - a);
        }
        return s;
    }

    private static float[] Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-6f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    private static float Attack(float t, float seconds) => t <= 0f ? 0f : t >= seconds ? 1f : t / seconds;

    private static float OnePole(float cutoffHz) => 1f - MathF.Exp(-Tau * cutoffHz / SampleRate);

    private static float SoftSquare(float f, float t) =>
        MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 3 * f * t) + 0.12f * MathF.Sin(Tau * 5 * f * t);

    private static float Triangle(float f, float t)
    {
        float p = f * t - MathF.Floor(f * t);
        return 4f * MathF.Abs(p - 0.5f) - 1f;
    }

    /// <summary>A small deterministic noise source (xorshift), uniform in -1..1.</summary>
    internal sealed class Noise(uint seed)
    {
        private uint _state = seed * 2654435761u | 1u;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state >> 8) / (float)(1 << 23) - 1f;
        }
    }
}
