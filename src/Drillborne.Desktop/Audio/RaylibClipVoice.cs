using Raylib_cs;

namespace Drillborne.Desktop.Audio;

/// <summary>A loaded raylib sound, or an alias of one that shares its samples.</summary>
public sealed class RaylibClipVoice : IClipVoice
{
    private readonly bool _alias;
    private bool _disposed;

    internal RaylibClipVoice(Sound sound, bool alias)
    {
        Sound = sound;
        _alias = alias;
    }

    internal Sound Sound { get; }

    public bool IsPlaying => !_disposed && Raylib.IsSoundPlaying(Sound);

    public void Play()
    {
        Raylib.StopSound(Sound);
        Raylib.PlaySound(Sound);
    }

    public void Stop() => Raylib.StopSound(Sound);

    public void Set(float volume, float pitch)
    {
        Raylib.SetSoundVolume(Sound, volume);
        Raylib.SetSoundPitch(Sound, pitch);
    }

    /// <summary>Unloads the sound; aliases must go before the sound they share.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopSound(Sound);
        if (_alias) Raylib.UnloadSoundAlias(Sound);
        else Raylib.UnloadSound(Sound);
    }
}
