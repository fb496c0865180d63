using System.Runtime.InteropServices;
using Drillborne.Engine;
using Raylib_cs;

namespace Drillborne.Desktop.Audio;

/// <summary>
/// Plays the world's sound sources through raylib. Every frame it follows each source: a rise of its
/// play count starts the clip (overlapping plays of one clip use sound aliases), pitch and volume follow
/// the source and its mixer group, a source that stops playing (or is hidden or destroyed) is silenced,
/// and looping sources play a seamless stream. Without an audio device it does nothing.
/// </summary>
public sealed class AudioAdapter : IDisposable
{
    private const int MaxVoicesPerClip = 8;

    private readonly ILog _log;
    private readonly bool _ready;
    private readonly Dictionary<string, ClipVoices?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, SourceState> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SoundSource> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _gone = new();
    private readonly List<SoundSource> _scratch = new();
    private long _frame;

    private AudioAdapter(ILog log, bool ready)
    {
        _log = log;
        _ready = ready;
    }

    public bool IsActive => _ready;

    /// <summary>Opens the audio device; an adapter without one stays silent.</summary>
    public static AudioAdapter Open(ILog log)
    {
        // Streams get room for several frames of audio, so a slow frame does not starve a loop.
        Raylib.SetAudioStreamBufferSizeDefault(4096);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("audio: no device, running silently");
            return new AudioAdapter(log, false);
        }
        return new AudioAdapter(log, true);
    }

    /// <summary>Brings playback in line with the sources after a frame.</summary>
    public void Sync(World world)
    {
        if (!_ready) return;
        _frame++;
        _seen.Clear();
        foreach (var go in world.Objects)
        {
            _scratch.Clear();
            go.GetComponents(_scratch);
            foreach (var source in _scratch) Follow(world, source);
        }

        _gone.Clear();
        foreach (var source in _sources.Keys)
            if (!_seen.Contains(source)) _gone.Add(source);
        foreach (var source in _gone)
        {
            _sources[source].Release();
            _sources.Remove(source);
        }

        foreach (var state in _sources.Values) state.Loop?.Update();
    }

    private void Follow(World world, SoundSource source)
    {
        _seen.Add(source);
        if (!_sources.TryGetValue(source, out var state))
        {
            // A source met for the first time that is already playing (played on creation) starts now.
            state = new SourceState { LastPlayCount = source.isPlaying ? source.playCount - 1 : source.playCount };
            _sources[source] = state;
        }

        if (!source.isActiveAndEnabled)
        {
            state.StopAll();
            state.LastPlayCount = source.playCount;
            state.WasPlaying = false;
            return;
        }

        if (source.playCount > state.LastPlayCount) Start(source, state);
        state.LastPlayCount = source.playCount;
        if (!source.isPlaying && state.WasPlaying) state.StopAll();
        state.WasPlaying = source.isPlaying;

        if (state.Loop is not null || state.OneShots.Count > 0)
        {
            float volume = MixerGain.SourceVolume(world.Mixers, source);
            float pitch = Math.Clamp(float.IsNaN(source.pitch) ? 1f : source.pitch, 0.05f, 4f);
            state.Loop?.Apply(volume, pitch);
            state.OneShots.RemoveAll(v => !Raylib.IsSoundPlaying(v.Sound) || v.Owner != state);
            foreach (var v in state.OneShots)
            {
                Raylib.SetSoundVolume(v.Sound, volume);
                Raylib.SetSoundPitch(v.Sound, pitch);
            }
        }
    }

    private void Start(SoundSource source, SourceState state)
    {
        var clip = Clip(source.clip);
        if (clip is null) return;
        if (source.loop)
        {
            if (state.Loop is null || state.Loop.Clip != source.clip)
            {
                state.Loop?.Dispose();
                state.Loop = LoopVoice.Create(source.clip, clip.Wav);
                if (state.Loop is null) { _log.Error($"audio: clip {source.clip} could not be streamed"); return; }
            }
            state.Loop.Restart();
            return;
        }
        state.Loop?.Stop();
        var voice = clip.Acquire(_frame);
        voice.Owner = state;
        Raylib.StopSound(voice.Sound);
        Raylib.PlaySound(voice.Sound);
        state.OneShots.Add(voice);
    }

    /// <summary>
    /// Plays a clip of the bank that no game source asks for (the explosion the front-end adds to a trap
    /// going off), at the given volume; silent without a device or for an unknown clip.
    /// </summary>
    public void PlayOneShot(string clip, float volume)
    {
        if (!_ready) return;
        var voices = Clip(clip);
        if (voices is null) return;
        var voice = voices.Acquire(_frame);
        voice.Owner = null;
        Raylib.StopSound(voice.Sound);
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.Sound, 1f);
        Raylib.PlaySound(voice.Sound);
    }

    private ClipVoices? Clip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        var wav = SoundBank.WavBytes(name);
        if (wav is null)
        {
            _log.Info($"audio: no clip named '{name}', its sources play nothing");
            _clips[name] = null;
            return null;
        }
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        Sound sound = default;
        if (Raylib.IsWaveValid(wave))
        {
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            _log.Error($"audio: clip '{name}' could not be loaded");
            _clips[name] = null;
            return null;
        }
        clip = new ClipVoices(sound, wav);
        _clips[name] = clip;
        return clip;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var state in _sources.Values) state.Release();
        _sources.Clear();
        foreach (var clip in _clips.Values) clip?.Dispose();
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>What the adapter remembers of one source.</summary>
    private sealed class SourceState
    {
        public int LastPlayCount;
        public bool WasPlaying;
        public readonly List<Voice> OneShots = new();
        public LoopVoice? Loop;

        public void StopAll()
        {
            foreach (var v in OneShots)
                if (v.Owner == this) Raylib.StopSound(v.Sound);
            OneShots.Clear();
            Loop?.Stop();
        }

        public void Release()
        {
            StopAll();
            Loop?.Dispose();
            Loop = null;
        }
    }

    /// <summary>One playable instance of a clip: the loaded sound itself or an alias of it.</summary>
    private sealed class Voice(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public long Started;
        public SourceState? Owner;
    }

    /// <summary>A loaded one-shot clip and the aliases that let it overlap itself.</summary>
    private sealed class ClipVoices : IDisposable
    {
        private readonly Sound _sound;
        private readonly List<Voice> _voices = new();

        public ClipVoices(Sound sound, byte[] wav)
        {
            _sound = sound;
            Wav = wav;
            _voices.Add(new Voice(sound));
        }

        public byte[] Wav { get; }

        /// <summary>A voice that is free, a new alias while there is room, else the one playing longest.</summary>
        public Voice Acquire(long frame)
        {
            Voice? pick = _voices.FirstOrDefault(v => !Raylib.IsSoundPlaying(v.Sound));
            if (pick is null && _voices.Count < MaxVoicesPerClip)
            {
                pick = new Voice(Raylib.LoadSoundAlias(_sound));
                _voices.Add(pick);
            }
            pick ??= _voices.MinBy(v => v.Started)!;
            // The previous owner loses this voice: it must no longer steer or stop it.
            pick.Owner?.OneShots.Remove(pick);
            pick.Started = frame;
            return pick;
        }

        public void Dispose()
        {
            foreach (var v in _voices)
            {
                Raylib.StopSound(v.Sound);
                if (!ReferenceEquals(v, _voices[0])) Raylib.UnloadSoundAlias(v.Sound);
            }
            Raylib.UnloadSound(_sound);
            _voices.Clear();
        }
    }

    /// <summary>
    /// A looping source's stream. raylib decodes a music stream from memory lazily, so the WAV bytes are
    /// copied to native memory that lives as long as the stream.
    /// </summary>
    private sealed unsafe class LoopVoice : IDisposable
    {
        private Music _music;
        private void* _data;
        private bool _playing;

        private LoopVoice(string clip, Music music, void* data)
        {
            Clip = clip;
            _music = music;
            _data = data;
        }

        public string Clip { get; }

        public static LoopVoice? Create(string clip, byte[] wav)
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
            return new LoopVoice(clip, music, data);
        }

        public void Restart()
        {
            Raylib.StopMusicStream(_music);
            Raylib.PlayMusicStream(_music);
            _playing = true;
        }

        public void Stop()
        {
            if (!_playing) return;
            Raylib.StopMusicStream(_music);
            _playing = false;
        }

        public void Apply(float volume, float pitch)
        {
            Raylib.SetMusicVolume(_music, volume);
            Raylib.SetMusicPitch(_music, pitch);
        }

        public void Update()
        {
            if (_playing) Raylib.UpdateMusicStream(_music);
        }

        public void Dispose()
        {
            if (_data is null) return;
            Raylib.StopMusicStream(_music);
            Raylib.UnloadMusicStream(_music);
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}
