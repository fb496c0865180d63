using Drillborne.Engine;

namespace Drillborne.Desktop.Audio;

/// <summary>
/// Plays the world's sound sources through an audio output. Every frame it follows each source: a rise of
/// its play count starts the clip (overlapping plays of one clip take further voices, up to the clip's
/// limit, after which the oldest voice is taken over), pitch and volume follow the source and its mixer
/// group, a source that stops playing (or is hidden, disabled or destroyed) is silenced in the same frame,
/// and looping sources play a seamless stream. Without an output it does nothing.
/// <para>
/// The music takes a while to make, so it is made on a background thread from the moment the adapter opens;
/// a music source that starts before its clip is ready starts as soon as it is, and music swells in over its
/// clip's fade-in time. The frames never wait for it.
/// </para>
/// </summary>
public sealed class AudioAdapter : IDisposable
{
    private readonly ILog _log;
    private readonly IAudioOutput? _output;
    private readonly Dictionary<string, byte[]?> _wavs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<byte[]?>> _making = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ClipVoices?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, SourceState> _sources = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SoundSource> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _gone = new();
    private readonly List<SoundSource> _scratch = new();
    private long _frame;
    private double _now;

    /// <param name="output">The device to play through; null for an adapter that stays silent.</param>
    public AudioAdapter(ILog log, IAudioOutput? output)
    {
        _log = log;
        _output = output;
        if (output is null) return;
        foreach (var name in SoundBank.SlowNames) _making[name] = Task.Run(() => SoundBank.WavBytes(name));
    }

    /// <summary>Waits until the clips made in the background are ready (for tests and measurements).</summary>
    public void WaitForClips() => Task.WaitAll(_making.Values.ToArray());

    public bool IsActive => _output is not null;

    /// <summary>Opens raylib's audio device; without one the adapter stays silent.</summary>
    public static AudioAdapter Open(ILog log) => new(log, RaylibAudioOutput.Open(log));

    /// <summary>Brings playback in line with the sources after a frame.</summary>
    public void Sync(World world)
    {
        if (_output is null) return;
        _frame++;
        _now = world.Time.realtimeSinceStartup;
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

        bool starts = source.playCount > state.LastPlayCount;
        state.LastPlayCount = source.playCount;
        if (state.Waiting && !source.isPlaying) state.Waiting = false;
        // A loop whose clip was still being made when it started begins once the clip is there.
        bool resumes = state.Waiting && (!_making.TryGetValue(source.clip, out var making) || making.IsCompleted);
        if (!starts && !resumes && state.Loop is not { IsPlaying: true } && state.OneShots.Count == 0)
        {
            state.WasPlaying = source.isPlaying;
            return;
        }

        float volume = MixerGain.SourceVolume(world.Mixers, source, SoundBank.BaseLevel(source.clip));
        float pitch = Math.Clamp(float.IsNaN(source.pitch) ? 1f : source.pitch, 0.05f, 4f);
        if (starts || resumes) Start(source, state, volume, pitch);
        if (!source.isPlaying && state.WasPlaying) state.StopAll();
        state.WasPlaying = source.isPlaying;

        state.Loop?.Set(volume * state.FadeAt(_now), pitch);
        state.OneShots.RemoveAll(v => !v.Sound.IsPlaying || v.Owner != state);
        foreach (var v in state.OneShots) v.Sound.Set(volume, pitch);
    }

    private void Start(SoundSource source, SourceState state, float volume, float pitch)
    {
        state.Waiting = false;
        if (source.loop)
        {
            var wav = Wav(source.clip);
            if (wav is null)
            {
                state.Waiting = _making.ContainsKey(source.clip);
                return;
            }
            if (state.Loop is null || state.LoopClip != source.clip)
            {
                state.Loop?.Dispose();
                state.Loop = _output!.OpenLoop(wav);
                state.LoopClip = source.clip;
                if (state.Loop is null) { _log.Error($"audio: clip {source.clip} could not be streamed"); return; }
            }
            // Copies of one loop playing together would only add up to a louder same sound.
            if (LoopsPlaying(source.clip, state) >= SoundBank.MaxVoices(source.clip)) { state.Loop.Stop(); return; }
            state.FadeFrom = _now;
            state.FadeSeconds = SoundBank.FadeIn(source.clip);
            state.Loop.Set(volume * state.FadeAt(_now), pitch);
            state.Loop.Play();
            return;
        }
        state.Loop?.Stop();
        var clip = Clip(source.clip);
        if (clip is null) return;
        var voice = clip.Acquire(_frame);
        voice.Owner = state;
        voice.Sound.Set(volume, pitch);
        voice.Sound.Play();
        state.OneShots.Add(voice);
    }

    private int LoopsPlaying(string clip, SourceState except)
    {
        int n = 0;
        foreach (var s in _sources.Values)
            if (!ReferenceEquals(s, except) && s.LoopClip == clip && s.Loop is { IsPlaying: true }) n++;
        return n;
    }

