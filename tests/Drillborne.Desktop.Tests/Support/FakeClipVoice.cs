using Drillborne.Desktop.Audio;

namespace Drillborne.Desktop.Tests.Support;

/// <summary>A voice of <see cref="FakeAudioOutput"/>: it plays until stopped or until the test ends it.</summary>
public sealed class FakeClipVoice(string clip) : IClipVoice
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

    public void Dispose()
    {
        IsPlaying = false;
        Disposed = true;
    }
}
