namespace Dashline.Engine.Audio;

/// <summary>
/// The noise source of sounds made in code: a small xorshift generator, so the same seed gives the same sound on
/// every machine. A value type: pass it by reference to keep one stream going.
/// </summary>
public struct SynthNoise
{
    private uint _state;

    /// <summary>A stream for <paramref name="seed"/>; every seed, 0 included, gives a working stream.</summary>
    public SynthNoise(int seed)
    {
        _state = (uint)seed * 2654435761u;
        if (_state == 0)
        {
            _state = 0x9E3779B9u;
        }
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A value in [0, 1).</summary>
    public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A value in [-1, 1): white noise.</summary>
    public float NextSigned() => (NextUnit() * 2f) - 1f;

    /// <summary>A whole number in [0, <paramref name="count"/>).</summary>
    public int Next(int count) => (int)(NextUnit() * count) % count;
}
