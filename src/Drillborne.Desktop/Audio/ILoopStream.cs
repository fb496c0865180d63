namespace Drillborne.Desktop.Audio;

/// <summary>A looping clip streamed to the device.</summary>
public interface ILoopStream : IDisposable
{
    bool IsPlaying { get; }

    /// <summary>Starts the loop from its beginning.</summary>
    void Play();

    /// <summary>Silences the loop at once.</summary>
    void Stop();

    /// <summary>Linear volume (0..1) and pitch factor.</summary>
    void Set(float volume, float pitch);

    /// <summary>Feeds the device the next stretch of the loop; called once a frame.</summary>
    void Update();
}
