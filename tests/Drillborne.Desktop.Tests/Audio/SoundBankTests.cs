using System.Buffers.Binary;
using System.Text;
using Drillborne.Desktop.Audio;

namespace Drillborne.Desktop.Tests.Audio;

public class SoundBankTests
{
    /// <summary>What a WAV file's header says, read back independently of the writer.</summary>
    private sealed record WavInfo(int Format, int Channels, int Rate, int ByteRate, int BlockAlign, int Bits, int DataBytes, short[] Samples);

    private static WavInfo Read(byte[] wav)
    {
        Assert.True(wav.Length >= 44, "a header is there");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        int data = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, data);
        var samples = new short[data / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2));
        return new WavInfo(
            BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)),
            BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)),
            BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)),
            BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)),
            BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)),
            BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)),
            data,
            samples);
    }

    [Fact]
    public void WavHeaderDescribes16BitMonoPcmAndTheDataFollows()
    {
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f];
        var info = Read(Wav.Pcm16Mono(samples, 22050));
        Assert.Equal(1, info.Format);
        Assert.Equal(1, info.Channels);
        Assert.Equal(22050, info.Rate);
        Assert.Equal(44100, info.ByteRate);
        Assert.Equal(2, info.BlockAlign);
        Assert.Equal(16, info.Bits);
        Assert.Equal(samples.Length * 2, info.DataBytes);
        // Out-of-range values are clipped to full scale, not wrapped around.
        Assert.Equal([0, 16384, -16384, 32767, -32767, 32767, -32767], info.Samples.Select(s => (int)s).ToArray());
    }

    [Fact]
    public void AnEmptyClipIsAValidFileWithNoData() => Assert.Equal(0, Read(Wav.Pcm16Mono([], 44100)).DataBytes);

    public static TheoryData<string> Names => new(SoundBank.Names);

    [Fact]
    public void TheBankHasEveryClipTheGameAsksFor()
    {
        foreach (var name in new[] { "tap", "break", "coin", "topgrade", "rocket", "engine", "ui", "trap", "fuse", "boom", "lowfuel" })
            Assert.True(SoundBank.Has(name), name);
        Assert.True(SoundBank.IsLoop("rocket"));
        Assert.True(SoundBank.IsLoop("engine"));
        Assert.False(SoundBank.IsLoop("tap"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Tap")]
    [InlineData("explosion")]
    public void UnknownNamesHaveNoClip(string name)
    {
        Assert.False(SoundBank.Has(name));
        Assert.Null(SoundBank.Samples(name));
        Assert.Null(SoundBank.WavBytes(name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryClipIsAnAudibleUnclippedWavAtTheBankRate(string name)
    {
        var info = Read(SoundBank.WavBytes(name)!);
        Assert.Equal(SoundBank.SampleRate, info.Rate);
        Assert.Equal(1, info.Channels);
        int peak = info.Samples.Max(s => Math.Abs((int)s));
        // Each clip peaks at the level the bank gives it, audible and well short of full scale.
        Assert.InRange(SoundBank.Peak(name), 0.1f, SoundBank.MaxPeak);
        Assert.InRange(peak, (int)(SoundBank.Peak(name) * 32767) - 1, (int)(SoundBank.Peak(name) * 32767) + 1);
        Assert.Equal(SoundBank.Samples(name)!.Length * 2, info.DataBytes);
    }

    [Theory]
    [InlineData("tap", 0.03, 0.1)]
    [InlineData("ui", 0.03, 0.1)]
    [InlineData("break", 0.2, 0.5)]
    [InlineData("coin", 0.15, 0.5)]
    [InlineData("topgrade", 0.3, 0.5)]
    [InlineData("lowfuel", 0.25, 0.5)]
    public void OneShotsFitTheDefaultSourceLengthAndStartAndEndSilently(string name, double minSeconds, double maxSeconds)
    {
        var s = SoundBank.Samples(name)!;
        Assert.InRange(s.Length / (double)SoundBank.SampleRate, minSeconds, maxSeconds);
        // No click at either end: the clip starts and stops at silence and ramps in over its first samples.
        Assert.InRange(MathF.Abs(s[0]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(s[^1]), 0f, 0.02f);
        Assert.All(s.Take(4), v => Assert.InRange(MathF.Abs(v), 0f, 0.1f));
    }

    [Theory]
    [InlineData("rocket", 2.0)]
    [InlineData("engine", 1.0)]
    [InlineData("music_menu", 24.0)]
    [InlineData("music_run", 16.0)]
    public void LoopsLastTheirPeriodAndCloseWithoutAJump(string name, double seconds)
    {
        var s = SoundBank.Samples(name)!;
        Assert.Equal((int)(seconds * SoundBank.SampleRate), s.Length);
        // The step from the last sample back to the first must look like any other step in the clip.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        float typicalLarge = steps[(int)(steps.Length * 0.99)];
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= typicalLarge, $"seam step {seam} exceeds the clip's 99th-percentile step {typicalLarge}");
        // And the loop keeps going: its last tenth is not silence.
        Assert.True(s.TakeLast(s.Length / 10).Max(MathF.Abs) > 0.1f);
    }

    /// <summary>Power of one frequency over a stretch of samples (Goertzel).</summary>
    private static double Power(ReadOnlySpan<float> s, double hz)
    {
        double k = 2 * Math.Cos(2 * Math.PI * hz / SoundBank.SampleRate), a = 0, b = 0;
        foreach (var v in s) (a, b) = (v + k * a - b, a);
        return a * a + b * b - k * a * b;
    }

    /// <summary>The strongest frequency of a stretch, searched from 50 Hz to 4 kHz in 5 Hz steps.</summary>
    private static double Dominant(ReadOnlySpan<float> s)
    {
        double best = 0, at = 0;
        for (double hz = 50; hz <= 4000; hz += 5)
        {
            double p = Power(s, hz);
            if (p > best) (best, at) = (p, hz);
        }
        return at;
    }

    [Fact]
    public void TheLowFuelWarningIsTwoDistinctTonesClearOfTheEngineHum()
    {
        var beep = SoundBank.Samples("lowfuel")!;
        var half = beep.Length / 2;
        double first = Dominant(beep.AsSpan(0, half)), second = Dominant(beep.AsSpan(half));
        // Two tones, at least a whole tone apart, in the band the ear hears best and far from harsh highs.
        Assert.True(Math.Abs(first - second) / Math.Min(first, second) > 0.12, $"tones at {first} Hz and {second} Hz");
        Assert.All(new[] { first, second }, hz => Assert.InRange(hz, 500, 1500));
        // The engine's hum has its energy below them: where the beep sits, the hum is at least 20 dB weaker.
        var engine = SoundBank.Samples("engine")![..half];
        double engineOwn = Power(engine, Dominant(engine));
        Assert.All(new[] { first, second }, hz => Assert.True(Power(engine, hz) < engineOwn / 100, $"engine is loud at {hz} Hz"));
        // And it is a beep, not a chord: a quiet gap parts the tones.
        var rms = Enumerable.Range(0, beep.Length / 441).Select(i => Math.Sqrt(beep.Skip(i * 441).Take(441).Average(v => v * v))).ToList();
        int loudest = rms.IndexOf(rms.Max());
        Assert.Contains(rms.Skip(2).Take(rms.Count - 4), r => r < rms[loudest] / 10);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ClipsAreTheSameEveryTime(string name) => Assert.Equal(SoundBank.WavBytes(name), SoundBank.WavBytes(name));

    [Fact]
    public void ClipsSoundDifferentFromEachOther()
    {
        var bytes = SoundBank.Names.Select(n => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(SoundBank.WavBytes(n)!))).ToList();
        Assert.Equal(bytes.Count, bytes.Distinct().Count());
    }
}
