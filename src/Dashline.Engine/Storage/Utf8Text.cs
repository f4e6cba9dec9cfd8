using System.Text;

namespace Dashline.Engine.Storage;

/// <summary>Decodes whole files as UTF-8, dropping a byte-order mark that editors on some systems add.</summary>
internal static class Utf8Text
{
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        return Encoding.UTF8.GetString(bytes);
    }
}
