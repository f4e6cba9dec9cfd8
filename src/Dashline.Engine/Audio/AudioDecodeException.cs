namespace Dashline.Engine.Audio;

/// <summary>Bytes that are not a sound file this engine can read (a broken or unsupported WAV, for example).</summary>
public sealed class AudioDecodeException : Exception
{
    /// <summary>Creates the exception with a message that says what was wrong.</summary>
    public AudioDecodeException(string message)
        : base(message)
    {
    }
}
