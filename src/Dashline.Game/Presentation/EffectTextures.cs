using System.Numerics;
using Dashline.Engine.Imaging;

/// <summary>
/// The small pictures the race's effects are drawn with, painted in code once per process and shared: a soft-edged
/// white five-pointed star (knock-down bursts) that the sprites tint.
/// </summary>
public static class EffectTextures
{
    private const int StarSize = 64;

    private static readonly Lazy<Texture> s_star = new(PaintStar);

    /// <summary>A white five-pointed star on a clear ground, its edge smoothed over about a pixel.</summary>
    public static Texture Star => s_star.Value;

    private static Texture PaintStar()
    {
        var texture = new Texture(StarSize, StarSize) { Name = "star" };
        var image = texture.Image;
        float centre = (StarSize - 1) * 0.5f;
        float outer = StarSize * 0.48f;
        float inner = outer * 0.45f;
        const float Sector = MathF.Tau / 5f;

        // In the half-sector from a point (angle 0, radius outer) to the notch (half a sector, radius inner) the
        // star's edge is the straight line between the two; the star is the side of it that holds the centre.
        var tip = new Vector2(outer, 0f);
        var notch = new Vector2(MathF.Cos(Sector * 0.5f) * inner, MathF.Sin(Sector * 0.5f) * inner);
        var edge = Vector2.Normalize(notch - tip);
        var inward = new Vector2(-edge.Y, edge.X);
        if (Vector2.Dot(inward, -tip) < 0f)
        {
            inward = -inward;
        }

        for (int y = 0; y < StarSize; y++)
        {
            for (int x = 0; x < StarSize; x++)
            {
                float dx = x - centre;
                float dy = centre - y;
                float r = MathF.Sqrt((dx * dx) + (dy * dy));

                // Pointing up: the first point sits at a quarter turn.
                float a = MathF.Atan2(dy, dx) - (MathF.PI * 0.5f);
                a -= Sector * MathF.Floor(a / Sector);
                if (a > Sector * 0.5f)
                {
                    a = Sector - a;
                }

                var p = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                float inside = Vector2.Dot(p - tip, inward);
                float coverage = Math.Clamp(inside + 0.5f, 0f, 1f);
                image.SetPixel(x, y, 255, 255, 255, (byte)MathF.Round(coverage * 255f));
            }
        }

        texture.MarkChanged();
        return texture;
    }
}
