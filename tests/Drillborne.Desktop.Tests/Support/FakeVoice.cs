using Drillborne.Desktop.Audio;

namespace Drillborne.Desktop.Tests.Support;

/// <summary>
/// A voice or loop of <see cref="FakeAudioOutput"/>: it keeps its settings and plays until it is stopped,
/// or, for a one-shot, until the test says it has played to its end.
/// </summary>
public sealed class FakeVoice(string clip) : IClipVoice, ILoopStream
{
    public string Clip { get; } = clip;
    public bool IsPlaying { get; private set; }
    public int Plays { get; private set; }
    public float Volume { get; private set; } = 1f;
    public float Pitch { get; private set; } = 1f;
    public bool Disposed { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Plays++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>The clip has played to its end.</summary>
    public void Finish() => IsPlaying = false;

    public void Set(float volume, float pitch)
    {
        Volume = volume;
        Pitch = pitch;
    }

    public void Update() { }

    public void Dispose()
    {
        IsPlaying = false;
        Disposed = true;
    }
}
