using Dashline.Engine.Audio;

/// <summary>
/// The game's sound effects and music loop, made in code from the engine's synth, so the game ships no sound files.
/// The same seed always gives the same samples. Each clip is normalised to a comfortable peak (about -2 dB for
/// effects, lower for the music) and starts and ends at silence, so it never clicks. Creating one costs a few
/// milliseconds (the music loop tens): make them once, at load, and share them.
/// </summary>
public static class GameSounds
{
    private const float TwoPi = ClipSynth.TwoPi;

    /// <summary>A knock: a short, falling thump with a soft click on top (a runner hit by an obstacle).</summary>
    public static AudioClip Hit(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        var noise = new SynthNoise(seed);
        var buf = ClipSynth.Buffer(0.3f, sampleRate);
        float phase = 0f;
        float low = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sampleRate;
            float freq = 55f + (115f * MathF.Exp(-t * 28f));
            phase += TwoPi * freq / sampleRate;
            float body = MathF.Sin(phase) * MathF.Exp(-t * 16f);
            low += 0.35f * (noise.NextSigned() - low);
            float click = low * MathF.Exp(-t * 70f);
            buf[i] = (body * 0.9f) + (click * 0.6f);
        }

        return ClipSynth.Finish("Hit", buf, sampleRate, 0.8f);
    }

    /// <summary>A breathy sweep of air that swells and fades (a bar swinging past, a jump).</summary>
    public static AudioClip Whoosh(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        var noise = new SynthNoise(seed);
        float length = 0.5f;
        var buf = ClipSynth.Buffer(length, sampleRate);
        float lp1 = 0f;
        float lp2 = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sampleRate;
            float shape = MathF.Sin(MathF.PI * t / length);
            float cutoff = 250f + (2600f * shape);
            float a = 1f - MathF.Exp(-TwoPi * cutoff / sampleRate);
            float b = 1f - MathF.Exp(-TwoPi * (cutoff * 0.25f) / sampleRate);
            float n = noise.NextSigned();
            lp1 += a * (n - lp1);
            lp2 += b * (lp1 - lp2);
            buf[i] = (lp1 - lp2) * shape * shape;
        }

        return ClipSynth.Finish("Whoosh", buf, sampleRate, 0.7f);
    }

    /// <summary>A bright two-note "ding-ding" for each coin counted.</summary>
    public static AudioClip CoinTick(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        _ = seed;
        var buf = ClipSynth.Buffer(0.2f, sampleRate);
        ClipSynth.AddNote(buf, sampleRate, 0f, 0.07f, ClipSynth.Midi(83), 0.6f, 30f, SynthTimbre.Bright);
        ClipSynth.AddNote(buf, sampleRate, 0.055f, 0.14f, ClipSynth.Midi(88), 0.7f, 16f, SynthTimbre.Bright);
        return ClipSynth.Finish("CoinTick", buf, sampleRate, 0.7f);
    }

    /// <summary>A rising major arpeggio that lands on a ringing chord (a win).</summary>
    public static AudioClip WinSting(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        _ = seed;
        var buf = ClipSynth.Buffer(1.4f, sampleRate);
        ClipSynth.AddPhrase(buf, sampleRate, [72, 76, 79], 0.11f, 0.3f, 0.5f, 7f, SynthTimbre.Bell);
        ClipSynth.AddNote(buf, sampleRate, 0.33f, 1.05f, ClipSynth.Midi(84), 0.6f, 3.2f, SynthTimbre.Bell);
        ClipSynth.AddNote(buf, sampleRate, 0.33f, 1.05f, ClipSynth.Midi(72), 0.3f, 3f, SynthTimbre.Bell);
        ClipSynth.AddNote(buf, sampleRate, 0.33f, 1.05f, ClipSynth.Midi(76), 0.25f, 3f, SynthTimbre.Bell);
        ClipSynth.AddNote(buf, sampleRate, 0.33f, 1.05f, ClipSynth.Midi(79), 0.25f, 3f, SynthTimbre.Bell);
        return ClipSynth.Finish("WinSting", buf, sampleRate, 0.8f);
    }

    /// <summary>A soft, slowly falling phrase that droops at the end (a loss).</summary>
    public static AudioClip LoseSting(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        _ = seed;
        var buf = ClipSynth.Buffer(1.5f, sampleRate);
        ClipSynth.AddPhrase(buf, sampleRate, [67, 66, 65], 0.26f, 0.28f, 0.55f, 2.5f, SynthTimbre.Soft);

        // The last note sags and wobbles.
        int start = (int)(0.78f * sampleRate);
        int count = Math.Min(buf.Length - start, (int)(0.7f * sampleRate));
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            float freq = ClipSynth.Midi(64) * (1f - (0.03f * t)) * (1f + (0.012f * MathF.Sin(TwoPi * 5.5f * t)));
            phase += TwoPi * freq / sampleRate;
            float env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (count - i) / (0.15f * sampleRate)) * MathF.Exp(-t * 1.2f);
            buf[start + i] += ClipSynth.Wave(SynthTimbre.Soft, phase) * 0.6f * env;
        }

        return ClipSynth.Finish("LoseSting", buf, sampleRate, 0.75f);
    }

    /// <summary>A short, dull tap of a foot; seeds vary the tone a little so steps do not repeat exactly.</summary>
    public static AudioClip Footstep(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        var noise = new SynthNoise(seed);
        float variation = 0.85f + (0.3f * noise.NextUnit());
        var buf = ClipSynth.Buffer(0.1f, sampleRate);
        float lp = 0f;
        float phase = 0f;
        float a = 0.12f * variation;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sampleRate;
            lp += a * (noise.NextSigned() - lp);
            phase += TwoPi * 95f * variation / sampleRate;
            buf[i] = (lp * 2.2f * MathF.Exp(-t * 45f)) + (MathF.Sin(phase) * 0.5f * MathF.Exp(-t * 38f));
        }

        return ClipSynth.Finish("Footstep", buf, sampleRate, 0.6f);
    }

    /// <summary>A springy rising "boing": a runner getting back up.</summary>
    public static AudioClip GetUp(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        _ = seed;
        var buf = ClipSynth.Buffer(0.32f, sampleRate);
        float phase = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sampleRate;
            float freq = 260f + (420f * (1f - MathF.Exp(-t * 9f))) + (18f * MathF.Sin(TwoPi * 22f * t));
            phase += TwoPi * freq / sampleRate;
            buf[i] = ClipSynth.Wave(SynthTimbre.Soft, phase) * MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 7f);
        }

        return ClipSynth.Finish("GetUp", buf, sampleRate, 0.6f);
    }

    /// <summary>A short metallic clank of a hand on a ladder rung; seeds vary the pitch a little.</summary>
    public static AudioClip LadderClank(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        var noise = new SynthNoise(seed);
        float pitch = 1f + (0.08f * noise.NextSigned());
        var buf = ClipSynth.Buffer(0.18f, sampleRate);
        ClipSynth.AddNote(buf, sampleRate, 0f, 0.18f, 1180f * pitch, 0.45f, 28f, SynthTimbre.Bell);
        ClipSynth.AddNote(buf, sampleRate, 0f, 0.12f, 1730f * pitch, 0.25f, 40f, SynthTimbre.Bell);
        ClipSynth.AddNoiseHit(buf, sampleRate, 0f, 0.03f, 0.35f, 90f, 0.8f, ref noise);
        return ClipSynth.Finish("LadderClank", buf, sampleRate, 0.55f);
    }

    /// <summary>A soft, round pop: a button pressed.</summary>
    public static AudioClip Click(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        var noise = new SynthNoise(seed);
        var buf = ClipSynth.Buffer(0.08f, sampleRate);
        ClipSynth.AddSweep(buf, sampleRate, 0f, 0.08f, 520f, 700f, 60f, 0.7f, 55f);
        ClipSynth.AddNoiseHit(buf, sampleRate, 0f, 0.012f, 0.25f, 250f, 0.9f, ref noise);
        return ClipSynth.Finish("Click", buf, sampleRate, 0.6f);
    }

    /// <summary>A quick airy swish: the shop's skins swiped aside.</summary>
    public static AudioClip Swipe(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        var noise = new SynthNoise(seed);
        var buf = ClipSynth.Buffer(0.22f, sampleRate);
        float lp = 0f;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = (float)i / sampleRate;
            float cutoff = 0.05f + (0.5f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.22f, 0f, 1f)));
            lp += cutoff * (noise.NextSigned() - lp);
            buf[i] = lp * MathF.Sin(MathF.PI * Math.Clamp(t / 0.22f, 0f, 1f));
        }

        return ClipSynth.Finish("Swipe", buf, sampleRate, 0.5f);
    }

    /// <summary>A clean beep of the start countdown: <paramref name="go"/> gives the higher, longer "GO".</summary>
    public static AudioClip Beep(bool go = false, int sampleRate = ClipSynth.DefaultSampleRate)
    {
        float length = go ? 0.45f : 0.16f;
        var buf = ClipSynth.Buffer(length, sampleRate);
        int note = go ? 84 : 72;
        ClipSynth.AddNote(buf, sampleRate, 0f, length, ClipSynth.Midi(note), 0.6f, go ? 5f : 14f, SynthTimbre.Bright);
        ClipSynth.AddNote(buf, sampleRate, 0f, length, ClipSynth.Midi(note + 12), 0.18f, go ? 7f : 20f, SynthTimbre.Bell);
        return ClipSynth.Finish(go ? "Go" : "Beep", buf, sampleRate, 0.6f);
    }

    /// <summary>
    /// A cheerful loop (C, G, A minor, F) of <paramref name="bars"/> bars at <paramref name="beatsPerMinute"/>:
    /// kick, clap, hi-hat, bass, a soft pad and a seeded melody. Notes that ring past the end wrap round to the start,
    /// so the clip loops without a seam.
    /// </summary>
    public static AudioClip MusicLoop(int seed = 1, int sampleRate = ClipSynth.DefaultSampleRate, int bars = 8, float beatsPerMinute = 112f)
    {
        if (bars < 1 || bars > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(bars), bars, "A loop has 1 to 64 bars.");
        }

        var noise = new SynthNoise(seed);
        float beat = 60f / Math.Clamp(beatsPerMinute, 40f, 240f);
        var buf = ClipSynth.Buffer(bars * 4 * beat, sampleRate);
        int[] roots = [48, 43, 45, 41];
        int[][] chords = [[60, 64, 67], [59, 62, 67], [60, 64, 69], [60, 65, 69]];
        int[] scale = [72, 74, 76, 79, 81, 84];
        int[] bass = [0, 0, 12, 0, 7, 0, 12, 7];
        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % 4;
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + (b * beat);
                if (b % 2 == 0)
                {
                    // The kick: a thump falling from 125 Hz to 45 Hz.
                    ClipSynth.AddSweep(buf, sampleRate, t, 0.3f, 45f, 80f, 30f, 0.5f, 10f);
                }
                else
                {
                    // The clap on the off beats, then a hi-hat on every half beat.
                    ClipSynth.AddNoiseHit(buf, sampleRate, t, 0.12f, 0.18f, 22f, 0.55f, ref noise);
                }

                ClipSynth.AddNoiseHit(buf, sampleRate, t + (beat * 0.5f), 0.05f, 0.07f, 70f, 0.92f, ref noise);
            }

            for (int e = 0; e < 8; e++)
            {
                ClipSynth.AddNote(buf, sampleRate, barStart + (e * beat * 0.5f), beat * 0.45f, ClipSynth.Midi(roots[c] - 12 + bass[e]), 0.32f, 5f, SynthTimbre.Soft);
            }

            for (int n = 0; n < 3; n++)
            {
                ClipSynth.AddNote(buf, sampleRate, barStart, beat * 3.9f, ClipSynth.Midi(chords[c][n]), 0.07f, 0.4f, SynthTimbre.Pad);
            }

            for (int e = 0; e < 8; e++)
            {
                if (noise.NextUnit() < 0.45f)
                {
                    continue;
                }

                // Prefer the chord's own notes an octave up; otherwise a step of the scale.
                int note = noise.NextUnit() < 0.6f ? chords[c][noise.Next(3)] + 12 : scale[noise.Next(scale.Length)];
                ClipSynth.AddNote(buf, sampleRate, barStart + (e * beat * 0.5f), beat * 0.48f, ClipSynth.Midi(note), 0.16f, 6f, SynthTimbre.Bell);
            }
        }

        return ClipSynth.Finish("MusicLoop", buf, sampleRate, 0.6f, fadeEdges: false);
    }
}
