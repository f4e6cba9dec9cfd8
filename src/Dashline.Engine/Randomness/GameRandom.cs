namespace Dashline.Engine.Randomness;

/// <summary>
/// The one source of randomness of a run. The host seeds it once, so the same seed replays the same run.
/// Not thread-safe: use it from the main loop only.
/// </summary>
public sealed class GameRandom
{
    private System.Random _random;

    /// <summary>Creates a source with the given seed.</summary>
    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>The seed this source was created or last reset with.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reset(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); returns min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>], both ends possible.</summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        // NextDouble never returns 1.0, so scale onto a closed interval by drawing from 2^24 + 1 evenly spaced points.
        const int steps = 1 << 24;
        double t = _random.Next(steps + 1) / (double)steps;
        return (float)(minInclusive + ((maxInclusive - minInclusive) * t));
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}
