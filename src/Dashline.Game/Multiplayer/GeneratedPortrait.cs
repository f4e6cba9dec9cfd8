using System.Security.Cryptography;
using System.Text;
using Dashline.Engine.Imaging;

namespace Multiplayer.Networking;

/// <summary>
/// The picture an opponent gets when neither the game server nor the game's own files have a usable one: a symmetric
/// five-by-five pattern in a colour of its own on a light ground, the same for the same identity every time.
/// </summary>
public static class GeneratedPortrait
{
    /// <summary>Width and height of the picture in pixels.</summary>
    public const int Side = 160;

    /// <summary>The picture of <paramref name="identity"/> (an opponent's uid).</summary>
    public static Image For(string identity)
    {
        ArgumentNullException.ThrowIfNull(identity);
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(identity));
        var (r, g, b) = Hue(hash[0] / 256f * 360f);
        const int cell = 24;
        const int margin = (Side - (5 * cell)) / 2;
        var image = new Image(Side, Side);
        for (int y = 0; y < Side; y++)
        {
            for (int x = 0; x < Side; x++)
            {
                int cx = (int)MathF.Floor((x - margin) / (float)cell);
                int cy = (int)MathF.Floor((y - margin) / (float)cell);
                // Columns 0 to 2 come from the hash; 3 and 4 mirror 1 and 0.
                int column = cx < 3 ? cx : 4 - cx;
                bool on = cx is >= 0 and < 5 && cy is >= 0 and < 5 && (hash[1 + (cy * 3) + column] & 1) == 1;
                image.SetPixel(x, y, on ? r : (byte)240, on ? g : (byte)240, on ? b : (byte)236, 255);
            }
        }

        return image;
    }

    // A fully saturated-ish hue at medium lightness.
    private static (byte R, byte G, byte B) Hue(float h)
    {
        const float c = 0.55f;
        float x = c * (1f - MathF.Abs((h / 60f % 2f) - 1f));
        const float m = 0.5f - (c / 2f);
        var (r, g, b) = h switch
        {
            < 60f => (c, x, 0f),
            < 120f => (x, c, 0f),
            < 180f => (0f, c, x),
            < 240f => (0f, x, c),
            < 300f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return ((byte)MathF.Round((r + m) * 255f), (byte)MathF.Round((g + m) * 255f), (byte)MathF.Round((b + m) * 255f));
    }
}
