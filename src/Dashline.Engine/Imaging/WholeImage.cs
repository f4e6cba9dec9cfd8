namespace Dashline.Engine.Imaging;

/// <summary>
/// Decoding of pictures that come from outside (downloads, files someone else wrote), where a picture cut short must
/// be refused rather than shown half grey: the codec alone decodes a truncated JPEG without a word. A whole PNG ends
/// with its end chunk, a whole JPEG with its end-of-image marker (zero bytes after it are allowed, as some writers
/// pad).
/// </summary>
public static class WholeImage
{
    // Length 0, "IEND", and the CRC of an empty IEND chunk.
    private static readonly byte[] s_pngEnd = [0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Why <paramref name="bytes"/> is not one whole PNG or JPEG by its ends, or null when it looks whole.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        switch (ImageCodec.Detect(bytes))
        {
            case ImageFormat.Png:
                return bytes.EndsWith(s_pngEnd) ? null : "the PNG does not end with its end chunk (cut short or with bytes after it)";
            case ImageFormat.Jpeg:
                int end = bytes.Length;
                while (end > 0 && bytes[end - 1] == 0)
                {
                    end--;
                }

                return end >= 4 && bytes[end - 2] == 0xFF && bytes[end - 1] == 0xD9 ? null : "the JPEG does not end with its end marker (cut short)";
            default:
                return bytes.Length == 0 ? "no bytes" : "neither a PNG nor a JPEG";
        }
    }

    /// <summary>Decodes one whole PNG or JPEG.</summary>
    /// <exception cref="ImageDecodeException">The bytes are not a whole PNG or JPEG, or do not decode.</exception>
    public static Image Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string? problem = Problem(bytes);
        if (problem is not null)
        {
            throw new ImageDecodeException($"Not a whole picture ({bytes.Length} bytes): {problem}.");
        }

        return ImageCodec.Decode(bytes);
    }
}
