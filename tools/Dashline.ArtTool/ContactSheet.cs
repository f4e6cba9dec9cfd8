using Dashline.Engine.Imaging;
using Dashline.Engine.Rendering;

namespace Dashline.ArtTool;

/// <summary>
/// One picture showing every drawn file side by side on a grey ground, plus each skin icon tinted in a few skin
/// colours the way the HUD tints it: for looking the art over.
/// </summary>
public static class ContactSheet
{
    private static readonly Color[] s_tints =
    {
        new(0.25f, 0.66f, 0.96f), new(0.88f, 0.27f, 0.48f), new(1f, 0.78f, 0.24f), new(0.23f, 0.67f, 0.36f),
    };

    /// <summary>The sheet of <paramref name="images"/>, 10 to a row, skin icons followed by their tinted copies.</summary>
    public static Image Build(IReadOnlyList<(string Name, Image Image)> images)
    {
        var cells = new List<Image>();
        foreach (var (name, image) in images)
        {
            cells.Add(image);
            if (name.Contains("/Skins/", StringComparison.Ordinal))
            {
                foreach (var tint in s_tints)
                {
                    cells.Add(Tinted(image, tint));
                }
            }
        }

        const int cell = 136;
        const int perRow = 10;
        int rows = (cells.Count + perRow - 1) / perRow;
        var sheet = new Image(cell * perRow, cell * rows);
        sheet.Fill(128, 132, 140);
        for (int i = 0; i < cells.Count; i++)
        {
            Paste(sheet, cells[i], (i % perRow * cell) + 4, (i / perRow * cell) + 4);
        }

        return sheet;
    }

    private static Image Tinted(Image image, Color tint)
    {
        var copy = image.Clone();
        var p = copy.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            p[i] = (byte)(p[i] * tint.R);
            p[i + 1] = (byte)(p[i + 1] * tint.G);
            p[i + 2] = (byte)(p[i + 2] * tint.B);
        }

        return copy;
    }

    private static void Paste(Image target, Image source, int ox, int oy)
    {
        for (int y = 0; y < source.Height; y++)
        {
            for (int x = 0; x < source.Width; x++)
            {
                int s = ((y * source.Width) + x) * 4;
                int t = (((oy + y) * target.Width) + ox + x) * 4;
                float a = source.Pixels[s + 3] / 255f;
                for (int c = 0; c < 3; c++)
                {
                    target.Pixels[t + c] = (byte)((source.Pixels[s + c] * a) + (target.Pixels[t + c] * (1f - a)));
                }
            }
        }
    }
}
