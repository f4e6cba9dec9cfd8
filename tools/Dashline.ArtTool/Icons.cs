/*
 * Draws each icon on demand as a fresh 128-pixel `Raster` and returns it as an image. Every method
 * builds its outline from the distance functions in `Shapes`, then fills from back to front,
 * because each fill covers what lies under it: usually a grown copy in a dark colour first, then
 * the shape itself. `Skin` composes a fixed head and shoulders with whatever `Accessory` returns
 * for the name. `ArtFiles` walks `SkinShapes` and pairs the other methods with file names, so
 * nothing is drawn until its delegate runs.
 */
using System.Numerics;
using Dashline.Engine.Imaging;
using Dashline.Engine.Rendering;
using static Dashline.ArtTool.Shapes;

namespace Dashline.ArtTool;

/// <summary>
/// The game's icons, 128 × 128. Skin icons and the sound icons are white shapes with a dark outline, made to be
/// tinted: the white takes the tint, the outline and the eyes stay dark, so they read on any background. The coin,
/// the finish flag and the trophy are drawn in their own colours.
/// </summary>
public static class Icons
{
    /// <summary>Width and height of an icon in pixels.</summary>
    public const int Size = 128;

    /// <summary>The skin icon shapes by file name: the runner's head and shoulders, bare or with an accessory.</summary>
    public static readonly string[] SkinShapes = { "runner", "cap", "flame", "leaf", "star", "crown", "bolt", "wave" };

    /// <summary>
    /// Tinting multiplies each channel, so this near-black can only get darker, while white becomes
    /// the tint itself.
    /// </summary>
    private static readonly Color s_ink = new(0.1f, 0.1f, 0.16f);
    /// <summary>
    /// Slightly below white, so after the same multiplication the shoulders come out a shade darker
    /// than the head.
    /// </summary>
    private static readonly Color s_light = new(0.86f, 0.86f, 0.88f);

    /// <summary>The skin icon named <paramref name="shape"/> (one of <see cref="SkinShapes"/>).</summary>
    public static Image Skin(string shape)
    {
        // The head ends at y = 86 and the shoulders start at y = 90; the 5-pixel outline of both
        // fills that gap and forms the dark neck line.
        var head = Circle(64f, 58f, 28f);
        var shoulders = Intersect(Ellipse(64f, 126f, 42f, 36f), Above(121f));
        // An unknown name throws here, before any drawing; null means a bare head.
        var accessory = Accessory(shape);
        var body = Union(head, shoulders);
        var silhouette = accessory is null ? body : Union(body, accessory);

        var r = new Raster(Size);
        r.Fill(Grow(silhouette, 5f), s_ink);
        r.Fill(shoulders, s_light);
        r.Fill(Intersect(Grow(head, 3f), shoulders), s_ink);
        r.Fill(head, Color.White);
        if (accessory is not null)
        {
            // The accessory overlaps the head, white on white, so it needs its own ink rim over
            // the head to stay readable.
            r.Fill(Grow(accessory, 3f), s_ink);
            r.Fill(accessory, Color.White);
        }

        // Eyes go last so that no earlier fill can cover them.
        r.Fill(Ellipse(54f, 61f, 4f, 5.5f), s_ink);
        r.Fill(Ellipse(74f, 61f, 4f, 5.5f), s_ink);
        return r.ToImage();
    }

    /// <summary>A gold coin with a star stamped in it.</summary>
    public static Image Coin()
    {
        var r = new Raster(Size);
        r.Fill(Circle(64f, 64f, 60f), Hex("#8A5A00"));
        r.Fill(Circle(64f, 64f, 56f), Hex("#E9A000"));
        r.Fill(Circle(64f, 61f, 54f), Hex("#FFC72C"));
        r.Fill(Circle(64f, 62f, 42f), Hex("#F2A900"));
        r.Fill(Circle(64f, 60f, 40f), Hex("#FFD65A"));
        // The darker star is larger and sits 2 pixels lower, so its rim shows below the pale one
        // and gives the stamped look.
        r.Fill(Star(64f, 62f, 27f, 11.5f, 5), Hex("#E39B00"));
        r.Fill(Star(64f, 60f, 25f, 10.5f, 5), Hex("#FFF0B0"));
        // Two equal discs offset by 6 pixels each way leave a crescent at the upper left, and the
        // cut at y = 64 keeps only its top half as a translucent shine.
        r.Fill(Intersect(Subtract(Circle(64f, 61f, 50f), Circle(70f, 67f, 50f)), Above(64f)), new Color(1f, 1f, 1f, 0.55f));
        return r.ToImage();
    }

    /// <summary>A chequered finish flag on a pole.</summary>
    public static Image Flag()
    {
        var r = new Raster(Size);
        var cloth = RoundedBox(72f, 42f, 38f, 26f, 4f);
        r.Fill(Grow(Union(cloth, Capsule(new Vector2(30f, 14f), new Vector2(30f, 118f), 5f)), 4f), s_ink);
        r.Fill(Capsule(new Vector2(30f, 14f), new Vector2(30f, 118f), 5f), Hex("#D9DCE3"));
        // The cloth spans x 34 to 110 and y 16 to 68, giving 6 columns and 4 rows. A square is
        // white when column plus row is even: x = 50.5, y = 20.5 falls in column 1, row 0, so it
        // is ink. Moving the cloth means moving the 34 and 16 too.
        r.Fill(cloth, (x, y) =>
        {
            int cx = (int)MathF.Floor((x - 34f) / 12.7f);
            int cy = (int)MathF.Floor((y - 16f) / 13f);
            return ((cx + cy) & 1) == 0 ? Color.White : s_ink;
        });
        return r.ToImage();
    }

