using Drillborne.Engine;

namespace Drillborne.Desktop.Audio;

/// <summary>Turns the game's mixer settings (decibels) and a source's own volume into a playback volume.</summary>
public static class MixerGain
{
    /// <summary>At or below this level a mixer counts as silent, as the game's volume sliders bottom out there.</summary>
    public const float SilentDb = -80f;

    /// <summary>10^(dB/20), clamped to 0..1; the silent level and below give exactly 0.</summary>
    public static float DbToLinear(float db)
    {
        if (float.IsNaN(db) || db <= SilentDb) return 0f;
        return Math.Clamp(MathF.Pow(10f, db / 20f), 0f, 1f);
    }

    /// <summary>
    /// The linear gain of a mixer group: the product of its exposed volume parameters (those whose name
    /// contains "volume"; all of them when none does). A group the world does not have plays at full gain.
    /// </summary>
    public static float GroupGain(AudioMixers mixers, string group)
    {
        if (string.IsNullOrEmpty(group) || !mixers.TryGet(group, out var mixer)) return 1f;
        var ps = mixer.Parameters;
        bool anyVolume = ps.Keys.Any(k => k.Contains("volume", StringComparison.OrdinalIgnoreCase));
        float gain = 1f;
        foreach (var (name, db) in ps)
            if (!anyVolume || name.Contains("volume", StringComparison.OrdinalIgnoreCase)) gain *= DbToLinear(db);
        return gain;
    }

    /// <summary>What a source plays at: its own volume (clamped to 0..1) times its group's gain.</summary>
    public static float SourceVolume(AudioMixers mixers, SoundSource source) =>
        Math.Clamp(float.IsNaN(source.volume) ? 0f : source.volume, 0f, 1f) * GroupGain(mixers, source.mixerGroup);
}
