/*
 * Converts between WAV bytes and mono float samples. Decode checks the RIFF/WAVE header, then
 * walks the chunks in order, remembering the format fields until it meets the data chunk, which it
 * hands to DecodeSamples and returns at once. DecodeSamples validates those fields, averages each
 * frame's channels and calls ReadSample for each value. Encode goes the other way, with a fixed
 * 44-byte header followed by the samples. No state is kept between calls, and unreadable input
 * ends in an AudioDecodeException.
 */
using System.Buffers.Binary;

namespace Dashline.Engine.Audio;

/// <summary>
/// RIFF/WAVE reading and writing in managed code. Reads PCM of 8, 16, 24 or 32 bits and IEEE float of 32 or 64 bits
/// (plain or extensible headers), any number of channels, mixed down to mono floats in [-1, 1]. Writes 16-bit PCM mono.
/// </summary>
public static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Decodes <paramref name="bytes"/> into mono samples and their sample rate.</summary>
    /// <exception cref="AudioDecodeException">The bytes are not a readable WAV file.</exception>
    public static float[] Decode(ReadOnlySpan<byte> bytes, out int sampleRate)
    {
        sampleRate = 0;
        // Twelve bytes hold the RIFF tag, a size and the WAVE tag. The size is never checked; the
        // chunk walk relies on the real length of the input.
        if (bytes.Length < 12)
        {
            throw new AudioDecodeException(bytes.Length == 0 ? "No WAV data (0 bytes)." : $"Not a WAV file: only {bytes.Length} bytes.");
        }

        if (!bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new AudioDecodeException($"Not a WAV file: no RIFF/WAVE header ({bytes.Length} bytes starting {Convert.ToHexString(bytes[..4])}).");
        }

        int pos = 12;
        ushort format = 0;
        int channels = 0;
        int bits = 0;
        bool haveFormat = false;
        // In longs: a chunk size near 4 GB leaves pos at int.MaxValue, where pos + 8 would wrap round.
        while ((long)pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int body = pos + 8;
            // Never negative, because the loop condition guarantees the 8 header bytes. The
            // declared size may still exceed it in a truncated file, so both are tested before
            // fields are read.
            long available = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16)
                {
                    throw new AudioDecodeException("Broken WAV file: the format chunk is too short.");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                // The byte rate and block align at offsets 8 to 13 are skipped; DecodeSamples
                // derives the frame size from channels and bits instead.
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
                if (format == FormatExtensible)
                {
                    if (size < 40 || available < 40)
                    {
                        throw new AudioDecodeException("Broken WAV file: the extensible format chunk is too short.");
                    }

                    // The sub-format GUID starts with the plain format code.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw new AudioDecodeException("Broken WAV file: the data chunk comes before the format chunk.");
                }

                // Streaming writers leave the size at 0 or 0xFFFFFFFF: take what is there.
                long length = size == 0 || size > available ? available : size;
                // The cast cannot overflow, since length is at most what remains of the span.
                // Chunks after the data are not visited.
                return DecodeSamples(bytes.Slice(body, (int)length), format, channels, bits, sampleRate);
            }

            // Chunks are padded to an even length, and the pad byte is not counted in the size: a
            // body at 20 with size 3 puts the next header at 24.
            pos = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }

        throw new AudioDecodeException(haveFormat ? "Broken WAV file: no data chunk." : "Broken WAV file: no format chunk.");
    }

    /// <summary>A 16-bit PCM mono WAV file of <paramref name="samples"/> (clamped to [-1, 1]).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        }

        // Throws OverflowException rather than wrapping when the byte count does not fit an int.
        int dataBytes = checked(samples.Length * 2);
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte tag and size, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps the scaled value within a short: 1 becomes 32767 and -1 becomes
            // -32767.
            float v = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], (short)MathF.Round(v * 32767f));
        }

        return b;
    }

    private static float[] DecodeSamples(ReadOnlySpan<byte> data, ushort format, int channels, int bits, int sampleRate)
    {
        if (channels < 1 || channels > 32)
        {
            throw new AudioDecodeException($"Unsupported WAV file: {channels} channels.");
        }

        // The rate was read as a signed int, so a huge stored value turns negative and is refused
        // here too.
        if (sampleRate < 1000 || sampleRate > 384000)
        {
            throw new AudioDecodeException($"Unsupported WAV file: sample rate {sampleRate} Hz.");
        }

        bool pcm = format == FormatPcm && (bits == 8 || bits == 16 || bits == 24 || bits == 32);
        bool flt = format == FormatFloat && (bits == 32 || bits == 64);
        if (!pcm && !flt)
        {
            throw new AudioDecodeException($"Unsupported WAV encoding: format {format}, {bits} bits (PCM 8/16/24/32 or float 32/64 are read).");
        }

        int bytesPerSample = bits / 8;
        int frameBytes = bytesPerSample * channels;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // of 4 bytes. Less than one frame gives an empty array.
        int frames = data.Length / frameBytes;
        var samples = new float[frames];
        // Averaging rather than summing keeps the mix within [-1, 1].
        float inv = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            int o = f * frameBytes;
            for (int c = 0; c < channels; c++, o += bytesPerSample)
            {
                sum += ReadSample(data.Slice(o, bytesPerSample), flt, bits);
            }

            samples[f] = sum * inv;
        }

        return samples;
    }

    private static float ReadSample(ReadOnlySpan<byte> s, bool isFloat, int bits)
    {
        if (isFloat)
        {
            double v = bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadDoubleLittleEndian(s);
            // NaN and infinities become silence, so one bad value cannot spoil the frame's sum.
            return double.IsFinite(v) ? (float)Math.Clamp(v, -1.0, 1.0) : 0f;
        }

        // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. The 24-bit case
        // fills the top three bytes of an int, then shifts right to carry the sign down: FF FF FF
        // becomes -1, not 16777215.
        return bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => (((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };
    }
}
