namespace Dashline.Engine.Audio;

/// <summary>
/// Sound effects and a music loop made in code, so the game has sound without shipping files. The same seed
/// always gives the same samples. Each clip is normalised to a comfortable peak (about -2 dB for effects, lower for
/// the music) and starts and ends at silence, so it never clicks. Creating one costs a few milliseconds (the music
/// loop tens): make them once, at load, and share them.
/// </summary>
public static class ClipSynth
{
    /// <summary>The sample rate used unless another is asked for.</summary>
    public const int DefaultSampleRate = 22050;

    private const float TwoPi = MathF.PI * 2f;

    /// <summary>A knock: a short, falling thump with a soft click on top (a runner hit by an obstacle).</summary>
    public static AudioClip Hit(int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var rng = new Rng(seed);
        var buf = new float[Samples(0.3f, sampleRate)];
        float phase = 0f;
        float low = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sampleRate;
            float freq = 55f + (115f * MathF.Exp(-t * 28f));
            phase += TwoPi * freq / sampleRate;
            float body = MathF.Sin(phase) * MathF.Exp(-t * 16f);
            low += 0.35f * (rng.NextSigned() - low);
            float click = low * MathF.Exp(-t * 70f);
            buf[i] = (body * 0.9f) + (click * 0.6f);
        }

