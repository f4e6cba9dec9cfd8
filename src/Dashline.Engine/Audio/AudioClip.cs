using System.Buffers.Binary;

namespace Dashline.Engine.Audio;

/// <summary>
/// A sound: either mono float samples at a sample rate (synthesised or read from a WAV file), or encoded bytes
/// (an OGG file) that the audio backend decodes itself. Clips are immutable and shared; the audio output uploads
/// each one once, the first time it plays.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _samples;
    private readonly byte[]? _encoded;

    /// <summary>A clip of mono <paramref name="samples"/> in [-1, 1] at <paramref name="sampleRate"/> Hz (not copied).</summary>
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        }

        Name = name ?? string.Empty;
        _samples = samples;
        SampleRate = sampleRate;
        Length = (float)samples.Length / sampleRate;
    }

    private AudioClip(string name, byte[] encoded, string fileType, int sampleRate, float length)
    {
        Name = name;
        _encoded = encoded;
        EncodedFileType = fileType;
        SampleRate = sampleRate;
        Length = length;
    }

    /// <summary>The clip's name (for logs and lookups).</summary>
    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Duration in seconds; 0 for an encoded clip whose length could not be read from its header.</summary>
    public float Length { get; }

    /// <summary>True when the clip holds encoded bytes for the backend to decode.</summary>
    public bool IsEncoded => _encoded is not null;

    /// <summary>The mono samples, or an empty span for an encoded clip.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>The encoded file bytes, or an empty span for a sample clip.</summary>
    public ReadOnlySpan<byte> EncodedBytes => _encoded;

    /// <summary>The encoded file's extension with its dot (".ogg"), or empty.</summary>
    public string EncodedFileType { get; } = string.Empty;

    /// <summary>Reads a WAV file (PCM or float, any channel count, mixed down to mono).</summary>
    /// <exception cref="AudioDecodeException">The bytes are not a readable WAV file.</exception>
    public static AudioClip FromWav(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var samples = WavCodec.Decode(bytes, out int rate);
        return new AudioClip(name, samples, rate);
    }

    /// <summary>
    /// Wraps an encoded file (".ogg"; ".wav" and ".mp3" are passed on too) for the backend to decode. The length is
    /// read from an Ogg Vorbis header when present. Undecodable bytes make the backend log a line and stay silent.
    /// </summary>
    public static AudioClip FromEncoded(byte[] bytes, string fileType, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentException.ThrowIfNullOrEmpty(fileType);
        string type = fileType.StartsWith('.') ? fileType.ToLowerInvariant() : "." + fileType.ToLowerInvariant();
        int rate = 0;
        float length = 0f;
        if (type == ".ogg")
        {
            ReadOggVorbisLength(bytes, out rate, out length);
        }

        return new AudioClip(name ?? string.Empty, bytes, type, rate, length);
    }

    /// <summary>The clip as a 16-bit PCM mono WAV file (sample clips only).</summary>
    public byte[] ToWav()
    {
        if (_samples is null)
        {
            throw new InvalidOperationException($"Clip '{Name}' holds encoded {EncodedFileType} bytes, not samples.");
        }

        return WavCodec.Encode(_samples, SampleRate);
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({Length:F2} s)";

    private static void ReadOggVorbisLength(ReadOnlySpan<byte> b, out int rate, out float length)
    {
        rate = 0;
        length = 0f;

        // The identification packet follows the first page header: "\x01vorbis", version, channels, rate.
        int id = b.IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > b.Length)
        {
            return;
        }

        rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(id + 12, 4));
        if (rate <= 0)
        {
            rate = 0;
            return;
        }

        // The last page's granule position is the number of samples in the stream.
        int last = b.LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > b.Length)
        {
            return;
        }

        long granule = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(last + 6, 8));
        if (granule > 0)
        {
            length = (float)((double)granule / rate);
        }
    }
}
