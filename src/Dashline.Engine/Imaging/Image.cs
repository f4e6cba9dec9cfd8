namespace Dashline.Engine.Imaging;

/// <summary>
/// A picture in memory: <see cref="Width"/> × <see cref="Height"/> pixels of 8-bit red, green, blue and alpha,
/// row by row from the top-left corner. The pixel array is owned by the image and may be written in place;
/// whoever does so bumps the version of the <see cref="Texture"/> that shows it (<see cref="Texture.MarkChanged"/>).
/// </summary>
public sealed class Image
{
    /// <summary>The largest width or height an image may have (a guard against corrupt or hostile headers).</summary>
    public const int MaxDimension = 16384;

    /// <summary>Creates a transparent black image.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A dimension is below 1 or above <see cref="MaxDimension"/>.</exception>
    public Image(int width, int height)
        : this(width, height, new byte[CheckedLength(width, height)])
    {
    }

    /// <summary>Wraps existing RGBA8 pixels (not copied).</summary>
    /// <exception cref="ArgumentOutOfRangeException">A dimension is out of range.</exception>
    /// <exception cref="ArgumentException"><paramref name="pixels"/> is not width × height × 4 bytes long.</exception>
    public Image(int width, int height, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        int length = CheckedLength(width, height);
        if (pixels.Length != length)
        {
            throw new ArgumentException($"A {width}x{height} RGBA image needs {length} bytes, got {pixels.Length}.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    /// <summary>Width in pixels, at least 1.</summary>
    public int Width { get; }

    /// <summary>Height in pixels, at least 1.</summary>
    public int Height { get; }

    /// <summary>RGBA8 pixels, row by row from the top left; length = Width × Height × 4.</summary>
    public byte[] Pixels { get; }

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(byte r, byte g, byte b, byte a = 255)
    {
        var p = Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = r;
            p[i + 1] = g;
            p[i + 2] = b;
            p[i + 3] = a;
        }
    }

    /// <summary>Sets one pixel; coordinates from the top left.</summary>
    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        int i = Index(x, y);
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    /// <summary>Reads one pixel as packed 0xRRGGBBAA; coordinates from the top left.</summary>
    public uint GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return ((uint)Pixels[i] << 24) | ((uint)Pixels[i + 1] << 16) | ((uint)Pixels[i + 2] << 8) | Pixels[i + 3];
    }

    /// <summary>A deep copy.</summary>
    public Image Clone() => new(Width, Height, (byte[])Pixels.Clone());

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} image.");
        }

        return ((y * Width) + x) * 4;
    }

    private static int CheckedLength(int width, int height)
    {
        if (width < 1 || width > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"Image width must be 1 to {MaxDimension}.");
        }

        if (height < 1 || height > MaxDimension)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"Image height must be 1 to {MaxDimension}.");
        }

        return checked(width * height * 4);
    }
}