        return Finish("Hit", buf, sampleRate, 0.8f);
    }

    /// <summary>A breathy sweep of air that swells and fades (a bar swinging past, a jump).</summary>
    public static AudioClip Whoosh(int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var rng = new Rng(seed);
        float length = 0.5f;
        var buf = new float[Samples(length, sampleRate)];
        float lp1 = 0f;
        float lp2 = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sampleRate;
            float shape = MathF.Sin(MathF.PI * t / length);
            float cutoff = 250f + (2600f * shape);
            float a = 1f - MathF.Exp(-TwoPi * cutoff / sampleRate);
            float b = 1f - MathF.Exp(-TwoPi * (cutoff * 0.25f) / sampleRate);
            float n = rng.NextSigned();
            lp1 += a * (n - lp1);
            lp2 += b * (lp1 - lp2);
            buf[i] = (lp1 - lp2) * shape * shape;
        }

        return Finish("Whoosh", buf, sampleRate, 0.7f);
    }

    /// <summary>A bright two-note "ding-ding" for each coin counted.</summary>
    public static AudioClip CoinTick(int seed = 1, int sampleRate = DefaultSampleRate)
    {
        _ = seed;
        var buf = new float[Samples(0.2f, sampleRate)];
        AddNote(buf, sampleRate, 0f, 0.07f, Midi(83), 0.6f, 30f, Timbre.Bright);
        AddNote(buf, sampleRate, 0.055f, 0.14f, Midi(88), 0.7f, 16f, Timbre.Bright);
        return Finish("CoinTick", buf, sampleRate, 0.7f);
    }

    /// <summary>A rising major arpeggio that lands on a ringing chord (a win).</summary>
    public static AudioClip WinSting(int seed = 1, int sampleRate = DefaultSampleRate)
    {
        _ = seed;
        var buf = new float[Samples(1.4f, sampleRate)];
        AddPhrase(buf, sampleRate, [72, 76, 79], 0.11f, 0.3f, 0.5f, 7f, Timbre.Bell);
        AddNote(buf, sampleRate, 0.33f, 1.05f, Midi(84), 0.6f, 3.2f, Timbre.Bell);
        AddNote(buf, sampleRate, 0.33f, 1.05f, Midi(72), 0.3f, 3f, Timbre.Bell);
        AddNote(buf, sampleRate, 0.33f, 1.05f, Midi(76), 0.25f, 3f, Timbre.Bell);
        AddNote(buf, sampleRate, 0.33f, 1.05f, Midi(79), 0.25f, 3f, Timbre.Bell);
        return Finish("WinSting", buf, sampleRate, 0.8f);
    }

    /// <summary>A soft, slowly falling phrase that droops at the end (a loss).</summary>
    public static AudioClip LoseSting(int seed = 1, int sampleRate = DefaultSampleRate)
    {
        _ = seed;
        var buf = new float[Samples(1.5f, sampleRate)];
        AddPhrase(buf, sampleRate, [67, 66, 65], 0.26f, 0.28f, 0.55f, 2.5f, Timbre.Soft);

        // The last note sags and wobbles.
        int start = (int)(0.78f * sampleRate);
        int count = Math.Min(buf.Length - start, (int)(0.7f * sampleRate));
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            float freq = Midi(64) * (1f - (0.03f * t)) * (1f + (0.012f * MathF.Sin(TwoPi * 5.5f * t)));
            phase += TwoPi * freq / sampleRate;
            float env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (count - i) / (0.15f * sampleRate)) * MathF.Exp(-t * 1.2f);
            buf[start + i] += Wave(Timbre.Soft, phase) * 0.6f * env;
        }

        return Finish("LoseSting", buf, sampleRate, 0.75f);
    }

    /// <summary>A short, dull tap of a foot; seeds vary the tone a little so steps do not repeat exactly.</summary>
    public static AudioClip Footstep(int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var rng = new Rng(seed);
        float variation = 0.85f + (0.3f * rng.NextUnit());
        var buf = new float[Samples(0.1f, sampleRate)];
        float lp = 0f;
        float phase = 0f;
        float a = 0.12f * variation;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sampleRate;
            lp += a * (rng.NextSigned() - lp);
            phase += TwoPi * 95f * variation / sampleRate;
            buf[i] = (lp * 2.2f * MathF.Exp(-t * 45f)) + (MathF.Sin(phase) * 0.5f * MathF.Exp(-t * 38f));
        }

        return Finish("Footstep", buf, sampleRate, 0.6f);
    }

    /// <summary>
    /// A cheerful loop (C, G, A minor, F) of <paramref name="bars"/> bars at <paramref name="beatsPerMinute"/>:
    /// kick, clap, hi-hat, bass, a soft pad and a seeded melody. Notes that ring past the end wrap round to the start,
    /// so the clip loops without a seam.
    /// </summary>
    public static AudioClip MusicLoop(int seed = 1, int sampleRate = DefaultSampleRate, int bars = 8, float beatsPerMinute = 112f)
    {
        if (bars < 1 || bars > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(bars), bars, "A loop has 1 to 64 bars.");
        }

        var rng = new Rng(seed);
        float beat = 60f / Math.Clamp(beatsPerMinute, 40f, 240f);
        var buf = new float[Samples(bars * 4 * beat, sampleRate)];
        int[] roots = [48, 43, 45, 41];
        int[][] chords = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69]];
        int[] scale = [72, 74, 76, 79, 81, 84];
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + (b * beat);
                if (b % 2 == 0)
                {
                    AddKick(buf, sampleRate, t);
                }
                else
                {
                    AddNoiseHit(buf, sampleRate, t, 0.12f, 0.18f, 22f, 0.55f, ref rng);
                }

                AddNoiseHit(buf, sampleRate, t + (beat * 0.5f), 0.05f, 0.07f, 70f, 0.92f, ref rng);
            }

            int[] bass = [0, 0, 12, 0, 7, 0, 12, 7];
            for (int e = 0; e < 8; e++)
            {
                AddNote(buf, sampleRate, barStart + (e * beat * 0.5f), beat * 0.45f, Midi(roots[c] - 12 + bass[e]), 0.32f, 5f, Timbre.Soft);
            }

            for (int n = 0; n < 3; n++)
            {
                AddNote(buf, sampleRate, barStart, beat * 3.9f, Midi(chords[c][n]), 0.07f, 0.4f, Timbre.Pad);
            }

            for (int e = 0; e < 8; e++)
            {
                if (rng.NextUnit() < 0.45f)
                {
                    continue;
                }

                // Prefer the chord's own notes an octave up; otherwise a step of the scale.
                int note = rng.NextUnit() < 0.6f ? chords[c][rng.Next(3)] + 12 : scale[rng.Next(scale.Length)];
                AddNote(buf, sampleRate, barStart + (e * beat * 0.5f), beat * 0.48f, Midi(note), 0.16f, 6f, Timbre.Bell);
            }
        }

        return Finish("MusicLoop", buf, sampleRate, 0.6f, fadeEdges: false);
    }

    private static void AddKick(float[] buf, int rate, float start)
    {
        int s0 = (int)(start * rate);
        int n = (int)(0.3f * rate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            phase += TwoPi * (45f + (80f * MathF.Exp(-t * 30f))) / rate;
            buf[(s0 + i) % buf.Length] += MathF.Sin(phase) * 0.5f * MathF.Exp(-t * 10f);
        }
    }

    private static void AddNoiseHit(float[] buf, int rate, float start, float length, float gain, float decay, float highPass, ref Rng rng)
    {
        int s0 = (int)(start * rate);
        int n = (int)(length * rate);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float x = rng.NextSigned();

            // A first difference keeps the hiss and drops the rumble.
            float y = x - (highPass * prev);
            prev = x;
            buf[(s0 + i) % buf.Length] += y * gain * MathF.Exp(-t * decay);
        }
    }

    /// <summary>One note of <paramref name="notes"/> every <paramref name="spacing"/> seconds from the start.</summary>
    private static void AddPhrase(float[] buf, int rate, ReadOnlySpan<int> notes, float spacing, float length, float gain, float decay, Timbre timbre)
    {
        for (int k = 0; k < notes.Length; k++)
        {
            AddNote(buf, rate, k * spacing, length, Midi(notes[k]), gain, decay, timbre);
        }
    }

    private static void AddNote(float[] buf, int rate, float start, float length, float freq, float gain, float decay, Timbre timbre)
    {
        int s0 = (int)(start * rate);
        int n = (int)(length * rate);
        int release = Math.Max(1, (int)(0.03f * rate));
        int attack = Math.Max(1, (int)((timbre == Timbre.Pad ? 0.08f : 0.004f) * rate));
        float step = TwoPi * freq / rate;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / rate;
            float env = MathF.Min(1f, (float)i / attack) * MathF.Min(1f, (float)(n - i) / release) * MathF.Exp(-t * decay);
            buf[(s0 + i) % buf.Length] += Wave(timbre, step * i) * gain * env;
        }
    }

    private static float Wave(Timbre timbre, float phase) => timbre switch
    {
        Timbre.Bright => MathF.Sin(phase) + (0.35f * MathF.Sin(2f * phase)) + (0.12f * MathF.Sin(3f * phase)),
        Timbre.Bell => MathF.Sin(phase) + (0.4f * MathF.Sin(2f * phase)) + (0.15f * MathF.Sin(3.01f * phase)),
        Timbre.Pad => MathF.Sin(phase) + (0.25f * MathF.Sin(2f * phase)) + (0.1f * MathF.Sin(3f * phase)),
        _ => MathF.Sin(phase) + (0.11f * MathF.Sin(3f * phase)) + (0.04f * MathF.Sin(5f * phase)),
    };

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static int Samples(float seconds, int rate)
    {
        if (rate < 8000 || rate > 96000)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, "Sample rates from 8000 to 96000 Hz are made.");
        }

        return Math.Max(1, (int)(seconds * rate));
    }

    private static AudioClip Finish(string name, float[] buf, int rate, float peak, bool fadeEdges = true)
    {
        float max = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(buf[i]));
        }

        float gain = max > 1e-6f ? peak / max : 0f;
        int fade = fadeEdges ? Math.Min(buf.Length / 4, (int)(0.004f * rate)) : 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float g = gain;
            if (i < fade)
            {
                g *= (float)i / fade;
            }
            else if (i >= buf.Length - fade)
            {
                g *= (float)(buf.Length - 1 - i) / fade;
            }

            buf[i] *= g;
        }

        return new AudioClip(name, buf, rate);
    }

    private enum Timbre
    {
        Soft,
        Bright,
        Bell,
        Pad,
    }

    /// <summary>A small xorshift generator: the same seed gives the same sound on every machine.</summary>
    private struct Rng
    {
        private uint _state;

        public Rng(int seed)
        {
            _state = (uint)seed * 2654435761u;
            if (_state == 0)
            {
                _state = 0x9E3779B9u;
            }
        }

        public uint NextUInt()
        {
            uint x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return x;
        }

        public float NextUnit() => (NextUInt() >> 8) * (1f / 16777216f);

        public float NextSigned() => (NextUnit() * 2f) - 1f;

        public int Next(int count) => (int)(NextUnit() * count) % count;
    }
}
