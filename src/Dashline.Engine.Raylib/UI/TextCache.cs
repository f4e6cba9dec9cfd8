using System.Text;

namespace Dashline.Engine.Raylib.UI;

/// <summary>
/// A text's UTF-8 bytes, split into lines (each ended by a zero byte so raylib can draw it in place) and their
/// measured widths at one pixel size. Rebuilt only when the text, size or face change.
/// </summary>
internal sealed class TextCache
{
    public int Version = int.MinValue;
    public int PixelSize;
    public bool Bold;
    public string Source = string.Empty;
    public byte[] Bytes = new byte[32];
    public int[] LineStart = new int[4];
    public float[] LineWidth = new float[4];
    public int LineCount;
    public float MaxWidth;
    public int CaretIndex = -1;
    public float CaretX;

    /// <summary>Encodes <paramref name="text"/>; returns false when nothing changed since the last call.</summary>
    public bool Set(string text, int version, int pixelSize, bool bold)
    {
        if (version == Version && pixelSize == PixelSize && bold == Bold && ReferenceEquals(text, Source))
        {
            return false;
        }

        Version = version;
        PixelSize = pixelSize;
        Bold = bold;
        Source = text;
        CaretIndex = -1;
        int n = Encoding.UTF8.GetByteCount(text);
        if (Bytes.Length < n + 1)
        {
            Bytes = new byte[Math.Max(n + 1, Bytes.Length * 2)];
        }

        Encoding.UTF8.GetBytes(text, Bytes);
        Bytes[n] = 0;
        LineCount = 1;
        LineStart[0] = 0;
        for (int i = 0; i < n; i++)
        {
            if (Bytes[i] == (byte)'\n')
            {
                Bytes[i] = 0;
                if (LineCount == LineStart.Length)
                {
                    Array.Resize(ref LineStart, LineCount * 2);
                    Array.Resize(ref LineWidth, LineCount * 2);
                }

                LineStart[LineCount++] = i + 1;
            }
        }

        return true;
    }

    /// <summary>The UTF-8 byte offset of character <paramref name="charIndex"/> of <see cref="Source"/>.</summary>
    public int ByteOffset(int charIndex)
    {
        int bytes = 0;
        var s = Source;
        int end = Math.Min(charIndex, s.Length);
        for (int i = 0; i < end; i++)
        {
            char c = s[i];
            if (c < 0x80)
            {
                bytes += 1;
            }
            else if (c < 0x800)
            {
                bytes += 2;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                bytes += 4;
                i++;
            }
            else
            {
                bytes += 3;
            }
        }

        return bytes;
    }
}
