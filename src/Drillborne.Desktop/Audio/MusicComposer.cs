namespace Drillborne.Desktop.Audio;

/// <summary>
/// The game's two pieces of music, written out note by note and synthesised here: a calm one for the menu
/// (80 beats a minute, 24 s) and a driving one for the run (120 beats a minute, 16 s). Each is a whole
/// number of bars, and every note that rings past the loop's end is folded back onto its start, so the
/// piece repeats without a seam and without a click.
/// </summary>
public static class MusicComposer
{
    private const float Tau = MathF.PI * 2f;
    private const int Rate = SoundBank.SampleRate;

    /// <summary>The menu's piece: soft pads and a slow bell melody over a gentle bass, four chords of two bars each.</summary>
    public static float[] MenuTheme()
    {
        const float beat = 0.75f;
        var song = new Song(32 * beat);
        // Cmaj7, Am7, Fmaj7, G6: the pad's voicing, the bass root and fifth.
        int[][] pads = [[60, 64, 67, 71], [57, 60, 64, 67], [53, 57, 60, 64], [55, 59, 62, 64]];
        int[] roots = [48, 45, 41, 43];
        int[] melody = [0, 2, 1, 3, 2, 1, 3, -1];
        for (int c = 0; c < 4; c++)
        {
            float at = c * 8 * beat;
            foreach (var m in pads[c]) song.Pad(at, 8 * beat, Hz(m), 0.11f);
            song.Bass(at, 3.5f * beat, Hz(roots[c] - 12), 0.32f, decay: 1.2f);
            song.Bass(at + 4 * beat, 3.5f * beat, Hz(roots[c] - 5), 0.24f, decay: 1.2f);
            for (int b = 0; b < 8; b++)
            {
                if (melody[b] < 0) continue;
                song.Bell(at + b * beat, Hz(pads[c][melody[b]] + 12), b % 4 == 0 ? 0.2f : 0.14f);
            }
        }
        return song.Samples;
    }

    /// <summary>The run's piece: a four-on-the-floor pulse, off-beat hats, a running bass and a plucked arpeggio.</summary>
    public static float[] RunTheme()
    {
        const float beat = 0.5f;
        var song = new Song(32 * beat);
        // Am, F, C, G.
        int[][] chords = [[57, 60, 64], [53, 57, 60], [55, 60, 64], [55, 59, 62]];
        int[] roots = [45, 41, 48, 43];
        int[] arp = [0, 1, 2, 1, 0, 2, 1, 2];
        for (int c = 0; c < 4; c++)
        {
            float at = c * 8 * beat;
            foreach (var m in chords[c]) song.Pad(at, 8 * beat, Hz(m), 0.05f);
            for (int e = 0; e < 16; e++)
            {
                float t = at + e * beat * 0.5f;
                int note = roots[c] - 12 + (e % 4 == 3 ? 12 : 0);
                song.Bass(t, beat * 0.42f, Hz(note), 0.3f, decay: 0.16f, bright: true);
                song.Pluck(t, Hz(chords[c][arp[e % 8]] + 12), e % 2 == 0 ? 0.13f : 0.09f);
                if (e % 2 == 1) song.Hat(t, 0.07f);
            }
            for (int b = 0; b < 8; b++) song.Kick(at + b * beat, 0.55f);
        }
        return song.Samples;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>A loop being written: notes are added into it, and what rings past its end wraps to its start.</summary>
    private sealed class Song(float seconds)
    {
        public float[] Samples { get; } = new float[(int)(seconds * Rate)];
        private readonly SoundBank.Noise _noise = new(97);

        private void Add(float start, float length, Func<float, float> f)
        {
            int from = (int)(start * Rate);
            int count = (int)(length * Rate);
            var s = Samples;
            for (int i = 0; i < count; i++) s[(from + i) % s.Length] += f(i / (float)Rate);
        }

        /// <summary>A held chord tone: slow swell, two slightly detuned voices, a long soft release.</summary>
        public void Pad(float start, float length, float f, float level)
        {
            const float attack = 0.6f, release = 1.2f;
            Add(start, length + release, t =>
            {
                float env = MathF.Min(1f, t / attack) * (t <= length ? 1f : 1f - (t - length) / release);
                env *= env;
                float tone = MathF.Sin(Tau * f * t) + 0.6f * MathF.Sin(Tau * f * 1.004f * t) + 0.2f * MathF.Sin(Tau * 2f * f * t);
                return tone * env * level;
            });
        }

        /// <summary>A soft bell: a pure tone with a faint inharmonic shimmer, fading over two seconds.</summary>
        public void Bell(float start, float f, float level) => Add(start, 2.4f, t =>
        {
            float env = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t / 0.55f) * MathF.Min(1f, (2.4f - t) / 0.2f);
            return (MathF.Sin(Tau * f * t) + 0.18f * MathF.Sin(Tau * 2.76f * f * t) * MathF.Exp(-t / 0.2f)) * env * level;
        });

        /// <summary>A bass note, round or (bright) with a few more overtones, fading at its own rate.</summary>
        public void Bass(float start, float length, float f, float level, float decay, bool bright = false) => Add(start, length + 0.03f, t =>
        {
            float env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t / decay) * MathF.Min(1f, (length + 0.03f - t) / 0.03f);
            float tone = MathF.Sin(Tau * f * t) + 0.3f * MathF.Sin(Tau * 2f * f * t);
            if (bright) tone += 0.15f * MathF.Sin(Tau * 3f * f * t) + 0.07f * MathF.Sin(Tau * 4f * f * t);
            return tone * env * level;
        });

        /// <summary>A short plucked note with the odd overtones of a soft triangle.</summary>
        public void Pluck(float start, float f, float level) => Add(start, 0.4f, t =>
        {
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / 0.09f) * MathF.Min(1f, (0.4f - t) / 0.05f);
            return (MathF.Sin(Tau * f * t) + 0.11f * MathF.Sin(Tau * 3f * f * t) + 0.04f * MathF.Sin(Tau * 5f * f * t)) * env * level;
        });

        /// <summary>A kick: a sine falling from 110 Hz to 45 Hz under a quick decay.</summary>
        public void Kick(float start, float level)
        {
            float phase = 0f;
            Add(start, 0.3f, t =>
            {
                phase += Tau * (45f + 65f * MathF.Exp(-t / 0.03f)) / Rate;
                float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.09f) * MathF.Min(1f, (0.3f - t) / 0.05f);
                return MathF.Sin(phase) * env * level;
            });
        }

        /// <summary>A closed hat: a very short burst of high noise.</summary>
        public void Hat(float start, float level)
        {
            float prev = 0f, hp = 0f;
            Add(start, 0.08f, t =>
            {
                float n = _noise.Next();
                hp = 0.7f * (hp + n - prev);
                prev = n;
                float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.018f) * MathF.Min(1f, (0.08f - t) / 0.02f);
                return hp * env * level;
            });
        }
    }
}
