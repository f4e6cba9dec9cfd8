namespace Dashline.Engine.Imaging;

/// <summary>The encoded picture formats the codec recognises.</summary>
public enum ImageFormat
{
    /// <summary>Not a recognised format.</summary>
    Unknown,

    /// <summary>Portable Network Graphics.</summary>
    Png,

    /// <summary>JPEG (JFIF/EXIF).</summary>
    Jpeg,
}
