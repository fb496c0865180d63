namespace Drillborne.Desktop.Audio;

/// <summary>One playable instance of a one-shot clip.</summary>
public interface IClipVoice : IDisposable
{
    bool IsPlaying { get; }

    /// <summary>Plays the clip from its start.</summary>
    void Play();

    /// <summary>Silences the voice at once.</summary>
    void Stop();

    /// <summary>Linear volume (0..1) and pitch factor for what plays now and next.</summary>
    void Set(float volume, float pitch);
}
