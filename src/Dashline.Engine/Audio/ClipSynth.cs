namespace Dashline.Engine.Audio;

/// <summary>
/// Building blocks for sounds made in code, so a game has sound without shipping files: a sample buffer of a given
/// length, notes in a few timbres (attack, release and a falling envelope), phrases of notes, pitch sweeps, bursts
/// of filtered noise (with <see cref="SynthNoise"/>), and <see cref="Finish"/>, which normalises a buffer to a peak,
/// fades its edges and makes the <see cref="AudioClip"/> (whose <see cref="AudioClip.ToWav"/> writes the WAV bytes).
/// Everything lands in a float buffer by adding, and what rings past the buffer's end wraps round to its start, so
/// a loop has no seam. The same calls always give the same samples.
/// </summary>
public static class ClipSynth
{
    /// <summary>The sample rate used unless another is asked for.</summary>
    public const int DefaultSampleRate = 22050;

    /// <summary>A full turn in radians, as the phase of a wave counts it.</summary>
    public const float TwoPi = MathF.PI * 2f;

    /// <summary>The lowest sample rate made.</summary>
    public const int MinSampleRate = 8000;

    /// <summary>The highest sample rate made.</summary>
    public const int MaxSampleRate = 96000;

    /// <summary>
    /// A silent buffer of <paramref name="seconds"/> at <paramref name="sampleRate"/> (at least one sample). Throws
    /// for rates outside <see cref="MinSampleRate"/> to <see cref="MaxSampleRate"/>.
    /// </summary>
    public static float[] Buffer(float seconds, int sampleRate)
    {
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rates from 8000 to 96000 Hz are made.");
        }

        return new float[Math.Max(1, (int)(seconds * sampleRate))];
    }

    /// <summary>The frequency in Hz of MIDI note <paramref name="note"/> (69 is the A at 440 Hz, 60 middle C).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>One sample of <paramref name="timbre"/>'s wave at <paramref name="phase"/> radians (peaks a little above 1).</summary>
    public static float Wave(SynthTimbre timbre, float phase) => timbre switch
    {
        SynthTimbre.Bright => MathF.Sin(phase) + (0.35f * MathF.Sin(2f * phase)) + (0.12f * MathF.Sin(3f * phase)),
        SynthTimbre.Bell => MathF.Sin(phase) + (0.4f * MathF.Sin(2f * phase)) + (0.15f * MathF.Sin(3.01f * phase)),
        SynthTimbre.Pad => MathF.Sin(phase) + (0.25f * MathF.Sin(2f * phase)) + (0.1f * MathF.Sin(3f * phase)),
        _ => MathF.Sin(phase) + (0.11f * MathF.Sin(3f * phase)) + (0.04f * MathF.Sin(5f * phase)),
    };

    /// <summary>
    /// Adds a note of <paramref name="frequency"/> Hz from <paramref name="start"/> for <paramref name="length"/>
    /// seconds: it rises in 4 ms (80 ms for <see cref="SynthTimbre.Pad"/>), falls by e^(-decay·t) and is released
    /// over its last 30 ms, so it starts and ends at silence.
    /// </summary>
    public static void AddNote(float[] buffer, int sampleRate, float start, float length, float frequency, float gain, float decay, SynthTimbre timbre)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int s0 = (int)(start * sampleRate);
        int n = (int)(length * sampleRate);
        int release = Math.Max(1, (int)(0.03f * sampleRate));
        int attack = Math.Max(1, (int)((timbre == SynthTimbre.Pad ? 0.08f : 0.004f) * sampleRate));
        float step = TwoPi * frequency / sampleRate;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float env = MathF.Min(1f, (float)i / attack) * MathF.Min(1f, (float)(n - i) / release) * MathF.Exp(-t * decay);
            buffer[(s0 + i) % buffer.Length] += Wave(timbre, step * i) * gain * env;
        }
    }

    /// <summary>Adds one note of <paramref name="notes"/> (MIDI numbers) every <paramref name="spacing"/> seconds from the start.</summary>
    public static void AddPhrase(float[] buffer, int sampleRate, ReadOnlySpan<int> notes, float spacing, float length, float gain, float decay, SynthTimbre timbre)
    {
        for (int k = 0; k < notes.Length; k++)
        {
            AddNote(buffer, sampleRate, k * spacing, length, Midi(notes[k]), gain, decay, timbre);
        }
    }

    /// <summary>
    /// Adds a sine whose pitch falls from <paramref name="baseFrequency"/> + <paramref name="sweepFrequency"/> toward
    /// <paramref name="baseFrequency"/> by e^(-sweepDecay·t) while its level falls by e^(-decay·t): a drum's thump.
    /// </summary>
    public static void AddSweep(float[] buffer, int sampleRate, float start, float length, float baseFrequency, float sweepFrequency, float sweepDecay, float gain, float decay)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int s0 = (int)(start * sampleRate);
        int n = (int)(length * sampleRate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            phase += TwoPi * (baseFrequency + (sweepFrequency * MathF.Exp(-t * sweepDecay))) / sampleRate;
            buffer[(s0 + i) % buffer.Length] += MathF.Sin(phase) * gain * MathF.Exp(-t * decay);
        }
    }

    /// <summary>
    /// Adds a burst of noise from <paramref name="start"/> for <paramref name="length"/> seconds, falling by
    /// e^(-decay·t). <paramref name="highPass"/> (0 to 1) takes that share of each previous sample away, which keeps
    /// the hiss and drops the rumble (0.9 for a hi-hat, 0.5 for a clap).
    /// </summary>
    public static void AddNoiseHit(float[] buffer, int sampleRate, float start, float length, float gain, float decay, float highPass, ref SynthNoise noise)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int s0 = (int)(start * sampleRate);
        int n = (int)(length * sampleRate);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float x = noise.NextSigned();
            float y = x - (highPass * prev);
            prev = x;
            buffer[(s0 + i) % buffer.Length] += y * gain * MathF.Exp(-t * decay);
        }
    }

    /// <summary>
    /// Makes the clip <paramref name="name"/> of <paramref name="buffer"/> (changed in place, not copied): scaled so
    /// its loudest sample is <paramref name="peak"/> (a silent buffer stays silent) and, with
    /// <paramref name="fadeEdges"/>, faded in and out over 4 ms so it starts and ends at silence and never clicks.
    /// A loop keeps its edges (it must join itself).
    /// </summary>
    public static AudioClip Finish(string name, float[] buffer, int sampleRate, float peak, bool fadeEdges = true)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(buffer[i]));
        }

        float gain = max > 1e-6f ? peak / max : 0f;
        int fade = fadeEdges ? Math.Min(buffer.Length / 4, (int)(0.004f * sampleRate)) : 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float g = gain;
            if (i < fade)
            {
                g *= (float)i / fade;
            }
            else if (i >= buffer.Length - fade)
            {
                g *= (float)(buffer.Length - 1 - i) / fade;
            }

            buffer[i] *= g;
        }

        return new AudioClip(name, buffer, sampleRate);
    }
}
