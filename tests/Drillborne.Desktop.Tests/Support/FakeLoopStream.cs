/*
 * Stands in for a music loop without sound, recording its play count, last volume and whether it
 * is playing or disposed.
 */
using Drillborne.Desktop.Audio;

namespace Drillborne.Desktop.Tests.Support;

/// <summary>A loop of <see cref="FakeAudioOutput"/>.</summary>
public sealed class FakeLoopStream(string clip) : ILoopStream
{
    public string Clip { get; } = clip;
    public bool IsPlaying { get; private set; }
    public int Plays { get; private set; }
    public float Volume { get; private set; } = 1f;
    public bool Disposed { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Plays++;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>
    /// Pitch is accepted for the interface but not recorded.
    /// </summary>
    public void Set(float volume, float pitch) => Volume = volume;

    public void Update() { }

    /// <summary>
    /// Disposing also ends playback, so IsPlaying is false afterwards.
    /// </summary>
    public void Dispose()
    {
        IsPlaying = false;
        Disposed = true;
    }
}
