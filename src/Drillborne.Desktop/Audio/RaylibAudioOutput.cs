using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Audio;

/// <summary>
/// raylib's audio device: opened at the mix's master gain, with the mix ceiling as the last stage of the
/// mixed output, so the device never receives a sample at full scale.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    private bool _closed;

    private RaylibAudioOutput() { }

    /// <summary>Opens the audio device; null (after one information line) when there is none.</summary>
    public static RaylibAudioOutput? Open(ILog log)
    {
        // Streams get room for several frames of audio, so a slow frame does not starve a loop.
        Raylib.SetAudioStreamBufferSizeDefault(4096);
        // Without a sound card ALSA would print its search for one; the line below says all there is to say.
        AlsaErrorSilencer.Install();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("audio: no device, running silently");
            return null;
        }
        Raylib.SetMasterVolume(SoundBank.MasterGain);
        Raylib.AttachAudioMixedProcessor(&LimitMix);
        return new RaylibAudioOutput();
    }

    public IClipVoice? LoadClip(byte[] wav)
    {
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave)) return null;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return Raylib.IsSoundValid(sound) ? new RaylibClipVoice(sound, alias: false) : null;
    }

    public IClipVoice AddVoice(IClipVoice clip) =>
        new RaylibClipVoice(Raylib.LoadSoundAlias(((RaylibClipVoice)clip).Sound), alias: true);

    public ILoopStream? OpenLoop(byte[] wav) => RaylibLoopStream.Open(wav);

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        Raylib.DetachAudioMixedProcessor(&LimitMix);
        Raylib.CloseAudioDevice();
    }

    /// <summary>raylib hands the mixed output here on its audio thread: interleaved stereo float frames.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void LimitMix(void* buffer, uint frames)
    {
        MixCeiling.Apply(new Span<float>(buffer, (int)frames * 2));
    }
}
