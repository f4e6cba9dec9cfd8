/*
 * Pins down the seeded generator GameRandom from outside: equal seeds give equal draws, one seed
 * gives fixed values, and ranges keep to their bounds. Each test builds its own generators from
 * literal seeds, so no state passes between tests and a failure repeats on the next run. Draw
 * turns a generator into a list that the sequence test compares.
 */
using Dashline.Engine.Randomness;

namespace Dashline.Engine.Tests.Randomness;

public class GameRandomTests
{
    [Fact]
    public void SameSeed_GivesTheSameSequence_AndResetReplaysIt()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        var first = Draw(a);
        // All 40 draws of a are done before b starts, so this also fails if the two instances
        // share state.
        Assert.Equal(first, Draw(b));

        a.Reset(1234);
        Assert.Equal(first, Draw(a));
        Assert.Equal(1234, a.Seed);

        Assert.NotEqual(first, Draw(new GameRandom(1235)));
    }

    [Fact]
    public void KnownSeed_GivesTheSameValuesOnEveryMachineAndRuntime()
    {
        // A seed must replay a recorded run later, so its first values are pinned here.
        var r = new GameRandom(42);
        // The draws run left to right on one generator, so adding, dropping or reordering a call
        // changes what the later assertions see.
        Assert.Equal(new[] { 66, 14, 12 }, new[] { r.Range(0, 100), r.Range(0, 100), r.Range(0, 100) });
        Assert.Equal(0.04552853f, r.Range(-1f, 1f), 1e-6f);
        Assert.Equal(168434, r.Range(0, 1_000_000));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 11)]
    [InlineData(int.MinValue, int.MinValue + 4)]
    public void IntRange_IncludesMinExcludesMax_AndReachesEveryValue(int min, int max)
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // For -5 to 5 this expects 10 distinct values; with 2000 draws, missing one by chance is
        // practically impossible.
        Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(5, 2)]
    public void IntRange_ThatIsEmpty_ReturnsMin(int min, int max)
    {
        Assert.Equal(min, new GameRandom(1).Range(min, max));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    [InlineData(100f, 100.001f)]
    public void FloatRange_StaysWithinTheClosedRange_AndSpreadsOverIt(float min, float max)
    {
        var r = new GameRandom(11);
        float lo = float.MaxValue;
        float hi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
        }

        float span = max - min;
        // For -2.5 to 2.5 the span is 5, so the draws must reach down to -2.45 and up to 2.45; for
        // 3 to 3 both ends must equal 3.
        Assert.True(lo <= min + (span * 0.01f) && hi >= max - (span * 0.01f), $"values only covered [{lo}, {hi}]");
    }

    [Fact]
    public void Value_IsWithinZeroAndOne()
    {
        var r = new GameRandom(5);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(r.Value, 0f, 1f);
        }
    }

    private static List<double> Draw(GameRandom r)
    {
        var list = new List<double>();
        for (int i = 0; i < 20; i++)
        {
            // Mixing whole and fractional draws makes the comparison cover both overloads and the
            // order in which they use up the sequence.
            list.Add(r.Range(0, 1000));
            list.Add(r.Range(-1f, 1f));
        }

        return list;
    }
}
