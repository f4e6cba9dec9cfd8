using System.Text;
using Dashline.Engine.Text;

namespace Dashline.Engine.Raylib.UI;

/// <summary>
/// A text's UTF-8 bytes, split into lines (each ended by a zero byte so raylib can draw it in place) and their
/// measured widths at one pixel size. Rebuilt only when the text, size or face change. Only the first
/// <see cref="MaxCharacters"/> characters and <see cref="MaxLines"/> lines are kept, the cut marked with "…": more
/// than any screen shows, and raylib lays out every character it is given on every frame.
/// </summary>
internal sealed class TextCache
{
    public const int MaxCharacters = 4096;
    public const int MaxLines = 200;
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

    /// <summary>The encoded bytes in use, without the final zero.</summary>
    public int Length;

    private static ReadOnlySpan<byte> Ellipsis => "\u2026"u8;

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
        var kept = text.AsSpan(0, TextCut.SafeLength(text, MaxCharacters));
        bool cut = kept.Length < text.Length;
        int n = Encoding.UTF8.GetByteCount(kept);
        int room = n + (cut ? Ellipsis.Length : 0) + 1;
        if (Bytes.Length < room)
        {
            Bytes = new byte[Math.Max(room, Bytes.Length * 2)];
        }

        Encoding.UTF8.GetBytes(kept, Bytes);
        LineCount = 1;
        LineStart[0] = 0;
        for (int i = 0; i < n; i++)
        {
            if (Bytes[i] == (byte)'\n')
            {
                if (LineCount == MaxLines)
                {
                    n = i;
                    cut = true;
                    break;
                }

                Bytes[i] = 0;
                if (LineCount == LineStart.Length)
                {
                    Array.Resize(ref LineStart, LineCount * 2);
                    Array.Resize(ref LineWidth, LineCount * 2);
                }

                LineStart[LineCount++] = i + 1;
            }
        }

        if (cut)
        {
            Ellipsis.CopyTo(Bytes.AsSpan(n));
            n += Ellipsis.Length;
        }

        Bytes[n] = 0;
        Length = n;
        return true;
    }

    /// <summary>
    /// The UTF-8 byte offset of character <paramref name="charIndex"/> of <see cref="Source"/>; at most the end of the
    /// kept text.
    /// </summary>
    public int ByteOffset(int charIndex)
    {
        int bytes = 0;
        var s = Source;
        int end = Math.Min(charIndex, Math.Min(s.Length, MaxCharacters));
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

        return Math.Min(bytes, Length);
    }
}
