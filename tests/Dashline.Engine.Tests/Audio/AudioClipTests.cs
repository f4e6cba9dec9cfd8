/*
 * Checks how audio clips are read from bytes: a synthesised clip written to WAV and read back,
 * small WAV files in several encodings, damaged files, and an Ogg Vorbis header. The Wav helper
 * writes a file by hand from raw fields, and both the Encodings and BadFiles tables use it, the
 * latter with values a reader must refuse. Expected samples are exact fractions such as 0.5, so
 * they can be checked against the bytes by hand.
 */
using System.Buffers.Binary;
using Dashline.Engine.Audio;

namespace Dashline.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Wav_RoundTripKeepsSamplesWithinSixteenBitPrecision()
    {
        var buffer = ClipSynth.Buffer(0.5f, ClipSynth.DefaultSampleRate);
        ClipSynth.AddPhrase(buffer, ClipSynth.DefaultSampleRate, [72, 76, 79], 0.11f, 0.3f, 0.5f, 7f, SynthTimbre.Bell);
        var clip = ClipSynth.Finish("Phrase", buffer, ClipSynth.DefaultSampleRate, 0.8f);

        var back = AudioClip.FromWav(clip.ToWav(), "again");

        Assert.Equal(clip.SampleRate, back.SampleRate);
        Assert.Equal(clip.Samples.Length, back.Samples.Length);
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // One step of a 16-bit sample is 1/32768. The limit of one and a half steps leaves
            // room for rounding and for a small difference in scale between writing and reading.
            Assert.True(MathF.Abs(clip.Samples[i] - back.Samples[i]) <= 1.5f / 32768f, $"sample {i}");
        }
    }

    /// <summary>
    /// Fields are written as given, without checks, so that impossible files can be built. The
    /// format fields start at byte 20 and the data chunk follows them, at 36 or, in the extensible
    /// form, at 60. In that form the main format field holds 0xFFFE and the real format moves to
    /// byte 44, the start of the sub-format. The RIFF size leaves out the first 8 bytes.
    /// </summary>
    private static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, bool extensible = false)
    {
        int fmtSize = extensible ? 40 : 16;
        var b = new byte[12 + 8 + fmtSize + 8 + data.Length];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], b.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], fmtSize);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], extensible ? (ushort)0xFFFE : format);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(s[36..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(s[44..], format);
        }

        int d = 20 + fmtSize;
        "data"u8.CopyTo(s[d..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(d + 4)..], data.Length);
        data.CopyTo(s[(d + 8)..]);
        return b;
    }

    /// <summary>
    /// Eight-bit samples are unsigned around 128, so 192 gives 64/128 = 0.5. Wider ones are signed
    /// and little-endian: bytes 00 40 are 16384, and 16384/32768 = 0.5. The stereo row averages 0.5
    /// and 0 into a single sample of 0.25.
    /// </summary>
    public static TheoryData<byte[], float[]> Encodings()
    {
        var f32 = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f32, 0.5f);
        BinaryPrimitives.WriteSingleLittleEndian(f32.AsSpan(4), -0.25f);
        return new TheoryData<byte[], float[]>
        {
            { Wav(1, 1, 8000, 8, [128, 192, 64]), [0f, 0.5f, -0.5f] },
            { Wav(1, 1, 8000, 16, [0x00, 0x40, 0x00, 0xC0]), [0.5f, -0.5f] },
            { Wav(1, 1, 8000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]), [0.5f, -0.5f] },
            { Wav(3, 1, 8000, 32, f32), [0.5f, -0.25f] },
            { Wav(1, 2, 8000, 16, [0x00, 0x40, 0x00, 0x00]), [0.25f] },
            { Wav(1, 1, 8000, 16, [0x00, 0x40], extensible: true), [0.5f] },
        };
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void FromWav_ReadsCommonEncodingsAsMono(byte[] wav, float[] expected)
    {
        var clip = AudioClip.FromWav(wav);

        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(expected.Length, clip.Samples.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], clip.Samples[i], 3);
        }
    }

    /// <summary>
    /// Each row pairs the bytes with a piece of text the message must contain. The row cut to 30
    /// bytes ends 10 bytes into a 16-byte format chunk.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles() => new()
    {
        { [], "0 bytes" },
        { System.Text.Encoding.ASCII.GetBytes("OggS this is not a wave"), "RIFF" },
        { System.Text.Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEjunk\0\0\0\0"), "format" },
        { Wav(2, 1, 8000, 4, [1, 2, 3, 4]), "Unsupported" },
        { Wav(1, 0, 8000, 16, [1, 2]), "channels" },
        { Wav(1, 1, 12, 16, [1, 2]), "sample rate" },
        { Wav(1, 1, 8000, 16, [])[..30], "format chunk" },

        // A chunk whose size points past 2 GB: the walk to the next chunk must not wrap round.
        { [.. System.Text.Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVEjunk"), 0xFE, 0xFF, 0xFF, 0xFF], "no format chunk" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void FromWav_BadBytesThrowAudioDecodeExceptionSayingWhy(byte[] bytes, string because)
    {
        // Assert.Throws accepts this exact type, so an index or range exception escaping from the
        // parser fails the test.
        var e = Assert.Throws<AudioDecodeException>(() => AudioClip.FromWav(bytes));

        Assert.Contains(because, e.Message);
    }

    [Fact]
    public void FromEncoded_ReadsTheOggVorbisLengthFromItsHeaders()
    {
        // Just the fields needed for the length are filled in. The first page's packet starts at
        // 28 with the sample rate 12 bytes in, and a second page at 150 holds its end position,
        // counted in samples, 6 bytes in. 88200 samples at 44100 a second make 2 s. No audio is
        // decoded, so ToWav has nothing to write and throws.
        var b = new byte[200];
        "OggS"u8.CopyTo(b);
        "\u0001vorbis"u8.CopyTo(b.AsSpan(28));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28 + 12), 44100);
        "OggS"u8.CopyTo(b.AsSpan(150));
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(156), 88200);

        var clip = AudioClip.FromEncoded(b, "ogg", "music");

        Assert.True(clip.IsEncoded);
        Assert.Equal(".ogg", clip.EncodedFileType);
        Assert.Equal(2f, clip.Length, 4);
        Assert.Throws<InvalidOperationException>(() => clip.ToWav());
    }
}
