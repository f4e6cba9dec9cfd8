using System.Numerics;
using Dashline.Engine.Imaging;
using Dashline.Engine.Rendering;
using static Dashline.ArtTool.Shapes;

namespace Dashline.ArtTool;

/// <summary>
/// Portraits of the names file's people: the head and shoulders of the game's runner figure (a big round head with two
/// dark eyes on a capsule body) in one of the runner colours, wearing one of ten hair or hat styles, on a round
/// pastel badge. Person k gets a combination no one else before k has.
/// </summary>
public static class Portraits
{
    /// <summary>Width and height of a portrait in pixels.</summary>
    public const int Size = 128;

    /// <summary>How many hair and hat styles there are.</summary>
    public const int StyleCount = 10;

    private static readonly Color[] s_bodies =
    {
        Hex("#3FA9F5"), Hex("#E0457B"), Hex("#FF7F5C"), Hex("#E3B04B"), Hex("#3BAA5C"), Hex("#7FD6E8"),
        Hex("#FFC83D"), Hex("#5B5BD6"), Hex("#19B394"), Hex("#FF8C42"), Hex("#D7263D"), Hex("#C04BFF"),
    };

    private static readonly Color[] s_backgrounds =
    {
        Hex("#FDE8C8"), Hex("#D8F0FF"), Hex("#E6F7D9"), Hex("#F6DDF2"), Hex("#FFF4BF"),
        Hex("#DDE3FF"), Hex("#FFDCD5"), Hex("#D4F5EE"), Hex("#ECE4D8"),
    };

    private static readonly Color[] s_hair =
    {
        Hex("#3B2A20"), Hex("#16161C"), Hex("#F2C75C"), Hex("#C8552B"), Hex("#FF6FB5"), Hex("#2EC4B6"), Hex("#F5F5F5"), Hex("#7A4CE0"),
    };

    private static readonly Color s_eye = Hex("#1E1E2A");

    /// <summary>The look of person number <paramref name="index"/> (0-based): body colour, style, hair and background.</summary>
    public static (int Body, int Style, int Hair, int Background) LookOf(int index)
    {
        // Coprime steps walk every combination before repeating one (12 × 10 × 8 × 9 looks).
        int body = index % s_bodies.Length;
        int style = ((index * 3) + (index / s_bodies.Length)) % StyleCount;
        int hair = ((index * 5) + 1) % s_hair.Length;
        int background = ((index * 4) + 2) % s_backgrounds.Length;
        return (body, style, hair, background);
    }

    /// <summary>The portrait of person number <paramref name="index"/>.</summary>
    public static Image Draw(int index)
    {
        var (bodyIndex, style, hairIndex, bgIndex) = LookOf(index);
        var body = s_bodies[bodyIndex];
        var hair = s_hair[hairIndex];
        var hat = s_bodies[(bodyIndex + 5) % s_bodies.Length];
        return Draw(body, s_backgrounds[bgIndex], style, hair, hat);
    }

    /// <summary>A portrait of a runner in <paramref name="body"/> on <paramref name="background"/>, wearing style <paramref name="style"/>.</summary>
    public static Image Draw(Color body, Color background, int style, Color hair, Color hat)
    {
        var r = new Raster(Size);
        var badge = Circle(64f, 64f, 62f);

        // The badge: a soft vertical gradient, a thin darker rim.
        r.Fill(badge, background.Scaled(0.86f));
        r.Fill(Circle(64f, 64f, 59f), (_, y) => background.Lerp(Color.White, 0.35f * (1f - (y / Size))));

        if (style == 7)
        {
            // Long hair hangs behind the head and over the shoulders.
            r.Fill(Intersect(badge, RoundedBox(64f, 76f, 36f, 34f, 26f)), hair);
        }

        // Shoulders: the top of the capsule torso, limbs' darker shade at the sides.
        var shoulders = Intersect(Circle(64f, 64f, 59f), Ellipse(64f, 136f, 46f, 44f));
        r.Fill(shoulders, (x, y) => Shade(body.Scaled(0.82f), x, y, 64f, 112f, 46f));
        r.Fill(Intersect(Circle(64f, 64f, 59f), Ellipse(64f, 98f, 12f, 8f)), body.Scaled(0.62f));

        DrawHead(r, body);
        DrawStyle(r, style, hair, hat);
        return r.ToImage();
    }

    /// <summary>The default profile picture: a grey runner head on a light badge.</summary>
    public static Image DrawDefault() => Draw(Hex("#B8BCC8"), Hex("#EEF0F5"), 0, s_hair[0], s_hair[0]);

    private static void DrawHead(Raster r, Color body)
    {
        var head = Circle(64f, 58f, 31f);
        r.Fill(Grow(head, 1.5f), body.Scaled(0.55f));
        r.Fill(head, (x, y) => Shade(body, x, y, 64f, 58f, 31f));

        // Two dark eyes with a glint, and soft cheeks.
        foreach (float ex in new[] { 53f, 75f })
        {
            r.Fill(Ellipse(ex, 60f, 4.2f, 5.6f), s_eye);
            r.Fill(Circle(ex + 1.3f, 57.8f, 1.5f), Color.White);
            r.Fill(Ellipse(ex + (ex < 64f ? -4f : 4f), 70f, 5f, 3f), new Color(1f, 0.45f, 0.5f, 0.28f));
        }

        r.Fill(Ellipse(64f, 72f, 5f, 2.2f), body.Scaled(0.5f));
    }