    /// <summary>
    /// Plays a clip of the bank that no game source asks for (the explosion the front-end adds to a trap
    /// going off), at the given volume; silent without a device or for an unknown clip.
    /// </summary>
    public void PlayOneShot(string clip, float volume)
    {
        if (_output is null) return;
        var voices = Clip(clip);
        if (voices is null) return;
        var voice = voices.Acquire(_frame);
        voice.Owner = null;
        voice.Sound.Set(Math.Clamp(volume, 0f, 1f), 1f);
        voice.Sound.Play();
    }

    private byte[]? Wav(string name)
    {
        if (_wavs.TryGetValue(name, out var wav)) return wav;
        if (_making.TryGetValue(name, out var making))
        {
            if (!making.IsCompleted) return null;
            _making.Remove(name);
            wav = making.IsCompletedSuccessfully ? making.Result : null;
            if (wav is null) _log.Error($"audio: clip '{name}' could not be made");
            return _wavs[name] = wav;
        }
        wav = SoundBank.WavBytes(name);
        if (wav is null) _log.Info($"audio: no clip named '{name}', its sources play nothing");
        _wavs[name] = wav;
        return wav;
    }

    private ClipVoices? Clip(string name)
    {
        if (_clips.TryGetValue(name, out var clip)) return clip;
        var wav = Wav(name);
        if (wav is null) return _clips[name] = null;
        var first = _output!.LoadClip(wav);
        if (first is null)
        {
            _log.Error($"audio: clip '{name}' could not be loaded");
            return _clips[name] = null;
        }
        return _clips[name] = new ClipVoices(_output, first, SoundBank.MaxVoices(name));
    }

    public void Dispose()
    {
        if (_output is null) return;
        foreach (var state in _sources.Values) state.Release();
        _sources.Clear();
        foreach (var clip in _clips.Values) clip?.Dispose();
        _clips.Clear();
        _output.Dispose();
    }

    /// <summary>What the adapter remembers of one source.</summary>
    private sealed class SourceState
    {
        public int LastPlayCount;
        public bool WasPlaying;
        public readonly List<Voice> OneShots = new();
        public ILoopStream? Loop;
        public string? LoopClip;

        /// <summary>The loop's clip is still being made; the loop starts when it is ready.</summary>
        public bool Waiting;

        /// <summary>When the loop last started (real seconds) and how long it swells in.</summary>
        public double FadeFrom;
        public float FadeSeconds;

        /// <summary>The loop's fade-in factor at a moment: 0 when it starts, rising smoothly to 1.</summary>
        public float FadeAt(double now)
        {
            if (FadeSeconds <= 0f) return 1f;
            float u = (float)Math.Clamp((now - FadeFrom) / FadeSeconds, 0.0, 1.0);
            return u * u * (3f - 2f * u);
        }

        public void StopAll()
        {
            foreach (var v in OneShots)
                if (v.Owner == this) v.Sound.Stop();
            OneShots.Clear();
            Loop?.Stop();
            Waiting = false;
        }

        public void Release()
        {
            StopAll();
            Loop?.Dispose();
            Loop = null;
            LoopClip = null;
        }
    }

    /// <summary>One voice of a clip, with the frame it last started in and the source it plays for.</summary>
    private sealed class Voice(IClipVoice sound)
    {
        public IClipVoice Sound { get; } = sound;
        public long Started;
        public SourceState? Owner;
    }

    /// <summary>A loaded one-shot clip and the further voices that let it sound over itself, up to a limit.</summary>
    private sealed class ClipVoices : IDisposable
    {
        private readonly IAudioOutput _output;
        private readonly int _limit;
        private readonly List<Voice> _voices = new();

        public ClipVoices(IAudioOutput output, IClipVoice first, int limit)
        {
            _output = output;
            _limit = Math.Max(1, limit);
            _voices.Add(new Voice(first));
        }

        /// <summary>A voice that is free, a new one while there is room, else the one playing longest.</summary>
        public Voice Acquire(long frame)
        {
            Voice? pick = _voices.FirstOrDefault(v => !v.Sound.IsPlaying);
            if (pick is null && _voices.Count < _limit)
            {
                pick = new Voice(_output.AddVoice(_voices[0].Sound));
                _voices.Add(pick);
            }
            pick ??= _voices.MinBy(v => v.Started)!;
            // The previous owner loses this voice: it must no longer steer or stop it.
            pick.Owner?.OneShots.Remove(pick);
            pick.Owner = null;
            pick.Started = frame;
            return pick;
        }

        public void Dispose()
        {
            // Further voices share the first one's samples, so they go first.
            for (int i = _voices.Count - 1; i >= 0; i--) _voices[i].Sound.Dispose();
            _voices.Clear();
        }
    }
}
