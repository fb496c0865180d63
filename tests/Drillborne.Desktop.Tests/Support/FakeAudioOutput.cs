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

    /// <summary>The bank's clip these WAV bytes are.</summary>
    private static string ClipOf(byte[] wav) =>
        SoundBank.Names.FirstOrDefault(n => SoundBank.WavBytes(n)!.AsSpan().SequenceEqual(wav)) ?? "?";
}
