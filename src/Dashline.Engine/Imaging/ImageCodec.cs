using StbImageSharp;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Dashline.Engine.Imaging;

/// <summary>
/// PNG and JPEG decoding and encoding in managed code: works with no window, in tests and on a server.
/// Decoding always yields RGBA8 (<see cref="Image"/>). Bytes that do not decode, and pictures whose header claims
/// zero or more than <see cref="Image.MaxDimension"/> pixels a side, raise <see cref="ImageDecodeException"/>.
/// Note that a truncated JPEG still decodes (the missing part comes out grey), so a caller that downloads a picture
/// should also check that the download completed and, when it knows them, the expected dimensions.
/// Safe to call from any thread.
/// </summary>
public static class ImageCodec
{
    private static readonly byte[] s_pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The format the first bytes announce.</summary>
    public static ImageFormat Detect(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 8 && bytes[..8].SequenceEqual(s_pngSignature))
        {
            return ImageFormat.Png;
        }

        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            return ImageFormat.Jpeg;
        }

        return ImageFormat.Unknown;
    }

    /// <summary>Decodes a PNG or a JPEG, whichever the bytes are.</summary>
    /// <exception cref="ImageDecodeException">The bytes are empty, of another format, corrupt, or of impossible size.</exception>
    public static Image Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Detect(bytes) switch
        {
            ImageFormat.Png => DecodeAs(bytes, "PNG"),
            ImageFormat.Jpeg => DecodeAs(bytes, "JPEG"),
            _ => throw new ImageDecodeException(bytes.Length == 0
                ? "No image data (0 bytes)."
                : $"Not a PNG or JPEG image ({bytes.Length} bytes starting {Hex(bytes)})."),
        };
    }

    /// <summary>Decodes a PNG.</summary>
    /// <exception cref="ImageDecodeException">The bytes are not a readable PNG.</exception>
    public static Image DecodePng(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (Detect(bytes) != ImageFormat.Png)
        {
            throw new ImageDecodeException(bytes.Length == 0 ? "No PNG data (0 bytes)." : $"Not a PNG image ({bytes.Length} bytes starting {Hex(bytes)}).");
        }

        return DecodeAs(bytes, "PNG");
    }

    /// <summary>Decodes a JPEG.</summary>
    /// <exception cref="ImageDecodeException">The bytes are not a readable JPEG.</exception>
    public static Image DecodeJpg(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (Detect(bytes) != ImageFormat.Jpeg)
        {
            throw new ImageDecodeException(bytes.Length == 0 ? "No JPEG data (0 bytes)." : $"Not a JPEG image ({bytes.Length} bytes starting {Hex(bytes)}).");
        }

        return DecodeAs(bytes, "JPEG");
    }

    /// <summary>Encodes <paramref name="image"/> as a PNG with its alpha channel.</summary>
    public static byte[] EncodePng(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(image.Pixels, image.Width, image.Height, WriteComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Encodes <paramref name="image"/> as a JPEG (no alpha) at <paramref name="quality"/> 1 to 100.</summary>
    public static byte[] EncodeJpg(Image image, int quality = 90)
    {
        ArgumentNullException.ThrowIfNull(image);
        if (quality < 1 || quality > 100)
        {
            throw new ArgumentOutOfRangeException(nameof(quality), quality, "JPEG quality must be 1 to 100.");
        }

        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(image.Pixels, image.Width, image.Height, WriteComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }

    private static Image DecodeAs(byte[] bytes, string kind)
    {
        // Check the headers ourselves first: the decoder never returns on some truncated JPEG headers, and a
        // corrupt size field must not make it allocate gigabytes.
        string? problem = kind == "PNG" ? CheckPngHeader(bytes, out int width, out int height) : CheckJpegHeaders(bytes, out width, out height);
        if (problem is not null)
        {
            throw new ImageDecodeException($"Corrupt {kind} image ({bytes.Length} bytes): {problem}.");
        }

        CheckDimensions(width, height, kind);
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ImageDecodeException($"Corrupt {kind} image ({bytes.Length} bytes, {width}x{height}): {e.Message}", e);
        }

        if (result?.Data is null)
        {
            throw new ImageDecodeException($"Corrupt {kind} image ({bytes.Length} bytes): the decoder returned no pixels.");
        }

        CheckDimensions(result.Width, result.Height, kind);
        if (result.Data.Length != result.Width * result.Height * 4)
        {
            throw new ImageDecodeException($"Corrupt {kind} image: {result.Data.Length} bytes of pixels for {result.Width}x{result.Height}.");
        }

        return new Image(result.Width, result.Height, result.Data);
    }

    private static string? CheckPngHeader(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;

        // Signature (8), chunk length (4), "IHDR" (4), width (4), height (4), five one-byte fields, CRC (4).
        if (b.Length < 33)
        {
            return "it ends inside the header";
        }

        if (b[12] != (byte)'I' || b[13] != (byte)'H' || b[14] != (byte)'D' || b[15] != (byte)'R')
        {
            return "the first chunk is not the image header";
        }

        uint w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
        uint h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
        width = w > int.MaxValue ? int.MaxValue : (int)w;
        height = h > int.MaxValue ? int.MaxValue : (int)h;
        return null;
    }

    /// <summary>
    /// Walks the marker segments from the start of image up to the first scan: every segment must lie inside the
    /// bytes and a frame header (with the size) must come before the scan. The scan data itself is not checked.
    /// </summary>
    private static string? CheckJpegHeaders(ReadOnlySpan<byte> b, out int width, out int height)
    {
        width = height = 0;
        bool frame = false;
        int pos = 2;
        while (true)
        {
            if (pos >= b.Length)
            {
                return "it ends before the image data";
            }

            if (b[pos] != 0xFF)
            {
                return $"no marker at byte {pos}";
            }

            while (pos < b.Length && b[pos] == 0xFF)
            {
                pos++;
            }

            if (pos >= b.Length)
            {
                return "it ends before the image data";
            }

            byte marker = b[pos++];
            if (marker == 0xD8 || marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7))
            {
                continue;
            }

            if (marker == 0xD9)
            {
                return "it ends before the image data";
            }

            if (pos + 2 > b.Length)
            {
                return "it ends inside a header segment";
            }

            int length = (b[pos] << 8) | b[pos + 1];
            if (length < 2 || pos + length > b.Length)
            {
                return "it ends inside a header segment";
            }

            bool isFrame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
            if (isFrame)
            {
                if (length < 8)
                {
                    return "the frame header is too short";
                }

                height = (b[pos + 3] << 8) | b[pos + 4];
                width = (b[pos + 5] << 8) | b[pos + 6];
                frame = true;
            }

            if (marker == 0xDA)
            {
                return frame ? null : "the image data comes before the frame header";
            }

            pos += length;
        }
    }

    private static void CheckDimensions(int width, int height, string kind)
    {
        if (width < 1 || height < 1 || width > Image.MaxDimension || height > Image.MaxDimension)
        {
            throw new ImageDecodeException($"{kind} image of impossible size {width}x{height} (allowed 1 to {Image.MaxDimension} a side).");
        }
    }

    private static string Hex(byte[] bytes)
    {
        int n = Math.Min(4, bytes.Length);
        return Convert.ToHexString(bytes, 0, n);
    }
}
