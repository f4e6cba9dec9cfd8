namespace Dashline.Engine.Imaging;

/// <summary>
/// A picture for drawing: an <see cref="Image"/> plus a <see cref="Version"/> that goes up on every change, so a
/// renderer uploads it to the graphics card when it is first drawn and again only after a change. Creating or
/// changing a texture never touches the graphics card (it works headless).
/// </summary>
public sealed class Texture
{
    private Image _image;

    /// <summary>Creates a texture of <paramref name="width"/> × <paramref name="height"/> opaque white pixels.</summary>
    public Texture(int width, int height)
    {
        _image = new Image(width, height);
        _image.Fill(255, 255, 255);
        Version = 1;
    }

    private Texture(Image image)
    {
        _image = image;
        Version = 1;
    }

    /// <summary>A texture showing <paramref name="image"/> (not copied: later pixel edits need <see cref="MarkChanged"/>).</summary>
    public static Texture FromImage(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return new Texture(image);
    }

    /// <summary>A texture decoded from PNG or JPEG bytes.</summary>
    /// <exception cref="ImageDecodeException">The bytes do not decode.</exception>
    public static Texture Decode(byte[] bytes) => new(ImageCodec.Decode(bytes));

    /// <summary>A label for logs.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>The pixels shown.</summary>
    public Image Image => _image;

    /// <summary>Width in pixels.</summary>
    public int Width => _image.Width;

    /// <summary>Height in pixels.</summary>
    public int Height => _image.Height;

    /// <summary>Goes up by one on every change of size or pixels; starts at 1.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) sampling when true, the default; nearest pixel when false.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Replaces the picture (size and contents).</summary>
    public void SetImage(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        _image = image;
        Version++;
    }

    /// <summary>
    /// Replaces size and contents with the picture decoded from PNG or JPEG <paramref name="bytes"/>. On failure the
    /// texture is left as it was.
    /// </summary>
    /// <exception cref="ImageDecodeException">The bytes do not decode.</exception>
    public void LoadImage(byte[] bytes) => SetImage(ImageCodec.Decode(bytes));

    /// <summary>Tells renderers that the pixels of <see cref="Image"/> were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The picture as PNG bytes.</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(_image);

    /// <summary>The picture as JPEG bytes.</summary>
    public byte[] EncodeToJpg(int quality = 90) => ImageCodec.EncodeJpg(_image, quality);
}
