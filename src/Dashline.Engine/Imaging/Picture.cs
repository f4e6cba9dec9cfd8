namespace Dashline.Engine.Imaging;

/// <summary>
/// A part of a texture to show in the UI: the texture and a source rectangle in its pixels (an icon in an atlas,
/// or the whole texture). The rectangle is clamped to the texture when drawn, so a texture that later shrinks
/// is still safe to draw.
/// </summary>
public sealed class Picture
{
    private readonly PixelRect? _source;

    /// <summary>The whole of <paramref name="texture"/>, whatever its size becomes.</summary>
    public Picture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
    }

    /// <summary>The part <paramref name="source"/> of <paramref name="texture"/>.</summary>
    public Picture(Texture texture, PixelRect source)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (source.Width <= 0 || source.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(source), source, "A picture needs a source rectangle of positive size.");
        }

        Texture = texture;
        _source = source;
    }

    /// <summary>The texture shown.</summary>
    public Texture Texture { get; }

    /// <summary>A label for logs.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The source rectangle, clamped to the texture's current size.</summary>
    public PixelRect Source
    {
        get
        {
            int tw = Texture.Width;
            int th = Texture.Height;
            if (_source is not PixelRect s)
            {
                return new PixelRect(0, 0, tw, th);
            }

            int x = Math.Clamp(s.X, 0, tw - 1);
            int y = Math.Clamp(s.Y, 0, th - 1);
            return new PixelRect(x, y, Math.Clamp(s.Width, 1, tw - x), Math.Clamp(s.Height, 1, th - y));
        }
    }

    /// <summary>Width over height of the source rectangle.</summary>
    public float AspectRatio
    {
        get
        {
            var s = Source;
            return (float)s.Width / s.Height;
        }
    }
}
