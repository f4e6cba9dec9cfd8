using Dashline.Engine.Imaging;
using Dashline.Engine.Rendering;

namespace Dashline.ArtTool;

/// <summary>
/// A small square canvas for drawing flat art: every shape is a signed distance (in pixels, negative inside) and is
/// painted with one pixel of anti-aliased edge, composited "over" what is there. Coordinates have y pointing down.
/// </summary>
public sealed class Raster
{
    private readonly float[] _rgba;

    /// <summary>A transparent canvas of <paramref name="size"/> × <paramref name="size"/> pixels.</summary>
    public Raster(int size)
    {
        Size = size;
        _rgba = new float[size * size * 4];
    }

    /// <summary>Width and height in pixels.</summary>
    public int Size { get; }

    /// <summary>Paints <paramref name="color"/> wherever <paramref name="distance"/> is below 0.</summary>
    public void Fill(Func<float, float, float> distance, Color color) => Fill(distance, (_, _) => color);

    /// <summary>Paints the colour <paramref name="shade"/> gives each pixel wherever <paramref name="distance"/> is below 0.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Color> shade)
    {
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f;
                float py = y + 0.5f;
                float coverage = Math.Clamp(0.5f - distance(px, py), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                Blend((y * Size) + x, shade(px, py), coverage);
            }
        }
    }

    /// <summary>The canvas as an image (straight alpha).</summary>
    public Image ToImage()
    {
        var pixels = new byte[Size * Size * 4];
        for (int i = 0; i < Size * Size; i++)
        {
            for (int c = 0; c < 4; c++)
            {
                pixels[(i * 4) + c] = (byte)Math.Clamp((int)MathF.Round(_rgba[(i * 4) + c] * 255f), 0, 255);
            }
        }

        return new Image(Size, Size, pixels);
    }

    private void Blend(int pixel, Color color, float coverage)
    {
        int i = pixel * 4;
        float a = color.A * coverage;
        float da = _rgba[i + 3];
        float outA = a + (da * (1f - a));
        if (outA <= 0f)
        {
            return;
        }

        _rgba[i] = ((color.R * a) + (_rgba[i] * da * (1f - a))) / outA;
        _rgba[i + 1] = ((color.G * a) + (_rgba[i + 1] * da * (1f - a))) / outA;
        _rgba[i + 2] = ((color.B * a) + (_rgba[i + 2] * da * (1f - a))) / outA;
        _rgba[i + 3] = outA;
    }
}