    /// <summary>A pair of music notes (white, to tint).</summary>
    public static Image Music()
    {
        // Joining the parts before growing them puts one outline around the whole, with no ink
        // lines where heads, stems and beam overlap.
        var note = Union(
            Ellipse(42f, 94f, 16f, 12f),
            Ellipse(90f, 84f, 16f, 12f),
            RoundedBox(54f, 60f, 4f, 34f, 2f),
            RoundedBox(102f, 50f, 4f, 34f, 2f),
            Polygon(new Vector2(50f, 24f), new Vector2(106f, 12f), new Vector2(106f, 30f), new Vector2(50f, 42f)));
        var r = new Raster(Size);
        r.Fill(Grow(note, 5f), s_ink);
        r.Fill(note, Color.White);
        return r.ToImage();
    }

    /// <summary>A loudspeaker with two sound waves (white, to tint).</summary>
    public static Image Effects()
    {
        var speaker = Union(
            RoundedBox(30f, 64f, 12f, 16f, 3f),
            Polygon(new Vector2(36f, 48f), new Vector2(66f, 24f), new Vector2(66f, 104f), new Vector2(36f, 80f)));
        // Negative where x exceeds 74, so intersecting with it keeps only the right-hand arc of a
        // ring.
        var right = (Func<float, float, float>)((x, _) => 74f - x);
        var wave1 = Intersect(Subtract(Circle(62f, 64f, 28f), Circle(62f, 64f, 19f)), right);
        // On the centre line the arcs cover x 81 to 90 and 101 to 110. With 5 pixels of outline on
        // each, one clear pixel remains between them, so a wider outline would merge the waves.
        var wave2 = Intersect(Subtract(Circle(62f, 64f, 48f), Circle(62f, 64f, 39f)), (x, _) => 78f - x);
        var shape = Union(speaker, wave1, wave2);
        var r = new Raster(Size);
        r.Fill(Grow(shape, 5f), s_ink);
        r.Fill(shape, Color.White);
        return r.ToImage();
    }

    /// <summary>A golden trophy.</summary>
    public static Image Trophy()
    {
        var cup = Polygon(new Vector2(28f, 16f), new Vector2(100f, 16f), new Vector2(92f, 58f), new Vector2(72f, 76f), new Vector2(56f, 76f), new Vector2(36f, 58f));
        // Full rings; their inner halves vanish into the cup through the union, leaving a loop on
        // each side.
        var handles = Union(
            Subtract(Circle(30f, 38f, 18f), Circle(30f, 38f, 10f)),
            Subtract(Circle(98f, 38f, 18f), Circle(98f, 38f, 10f)));
        var stem = RoundedBox(64f, 88f, 8f, 14f, 2f);
        var foot = RoundedBox(64f, 110f, 28f, 9f, 4f);
        var shape = Union(cup, handles, stem, foot);
        var r = new Raster(Size);
        r.Fill(Grow(shape, 4f), Hex("#6B4200"));
        // Shades left to right: light gold up to x = 40, an even mix at x = 75, dark gold from x =
        // 110.
        r.Fill(shape, (x, y) => Hex("#FFC72C").Lerp(Hex("#E39400"), Math.Clamp((x - 40f) / 70f, 0f, 1f)));
        r.Fill(Star(64f, 40f, 15f, 6.5f, 5), Hex("#FFF0B0"));
        return r.ToImage();
    }

    /// <summary>
    /// Distance function of what the runner wears, placed in the same coordinates as the head in
    /// `Skin`, whose top is at y = 30. Each name in `SkinShapes` needs an arm here, since the
    /// default arm throws.
    /// </summary>
    private static Func<float, float, float>? Accessory(string shape) => shape switch
    {
        "runner" => null,
        "cap" => Union(
            Intersect(Circle(64f, 58f, 31f), Above(44f)),
            Ellipse(90f, 44f, 22f, 6f)),
        "flame" => Polygon(
            new Vector2(46f, 36f), new Vector2(40f, 18f), new Vector2(52f, 26f), new Vector2(56f, 6f),
            new Vector2(66f, 24f), new Vector2(76f, 4f), new Vector2(80f, 26f), new Vector2(90f, 16f), new Vector2(84f, 38f)),
        "leaf" => Union(
            Polygon(new Vector2(64f, 34f), new Vector2(58f, 18f), new Vector2(66f, 4f), new Vector2(80f, 2f), new Vector2(82f, 14f), new Vector2(74f, 28f)),
            Capsule(new Vector2(64f, 36f), new Vector2(64f, 26f), 2.5f)),
        "star" => Star(64f, 18f, 17f, 7.5f, 5),
        "crown" => Polygon(
            new Vector2(38f, 40f), new Vector2(36f, 10f), new Vector2(50f, 24f), new Vector2(64f, 4f),
            new Vector2(78f, 24f), new Vector2(92f, 10f), new Vector2(90f, 40f)),
        "bolt" => Polygon(
            new Vector2(70f, 2f), new Vector2(48f, 30f), new Vector2(62f, 30f), new Vector2(54f, 50f),
            new Vector2(82f, 20f), new Vector2(68f, 20f), new Vector2(78f, 2f)),
        "wave" => Polygon(
            new Vector2(48f, 36f), new Vector2(56f, 14f), new Vector2(72f, 4f), new Vector2(90f, 8f),
            new Vector2(78f, 14f), new Vector2(74f, 26f), new Vector2(82f, 36f)),
        _ => throw new ArgumentException($"No skin icon shape '{shape}'.", nameof(shape)),
    };

    /// <summary>
    /// A string that `Color.FromHex` answers with null becomes white instead of raising an error,
    /// so a mistyped colour shows up only in the picture.
    /// </summary>
    private static Color Hex(string hex) => Color.FromHex(hex) ?? Color.White;
}
