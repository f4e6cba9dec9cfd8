namespace Dashline.Engine.Imaging;

/// <summary>Bytes that are not a PNG or JPEG picture this engine can read, or one with impossible dimensions.</summary>
public sealed class ImageDecodeException : Exception
{
    /// <summary>Creates the exception with a message that says what was wrong.</summary>
    public ImageDecodeException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with the decoder's own error as the cause.</summary>
    public ImageDecodeException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
