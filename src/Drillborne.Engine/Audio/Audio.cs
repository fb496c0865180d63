using System.Runtime.CompilerServices;
namespace Drillborne.Engine;

/// <summary>
/// A sound source: plays a named clip with a pitch and volume through an optional mixer group.
/// The desktop audio adapter follows the sources' state every frame; headless, sources only keep state.
/// </summary>
public sealed class SoundSource : Behaviour
{
    public string clip = "";
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnAwake;
    /// <summary>Name of the mixer whose volume parameter scales this source ("Music" or "SFX").</summary>
    public string mixerGroup = "SFX";
    /// <summary>Length of a one-shot play in seconds, after which the source counts as stopped.</summary>
    public float clipLength = 0.5f;

    private float _playedFor;

    public bool isPlaying { get; private set; }

    /// <summary>Raised each time <see cref="Play"/> starts the clip from the beginning.</summary>
    public int playCount { get; private set; }

    protected internal override void OnCreate()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        isPlaying = true;
        _playedFor = 0f;
        playCount++;
    }

    public void Stop() => isPlaying = false;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void OnFrame()
    {
        if (!isPlaying || loop) return;
        _playedFor += Time.unscaledDeltaTime;
        if (_playedFor >= clipLength) isPlaying = false;
    }
}

/// <summary>An audio mixer with exposed float parameters (volumes in decibels).</summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, float> _params = new(StringComparer.Ordinal);

    public AudioMixer(string name, params string[] exposed)
    {
        this.name = name;
        foreach (var p in exposed) _params[p] = 0f;
    }

    public string name;

    /// <summary>Sets an exposed parameter; false when the mixer exposes no such parameter.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (!_params.ContainsKey(parameter)) return false;
        _params[parameter] = value;
        return true;
    }

    public bool GetFloat(string parameter, out float value) => _params.TryGetValue(parameter, out value);

    public IReadOnlyDictionary<string, float> Parameters => _params;
}

/// <summary>The world's mixers by name, shared by the scenes.</summary>
public sealed class AudioMixers
{
    private readonly Dictionary<string, AudioMixer> _mixers = new(StringComparer.Ordinal);

    public AudioMixer Get(string name, params string[] exposed)
    {
        if (!_mixers.TryGetValue(name, out var m)) _mixers[name] = m = new AudioMixer(name, exposed);
        return m;
    }

    public bool TryGet(string name, out AudioMixer mixer) => _mixers.TryGetValue(name, out mixer!);

    public IEnumerable<AudioMixer> All => _mixers.Values;
}
