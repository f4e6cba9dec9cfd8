/*
 * Checks the decibel arithmetic of AudioMixer and the way its groups combine. The two theories
 * call the static conversions directly. The facts each build their own mixer, move levels through
 * exposed parameter names and read the outcome from a group's EffectiveVolume, so a name that
 * reaches the wrong group shows up as a wrong gain.
 */
using Dashline.Engine.Audio;

namespace Dashline.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The gain is 10^(db/20), so -20 gives 0.1. At -80 the formula would still give 0.0001, but
    /// the floor makes it exactly 0, and five decimals are enough to tell the two apart. NaN also
    /// has to come out as silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-79.9f, 0.000101158f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(6.0206f, 2f)]
    public void DecibelsToVolume_FollowsTenToTheDbOverTwenty(float db, float expected)
    {
        Assert.Equal(expected, AudioMixer.DecibelsToVolume(db), 5);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    public void VolumeToDecibels_IsTheInverse(float volume, float expected)
    {
        Assert.Equal(expected, AudioMixer.VolumeToDecibels(volume), 3);
    }

    [Fact]
    public void SetFloat_OnAnExposedParameter_ChangesItsGroupAndReadsBack()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music", exposedVolume: "MusicVolume");

        Assert.True(mixer.SetFloat("MusicVolume", -80f));
        Assert.True(mixer.GetFloat("MusicVolume", out float v));
        Assert.Equal(-80f, v);
        Assert.Equal(0f, music.EffectiveVolume);

        Assert.True(mixer.SetFloat("MusicVolume", 0f));
        Assert.Equal(1f, music.EffectiveVolume);
    }

    [Fact]
    public void UnknownParameter_IsReportedAndChangesNothing()
    {
        var mixer = new AudioMixer();
        var sfx = mixer.AddGroup("SFX", exposedVolume: "SfxVolume");

        // Names match by exact case, so "sfxvolume" misses "SfxVolume". A miss returns false, and
        // a failed read sets its out value to 0.
        Assert.False(mixer.SetFloat("sfxvolume", -80f));
        Assert.False(mixer.GetFloat("Nope", out float v));
        Assert.Equal(0f, v);
        Assert.Equal(1f, sfx.EffectiveVolume);
    }

    [Fact]
    public void NestedGroups_MultiplyTheirGains_AndLevelsAreClamped()
    {
        var mixer = new AudioMixer();
        var all = mixer.AddGroup("All", exposedVolume: "AllVolume");
        var steps = mixer.AddGroup("Steps", all, exposedVolume: "StepsVolume");
        mixer.SetFloat("AllVolume", -6.0206f);
        mixer.SetFloat("StepsVolume", -6.0206f);

        // Each level is a gain of about 0.5, and parent times child gives 0.25.
        Assert.Equal(0.25f, steps.EffectiveVolume, 4);

        mixer.SetFloat("AllVolume", 500f);
        mixer.GetFloat("AllVolume", out float clamped);
        Assert.Equal(AudioMixer.MaxDb, clamped);
        // The first "Steps" sits under "All", yet the name is refused here without a parent too.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Steps"));
    }
}
