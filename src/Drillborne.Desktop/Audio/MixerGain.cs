using Drillborne.Engine;

namespace Drillborne.Desktop.Audio;

/// <summary>
/// Turns the game's mixer settings (decibels) and a source's own volume into a playback volume.
/// <para>
/// A mixer may lift its group above unity, up to <see cref="MaxGainDb"/>: the run's music mixer sits 5 dB
/// above the menu music's slider, and that lift must be heard even with the slider at the top. A voice
/// itself cannot play louder than its samples (the device caps a voice at 1), so a clip that is meant to be
/// lifted (the music) is made louder than it plays and played at a base level below 1 (its
/// <see cref="SoundBank.BaseLevel"/>, −6 dB for the music): +5 dB on top of that base still fits under the
/// cap, and 0 dB on the slider plays the music at its intended loudness.
/// </para>
/// </summary>
public static class MixerGain
{
    /// <summary>
    /// At or below this level a mixer counts as silent. The volume sliders bottom out at -80 dB, and the run
    /// music's mixer, which follows the music slider 5 dB higher, at -75 dB: the slider at its bottom is
    /// silence for both. (-75 dB is below anything a player hears over a room's noise.)
    /// </summary>
    public const float SilentDb = -75f;

    /// <summary>The most a mixer lifts its group: +6 dB, a doubling.</summary>
    public const float MaxGainDb = 6f;

    /// <summary>10^(dB/20), from exactly 0 (at the silent level, below it and for NaN) up to +6 dB.</summary>
    public static float DbToLinear(float db)
    {
        if (float.IsNaN(db) || db <= SilentDb) return 0f;
        return MathF.Pow(10f, MathF.Min(db, MaxGainDb) / 20f);
    }

    /// <summary>
    /// The linear gain of a mixer group: the product of its exposed volume parameters (those whose name
    /// contains "volume"; all of them when none does). A group the world does not have plays at unity.
    /// </summary>
    public static float GroupGain(AudioMixers mixers, string group)
    {
        if (string.IsNullOrEmpty(group) || !mixers.TryGet(group, out var mixer)) return 1f;
        var ps = mixer.Parameters;
        bool anyVolume = false;
        foreach (var name in ps.Keys)
            if (name.Contains("volume", StringComparison.OrdinalIgnoreCase)) { anyVolume = true; break; }
        float gain = 1f;
        foreach (var (name, db) in ps)
            if (!anyVolume || name.Contains("volume", StringComparison.OrdinalIgnoreCase)) gain *= DbToLinear(db);
        return gain;
    }

    /// <summary>
    /// What a voice plays at: the source's own volume (clamped to 0..1) times its group's gain times the
    /// clip's base level, capped at 1.
    /// </summary>
    public static float SourceVolume(AudioMixers mixers, SoundSource source, float baseLevel = 1f) =>
        MathF.Min(1f, Math.Clamp(float.IsNaN(source.volume) ? 0f : source.volume, 0f, 1f) * GroupGain(mixers, source.mixerGroup) * baseLevel);
}