    private static void DrawStyle(Raster r, int style, Color hair, Color hat)
    {
        var headTop = Circle(64f, 58f, 32.5f);
        switch (style)
        {
            case 0:
                // Bald: a shine on the crown.
                r.Fill(Ellipse(52f, 38f, 8f, 4f), new Color(1f, 1f, 1f, 0.45f));
                break;
            case 1:
                // Cap with a brim to the side.
                r.Fill(Intersect(headTop, Above(47f)), (x, y) => Shade(hat, x, y, 64f, 40f, 30f));
                r.Fill(Ellipse(88f, 47f, 20f, 5f), hat.Scaled(0.8f));
                r.Fill(Circle(64f, 26.5f, 3.5f), hat.Scaled(0.75f));
                break;
            case 2:
                // Beanie: a ribbed band and a pompom.
                r.Fill(Intersect(Circle(64f, 56f, 34f), Above(44f)), (x, y) => Shade(hat, x, y, 64f, 36f, 30f));
                r.Fill(RoundedBox(64f, 45f, 35f, 5.5f, 5f), hat.Scaled(0.78f));
                r.Fill(Circle(64f, 20f, 8f), Color.White.Lerp(hat, 0.25f));
                break;
            case 3:
                // Spiky hair.
                r.Fill(Polygon(
                    new Vector2(33f, 52f), new Vector2(30f, 34f), new Vector2(42f, 38f), new Vector2(44f, 20f), new Vector2(56f, 31f),
                    new Vector2(64f, 14f), new Vector2(72f, 31f), new Vector2(84f, 20f), new Vector2(86f, 38f), new Vector2(98f, 34f),
                    new Vector2(95f, 52f), new Vector2(80f, 43f), new Vector2(64f, 46f), new Vector2(48f, 43f)), hair);
                break;
            case 4:
                // A bun on a smooth cap of hair.
                r.Fill(Circle(64f, 22f, 11f), hair);
                r.Fill(Intersect(headTop, Above(43f)), hair);
                r.Fill(RoundedBox(64f, 33f, 9f, 2.5f, 2.5f), hat);
                break;
            case 5:
                // Sweatband across the forehead, hair above it.
                r.Fill(Intersect(headTop, Above(38f)), hair);
                r.Fill(Intersect(Grow(headTop, 1f), RoundedBox(64f, 42f, 40f, 5f, 0f)), hat);
                r.Fill(Intersect(Grow(headTop, 1f), RoundedBox(64f, 42f, 40f, 1.2f, 0f)), Color.White.Lerp(hat, 0.3f));
                break;
            case 6:
                // Top hat.
                r.Fill(RoundedBox(64f, 17f, 17f, 15f, 3f), hat.Scaled(0.45f));
                r.Fill(RoundedBox(64f, 27f, 17f, 3.5f, 0f), hat);
                r.Fill(RoundedBox(64f, 33f, 29f, 3.5f, 3.5f), hat.Scaled(0.4f));
                break;
            case 7:
                // Long hair: the fringe over the brow (the rest was drawn behind the head).
                r.Fill(Subtract(Intersect(headTop, Above(47f)), Ellipse(74f, 50f, 17f, 8f)), hair);
                break;
            case 8:
                // Mohawk.
                r.Fill(Intersect(Grow(headTop, 9f), RoundedBox(64f, 30f, 6f, 20f, 6f)), hair);
                break;
            default:
                // Short hair with a big bow.
                r.Fill(Intersect(headTop, Above(42f)), hair);
                r.Fill(Polygon(new Vector2(80f, 32f), new Vector2(98f, 22f), new Vector2(98f, 42f)), hat);
                r.Fill(Polygon(new Vector2(80f, 32f), new Vector2(62f, 22f), new Vector2(62f, 42f)), hat);
                r.Fill(Circle(80f, 32f, 4.5f), hat.Scaled(0.75f));
                break;
        }
    }

    // Soft light from the upper left: lighter near it, darker toward the lower right edge.
    private static Color Shade(Color c, float x, float y, float cx, float cy, float radius)
    {
        float lx = (x - (cx - (radius * 0.35f))) / radius;
        float ly = (y - (cy - (radius * 0.4f))) / radius;
        float d = Math.Clamp(MathF.Sqrt((lx * lx) + (ly * ly)), 0f, 1.4f);
        return d < 0.5f ? c.Lerp(Color.White, 0.22f * (1f - (d / 0.5f))) : c.Scaled(1f - (0.2f * ((d - 0.5f) / 0.9f)));
    }

    private static Color Hex(string hex) => Color.FromHex(hex) ?? Color.White;
}
