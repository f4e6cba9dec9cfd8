/*
 * Checks the clips that GameSounds generates: the same seed must give the same samples, the
 * loudness must stay within a band, and the noisy sounds must change with the seed. The tests get
 * most clips by name through Make, which turns a string from the theory data into one generator
 * call.
 */
using Dashline.Engine.Audio;

namespace Dashline.Game.Tests.Presentation;

public class GameSoundsTests
{
    public static TheoryData<string> Names() => new() { "Hit", "Whoosh", "CoinTick", "WinSting", "LoseSting", "Footstep", "GetUp", "LadderClank", "Click", "Swipe", "Beep", "Go", "MusicLoop" };

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySound_IsDeterministicAudibleAndNeverClips(string name)
    {
        var a = Make(name, 7);
        var b = Make(name, 7);

        Assert.Equal(name, a.Name);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        float peak = 0f;
        foreach (float s in a.Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // The peak is the largest absolute sample, so a silent clip fails the lower bound and one
        // that reaches full scale fails the upper.
        Assert.InRange(peak, 0.3f, 0.95f);
        // One-shot sounds must start and end on exact zero, which keeps a click out of their
        // edges.
        if (name != "MusicLoop")
        {
            Assert.Equal(0f, a.Samples[0]);
            Assert.Equal(0f, a.Samples[^1]);
            Assert.InRange(a.Length, 0.05f, 2f);
        }
    }

    [Theory]
    [InlineData("Hit")]
    [InlineData("Whoosh")]
    [InlineData("Footstep")]
    [InlineData("LadderClank")]
    [InlineData("Swipe")]
    public void NoisySounds_DifferFromSeedToSeed(string name)
    {
        Assert.False(Make(name, 1).Samples.SequenceEqual(Make(name, 2).Samples));
    }

    [Fact]
    public void MusicLoop_LastsWholeBarsAndSeedsChangeTheMelody()
    {
        var loop = GameSounds.MusicLoop(seed: 1, bars: 4, beatsPerMinute: 120f);

        // Four bars of 4 beats at 120 beats per minute are 16 × 0.5 s = 8 s.
        Assert.Equal(8f, loop.Length, 2);
        Assert.False(loop.Samples.SequenceEqual(GameSounds.MusicLoop(seed: 2, bars: 4, beatsPerMinute: 120f).Samples));
    }

    /// <summary>
    /// A name without an arm gets the music loop; the check of a.Name then fails.
    /// </summary>
    private static AudioClip Make(string name, int seed) => name switch
    {
        "Hit" => GameSounds.Hit(seed),
        "Whoosh" => GameSounds.Whoosh(seed),
        "CoinTick" => GameSounds.CoinTick(seed),
        "WinSting" => GameSounds.WinSting(seed),
        "LoseSting" => GameSounds.LoseSting(seed),
        "Footstep" => GameSounds.Footstep(seed),
        "GetUp" => GameSounds.GetUp(seed),
        "LadderClank" => GameSounds.LadderClank(seed),
        "Click" => GameSounds.Click(seed),
        "Swipe" => GameSounds.Swipe(seed),
        "Beep" => GameSounds.Beep(),
        "Go" => GameSounds.Beep(go: true),
        _ => GameSounds.MusicLoop(seed),
    };
}
