namespace Drillborne.Desktop.Audio;

/// <summary>The sound device the audio adapter plays through: it loads clips and opens looping streams.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A one-shot clip loaded from WAV file bytes, ready to play; null when it cannot be loaded.</summary>
    IClipVoice? LoadClip(byte[] wav);

    /// <summary>Another voice of a loaded clip, sharing its samples, so the clip can sound over itself.</summary>
    IClipVoice AddVoice(IClipVoice clip);

    /// <summary>A seamlessly looping stream of a clip given as WAV file bytes; null when it cannot be streamed.</summary>
    ILoopStream? OpenLoop(byte[] wav);
}
