using Drillborne.Desktop.Audio;

namespace Drillborne.Desktop.Tests.Support;

/// <summary>An audio output that keeps what would sound: every voice and loop it handed out, with their state.</summary>
public sealed class FakeAudioOutput : IAudioOutput
{
    public List<FakeVoice> Voices { get; } = new();
    public List<FakeVoice> Loops { get; } = new();
    public bool Disposed { get; private set; }

    /// <summary>When set, loading a clip fails as a broken device would.</summary>
    public bool FailLoads { get; set; }

    public IEnumerable<FakeVoice> Playing(string clip) => Voices.Where(v => v.Clip == clip && v.IsPlaying);

    public IClipVoice? LoadClip(byte[] wav) => FailLoads ? null : Add(new FakeVoice(ClipOf(wav)));

    public IClipVoice AddVoice(IClipVoice clip) => Add(new FakeVoice(((FakeVoice)clip).Clip));

    public ILoopStream? OpenLoop(byte[] wav)
    {
        var loop = new FakeVoice(ClipOf(wav));
        Loops.Add(loop);
        return loop;
    }

    public void Dispose() => Disposed = true;

    private FakeVoice Add(FakeVoice voice)
    {
        Voices.Add(voice);
        return voice;
    }

    private readonly Dictionary<string, byte[]> _bank = new(StringComparer.Ordinal);

    /// <summary>The bank's clip these WAV bytes are (each clip made once per output, the slow music last).</summary>
    private string ClipOf(byte[] wav) =>
        SoundBank.Names.OrderBy(n => SoundBank.SlowNames.Contains(n))
            .FirstOrDefault(n => Bytes(n).AsSpan().SequenceEqual(wav)) ?? "?";

    private byte[] Bytes(string name)
    {
        if (!_bank.TryGetValue(name, out var b)) _bank[name] = b = SoundBank.WavBytes(name)!;
        return b;
    }
}
