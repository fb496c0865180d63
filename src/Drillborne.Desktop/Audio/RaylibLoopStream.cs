using System.Runtime.InteropServices;
using Raylib_cs;

namespace Drillborne.Desktop.Audio;

/// <summary>
/// A looping clip as a raylib music stream. raylib decodes a music stream from memory lazily, so the WAV
/// bytes are copied to native memory that lives as long as the stream.
/// </summary>
public sealed unsafe class RaylibLoopStream : ILoopStream
{
    private Music _music;
    private void* _data;

    private RaylibLoopStream(Music music, void* data)
    {
        _music = music;
        _data = data;
    }

    public bool IsPlaying { get; private set; }

    public static RaylibLoopStream? Open(byte[] wav)
    {
        void* data = NativeMemory.Alloc((nuint)wav.Length);
        wav.AsSpan().CopyTo(new Span<byte>(data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            return null;
        }
        music.Looping = true;
        return new RaylibLoopStream(music, data);
    }

    public void Play()
    {
        Raylib.StopMusicStream(_music);
        Raylib.PlayMusicStream(_music);
        IsPlaying = true;
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        Raylib.StopMusicStream(_music);
        IsPlaying = false;
    }

    public void Set(float volume, float pitch)
    {
        Raylib.SetMusicVolume(_music, volume);
        Raylib.SetMusicPitch(_music, pitch);
    }

    public void Update()
    {
        if (IsPlaying) Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        if (_data is null) return;
        Raylib.StopMusicStream(_music);
        Raylib.UnloadMusicStream(_music);
        NativeMemory.Free(_data);
        _data = null;
        IsPlaying = false;
    }
}
