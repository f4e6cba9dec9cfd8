using Dashline.Engine.Imaging;

/// <summary>The shop's pictures, painted in code once per process and shared: a soft round glow, white, to be tinted.</summary>
public static class ShopTextures
{
    private const int GlowSize = 128;

    private static readonly Lazy<Texture> s_glow = new(PaintGlow);

    /// <summary>A white disc fading from full in the middle to clear at its rim.</summary>
    public static Texture Glow => s_glow.Value;

    private static Texture PaintGlow()
    {
        var texture = new Texture(GlowSize, GlowSize) { Name = "glow" };
        var image = texture.Image;
        float centre = (GlowSize - 1) * 0.5f;
        for (int y = 0; y < GlowSize; y++)
        {
            for (int x = 0; x < GlowSize; x++)
            {
                float dx = (x - centre) / centre;
                float dy = (y - centre) / centre;
                float r = MathF.Min(1f, MathF.Sqrt((dx * dx) + (dy * dy)));
                float a = (1f - r) * (1f - r);
                image.SetPixel(x, y, 255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        }

        texture.MarkChanged();
        return texture;
    }
}
