using Drillborne.Desktop.Audio;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Audio;

public class MixerGainTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-79.9f, 0.000101f)]
    [InlineData(-80f, 0f)]
    [InlineData(-144f, 0f)]
    [InlineData(6f, 1f)]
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
}
