using Dashline.Engine.Imaging;
using Dashline.Engine.Json;

namespace Dashline.ArtTool;

/// <summary>Which files the tool writes into the assets folder, and writing them.</summary>
public static class ArtFiles
{
    /// <summary>The portraits' folder in the assets.</summary>
    public const string AvatarFolder = "Avatars";

    /// <summary>The icons' folder in the assets.</summary>
    public const string IconFolder = "Icons";

    /// <summary>Every file the tool makes, by its name relative to the assets folder, given the people's uids in file order.</summary>
    public static IEnumerable<(string Name, Func<Image> Draw)> All(IReadOnlyList<string> uids)
    {
        ArgumentNullException.ThrowIfNull(uids);
        for (int i = 0; i < uids.Count; i++)
        {
            int index = i;
            yield return ($"{AvatarFolder}/{uids[i]}.png", () => Portraits.Draw(index));
        }

        foreach (var shape in Icons.SkinShapes)
        {
            yield return ($"{IconFolder}/Skins/{shape}.png", () => Icons.Skin(shape));
        }

        yield return ($"{IconFolder}/coin.png", Icons.Coin);
        yield return ($"{IconFolder}/flag.png", Icons.Flag);
        yield return ($"{IconFolder}/music.png", Icons.Music);
        yield return ($"{IconFolder}/effects.png", Icons.Effects);
        yield return ($"{IconFolder}/trophy.png", Icons.Trophy);
        yield return ($"{IconFolder}/profile-default.png", Portraits.DrawDefault);
    }

    /// <summary>The "uid" of every person in the names file text, in file order.</summary>
    public static List<string> Uids(string namesFileText)
    {
        var root = JsonDocuments.ParsePlainObject(namesFileText, "Names.txt");
        var uids = new List<string>();
        if (root.TryGetValue("dummyPlayers", out var list) && list is List<object?> people)
        {
            foreach (var p in people)
            {
                if (p is Dictionary<string, object?> person && person.TryGetValue("uid", out var uid) && uid is string s && s.Length > 0)
                {
                    uids.Add(s);
                }
            }
        }

        return uids;
    }

    /// <summary>Draws and writes every file under <paramref name="assetsFolder"/>; returns how many were written.</summary>
    public static int WriteAll(string assetsFolder, TextWriter output)
    {
        var uids = Uids(File.ReadAllText(Path.Combine(assetsFolder, "Names.txt")));
        int count = 0;
        foreach (var (name, draw) in All(uids))
        {
            string path = Path.Combine(assetsFolder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, ImageCodec.EncodePng(draw()));
            count++;
        }

        output.WriteLine($"Wrote {count} pictures under {assetsFolder} ({uids.Count} portraits).");
        return count;
    }
}
