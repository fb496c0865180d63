/*
 * Checks how mixer settings in decibels become the volume a sound plays at. The tests build up in
 * stages: one decibel value becomes a linear gain, a group multiplies the gains of its parameters,
 * and a source combines its own volume, its group's gain and the clip's base level. Tests that
 * need mixers create their own AudioMixers, so no setting passes from one to another.
 */
using Drillborne.Desktop.Audio;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Audio;

public class MixerGainTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1. The curve is cut at both ends: -75 and below is
    /// silence, though -74.9 still gives 0.00018, and above 6 dB the gain stays at 1.995262.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-74.9f, 0.000180f)]
    [InlineData(-75f, 0f)]
    [InlineData(-80f, 0f)]
    [InlineData(-144f, 0f)]
    [InlineData(5f, 1.778279f)]
    [InlineData(6f, 1.995262f)]
    [InlineData(20f, 1.995262f)]
    [InlineData(float.PositiveInfinity, 1.995262f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    public void DecibelsBecomeALinearGainBetweenSilenceAndFull(float db, float linear) =>
        Assert.Equal(linear, MixerGain.DbToLinear(db), 5);

    [Fact]
    public void AGroupMultipliesItsVolumeParametersAndIgnoresOthers()
    {
        var mixers = new AudioMixers();
        var sfx = mixers.Get("SFX", "MasterVolume", "SFXVolume", "Pitch");
        sfx.SetFloat("MasterVolume", -6.0206f);
        sfx.SetFloat("SFXVolume", -20f);
        // Were Pitch counted, its -40 dB would add a factor of 0.01 and give 0.0005 instead of 0.5
        // * 0.1 = 0.05.
        sfx.SetFloat("Pitch", -40f);
        Assert.Equal(0.05f, MixerGain.GroupGain(mixers, "SFX"), 4);
    }

    [Fact]
    public void AGroupWithoutVolumeNamesUsesEveryParameter()
    {
        var mixers = new AudioMixers();
        mixers.Get("Music", "Level").SetFloat("Level", -20f);
        Assert.Equal(0.1f, MixerGain.GroupGain(mixers, "Music"), 4);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Voices")]
    public void AGroupTheWorldDoesNotHavePlaysAtFullGain(string group) =>
        Assert.Equal(1f, MixerGain.GroupGain(new AudioMixers(), group));

    /// <summary>
    /// The result stays within 0..1: a volume of 2 plays at 1, a volume of -1 at 0. A group at -80
    /// dB is below the floor and silences its source.
    /// </summary>
    [Theory]
    [InlineData(1f, -6.0206f, 0.5f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(2f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(1f, -80f, 0f)]
    public void ASourcePlaysAtItsVolumeTimesItsGroup(float volume, float groupDb, float expected)
    {
        var mixers = new AudioMixers();
        mixers.Get("SFX", "SFXVolume").SetFloat("SFXVolume", groupDb);
        var source = new SoundSource { volume = volume, mixerGroup = "SFX" };
        Assert.Equal(expected, MixerGain.SourceVolume(mixers, source), 4);
    }

    /// <summary>
    /// The game's three mixers as the settings set them (music slider m, effects slider e, the run's music
    /// at m + 5): what the menu music, the run music and an effect play at.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.889140f, 1f)]
    [InlineData(-20f, -20f, 0.05f, 0.088914f, 0.1f)]
    [InlineData(-80f, -80f, 0f, 0f, 0f)]
    [InlineData(-85f, -80f, 0f, 0f, 0f)]
    [InlineData(float.NaN, float.NaN, 0f, 0f, 0f)]
    public void TheSettingsMixersReachTheMusicAndTheEffects(float music, float effects, float menuMusic, float runMusic, float effect)
    {
        var mixers = new AudioMixers();
        mixers.Get("Music", "MainMusicParam").SetFloat("MainMusicParam", music);
        // The offset shifts the run music along the curve: a slider at -20 gives -15 dB, and
        // 0.177828 * 0.5 = 0.088914; one at -80 gives exactly -75, where silence starts. NaN + 5
        // stays NaN.
        mixers.Get("GameMusic", "Volume").SetFloat("Volume", music + 5f);
        mixers.Get("SFX", "SFXXVOL").SetFloat("SFXXVOL", effects);
        float Plays(string group, string clip) =>
            MixerGain.SourceVolume(mixers, new SoundSource { clip = clip, mixerGroup = group }, SoundBank.BaseLevel(clip));
        Assert.Equal(menuMusic, Plays("Music", "music_menu"), 5);
        Assert.Equal(runMusic, Plays("GameMusic", "music_run"), 5);
        Assert.Equal(effect, Plays("SFX", "break"), 5);
    }

    [Fact]
    public void TheRunMusicsFiveDecibelsAreHeardAtTheTopOfTheSlider()
    {
        var mixers = new AudioMixers();
        mixers.Get("Music", "MainMusicParam").SetFloat("MainMusicParam", 0f);
        mixers.Get("GameMusic", "Volume").SetFloat("Volume", 5f);
        float menu = MixerGain.SourceVolume(mixers, new SoundSource { mixerGroup = "Music" }, SoundBank.BaseLevel("music_menu"));
        float run = MixerGain.SourceVolume(mixers, new SoundSource { mixerGroup = "GameMusic" }, SoundBank.BaseLevel("music_run"));
        // At 5 dB the gain is 1.778279, which the clip's base level of 0.5 brings down to 0.88914.
        // A base level near 1 would push the product into the cap of 1 and shrink the difference
        // measured next.
        Assert.True(run < 1f, "the run music is capped: its lift is lost");
        Assert.Equal(5f, 20f * MathF.Log10(run / menu), 3);
    }

    [Theory]
    [InlineData("music_menu", 0.5f)]
    [InlineData("engine", 1f)]
    public void AGroupTheWorldLacksPlaysTheClipAtItsBaseLevel(string clip, float expected) =>
        Assert.Equal(expected, MixerGain.SourceVolume(new AudioMixers(), new SoundSource { mixerGroup = "Nowhere" }, SoundBank.BaseLevel(clip)));
}
