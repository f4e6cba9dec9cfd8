using Dashline.ArtTool;
using Dashline.Engine.Imaging;

// Draws the game's portraits and icons into the assets folder (default: ./assets):
//   dotnet run --project tools/Dashline.ArtTool -- [ASSETS_FOLDER] [--sheet SHEET.png]
// With --sheet it also writes one picture of everything, for looking the art over.
string assets = "assets";
string? sheet = null;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--sheet" && i + 1 < args.Length)
    {
        sheet = args[++i];
    }
    else
    {
        assets = args[i];
    }
}

if (!File.Exists(Path.Combine(assets, "Names.txt")))
{
    Console.Error.WriteLine($"Dashline.ArtTool: {Path.GetFullPath(assets)} has no Names.txt; pass the assets folder.");
    return 2;
}

ArtFiles.WriteAll(assets, Console.Out);
if (sheet is not null)
{
    var uids = ArtFiles.Uids(File.ReadAllText(Path.Combine(assets, "Names.txt")));
    var drawn = ArtFiles.All(uids).Select(f => (f.Name, f.Draw())).ToList();
    File.WriteAllBytes(sheet, ImageCodec.EncodePng(ContactSheet.Build(drawn)));
    Console.WriteLine($"Wrote the contact sheet {sheet}.");
}

return 0;
