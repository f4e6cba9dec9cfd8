/*
 * Checks the synth by measuring the samples it writes. Each test takes a buffer from
 * ClipSynth.Buffer, lets one Add method write into it and then looks at silence, peaks, pitch or
 * zero crossings; Finish turns such a buffer into a clip. The low sample rate keeps buffers small
 * and makes sample positions easy to work out, as one second is 8000 samples. Magnitude and
 * Crossings are the two measuring tools.
 */
using Dashline.Engine.Audio;

namespace Dashline.Engine.Tests.Audio;

public class ClipSynthTests
{
    private const int Rate = 8000;

    [Theory]
    [InlineData(SynthTimbre.Soft)]
    [InlineData(SynthTimbre.Bright)]
    [InlineData(SynthTimbre.Bell)]
    [InlineData(SynthTimbre.Pad)]
    public void Note_RisesAndFallsToSilence_AtItsPitch(SynthTimbre timbre)
    {
        var buffer = ClipSynth.Buffer(1f, Rate);

        // Starting at 0.25 s and lasting 0.5 s, the note fills samples 2000 to 5999. Everything
        // outside must be exactly 0, and both ends must be near 0 so that the note does not click.
        ClipSynth.AddNote(buffer, Rate, 0.25f, 0.5f, 200f, 0.5f, 0f, timbre);

        Assert.All(buffer[..2000], s => Assert.Equal(0f, s));
        Assert.All(buffer[6000..], s => Assert.Equal(0f, s));
        Assert.InRange(MathF.Abs(buffer[2000]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(buffer[5999]), 0f, 0.05f);

        // Its strongest part is the 200 Hz asked for, well above the tones a semitone away and the octave below.
        float at = Magnitude(buffer, 2500, 5500, 200f);
        Assert.True(at > 4 * Magnitude(buffer, 2500, 5500, 188f), "above a semitone below");
        Assert.True(at > 4 * Magnitude(buffer, 2500, 5500, 212f), "above a semitone above");
        Assert.True(at > 2 * Magnitude(buffer, 2500, 5500, 100f), "the fundamental, not an overtone of 100 Hz");
    }

    [Fact]
    public void NoteRingingPastTheEnd_WrapsRoundToTheStart()
    {
        var buffer = ClipSynth.Buffer(1f, Rate);

        // The note runs from 0.9 s to 1.2 s in a 1 s buffer. It starts at sample 7200, and its
        // last 0.2 s lands on samples 0 to 1599, so the middle has to stay silent.
        ClipSynth.AddNote(buffer, Rate, 0.9f, 0.3f, 300f, 0.5f, 0f, SynthTimbre.Soft);

        Assert.NotEqual(0f, buffer[500]);
        Assert.All(buffer[1700..7100], s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Finish_ScalesToThePeak_AndFadesTheEdgesToSilence_UnlessALoop()
    {
        var noise = new SynthNoise(3);
        var a = ClipSynth.Buffer(0.5f, Rate);
        ClipSynth.AddNoiseHit(a, Rate, 0f, 0.5f, 2f, 0f, 0f, ref noise);
        // Finish changes the array it is given, so the second call needs its own copy of the
        // unscaled noise.
        var b = (float[])a.Clone();

        var faded = ClipSynth.Finish("a", a, Rate, 0.8f);
        var loop = ClipSynth.Finish("b", b, Rate, 0.8f, fadeEdges: false);

        Assert.Equal(0.8f, a.Max(MathF.Abs), 4);
        Assert.Equal(0f, faded.Samples[0]);
        Assert.Equal(0f, faded.Samples[^1]);
        Assert.NotEqual(0f, loop.Samples[0]);
        Assert.Equal(0.8f, b.Max(MathF.Abs), 4);
        Assert.Equal(Rate, faded.SampleRate);
        Assert.Equal("a", faded.Name);
    }

    [Fact]
    public void Finish_OfSilence_StaysSilent()
    {
        // The peak here is 0, and scaling by 0.8 / 0 would turn the samples into NaN.
        var clip = ClipSynth.Finish("quiet", ClipSynth.Buffer(0.1f, Rate), Rate, 0.8f);
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Noise_SameSeedSameStream_InRange_AndSeedZeroWorks()
    {
        var a = new SynthNoise(5);
        var b = new SynthNoise(5);
        var zero = new SynthNoise(0);
        var seen = new HashSet<float>();
        for (int i = 0; i < 1000; i++)
        {
            float x = a.NextSigned();
            Assert.Equal(x, b.NextSigned());
            Assert.InRange(x, -1f, 1f);
            // The upper bound is exclusive, so Next(7) gives 0 to 6.
            Assert.InRange(zero.Next(7), 0, 6);
            seen.Add(zero.NextUnit());
        }

        // A generator stuck at zero would leave a single value in the set. Asking for 990 out of
        // 1000 leaves room for chance repeats.
        Assert.True(seen.Count > 990, "seed 0 gives a working stream");
    }

    [Fact]
    public void Sweep_FallsInPitch()
    {
        var buffer = ClipSynth.Buffer(1f, Rate);

        ClipSynth.AddSweep(buffer, Rate, 0f, 1f, 50f, 350f, 4f, 0.5f, 0f);

        // Both windows are 800 samples, or 0.1 s, so their counts compare directly as pitch.
        Assert.True(Crossings(buffer, 0, 800) > 2 * Crossings(buffer, 7200, 8000), "higher at the start than at the end");
    }

    [Fact]
    public void Midi_PutsTheAAt440AndAnOctaveAtTwiceIt()
    {
        Assert.Equal(440f, ClipSynth.Midi(69), 3);
        Assert.Equal(880f, ClipSynth.Midi(81), 2);
        // Note 60 is nine semitones below 69: 440 * 2^(-9/12) is about 261.63.
        Assert.Equal(261.63f, ClipSynth.Midi(60), 1);
    }

    [Theory]
    [InlineData(7999)]
    [InlineData(96001)]
    [InlineData(0)]
    public void Buffer_RefusesSampleRatesOutOfRange(int rate)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipSynth.Buffer(1f, rate));
    }

    // The strength of the frequency in a stretch of samples (one bin of a discrete Fourier transform).
    private static float Magnitude(float[] buffer, int from, int to, float frequency)
    {
        // The sum is not divided by the number of samples, so only results over the same stretch
        // can be compared.
        double re = 0;
        double im = 0;
        for (int i = from; i < to; i++)
        {
            double a = 2 * Math.PI * frequency * i / Rate;
            re += buffer[i] * Math.Cos(a);
            im += buffer[i] * Math.Sin(a);
        }

        return (float)Math.Sqrt((re * re) + (im * im));
    }

    /// <summary>
    /// Counts upward crossings only, which is one per cycle for a plain tone. A sample of exactly 0
    /// counts as already above.
    /// </summary>
    private static int Crossings(float[] buffer, int from, int to)
    {
        int n = 0;
        for (int i = from + 1; i < to; i++)
        {
            n += buffer[i - 1] < 0f && buffer[i] >= 0f ? 1 : 0;
        }

        return n;
    }
}
