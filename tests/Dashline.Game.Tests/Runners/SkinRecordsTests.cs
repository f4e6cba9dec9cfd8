/*
 * Tests how the files of the Skins folder become skin records, with the shipped assets as well as
 * with small folders written for one case. Read turns the folder into an ordered list and reports
 * problems to the log instead of throwing; Load hands out one shared list per store. A skin is
 * referred to by its index in that list, which is why the tests look closely at order and at the
 * first record.
 */
using Dashline.Engine.Imaging;
using Dashline.Engine.Logging;
using Dashline.Engine.Rendering;

namespace Dashline.Game.Tests.Runners;

public sealed class SkinRecordsTests
{
    private const string Icon = "Icons/a.png";

    [Fact]
    public void ShippedSkins_AreAtLeastTwelveInNameOrderWithTwoOrThreeOwnedAndPricesUpToAFewHundred()
    {
        var log = new MemoryLog();
        var skins = SkinRecords.Read(TempAssets.Shipped, log);

        Assert.Empty(log.Lines);
        Assert.True(skins.Count >= 12, $"{skins.Count} skins");
        // Ordinal order goes by character code and does not change with the machine's culture, so
        // an index means the same skin everywhere.
        Assert.Equal(skins.Select(s => s.name).Order(StringComparer.Ordinal), skins.Select(s => s.name));
        Assert.InRange(skins.Count(s => s.isPreUnlocked), 2, 3);

        // A new install wears index 0, so the first record must be owned.
        Assert.True(skins[0].isPreUnlocked);
        Assert.All(skins, s => Assert.InRange(s.cost, 0, 500));
        Assert.Contains(skins, s => s.cost >= 200);
        Assert.Equal(skins.Count, skins.Select(s => s.Color).Distinct().Count());
        // The pattern also fails on a null icon, so a missing picture is caught together with one
        // of the wrong size.
        Assert.All(skins, s => Assert.True(s.icon is { Texture.Width: 128, Texture.Height: 128 }, $"{s.name}: no 128 x 128 icon"));
    }

    [Fact]
    public void Read_FileOfTheFolder_BecomesARecordNamedAfterIt()
    {
        using var a = new TempAssets();
        a.Write(Icon, ImageCodec.EncodePng(new Image(8, 8)));
        // The record's name comes from the file name, "Sky.json" giving "Sky", as the JSON holds
        // none; the unknown member "note" is passed over.
        a.Write("Skins/Sky.json", "{ \"icon\": \"Icons/a.png\", \"skinMaterial\": { \"_ColorHigh\": \"#3366FF80\" }, \"cost\": 120, \"isPreUnlocked\": false, \"note\": 1 }");

        var sky = Assert.Single(SkinRecords.Read(a.Store, new MemoryLog()));

        Assert.Equal("Sky", sky.name);
        Assert.Equal(120, sky.cost);
        Assert.False(sky.isPreUnlocked);
        Assert.Equal(Color.FromHex("#3366FF80"), sky.skinMaterial.GetColor(CharacterInfo.ColorProperty));
        Assert.Equal(8, sky.icon!.Texture.Width);
    }

    [Fact]
    public void Read_FilesThatAreNoSkinRecords_AreSkippedWithALineEachAndTheRestKeepTheirOrder()
    {
        using var a = new TempAssets();
        a.Write(Icon, ImageCodec.EncodePng(new Image(8, 8)));
        a.Write("Skins/A.json", "{ \"icon\": \"Icons/a.png\", \"skinMaterial\": { \"_ColorHigh\": \"#FF0000\" } }");
        a.Write("Skins/B.json", "{ \"icon\": ");
        a.Write("Skins/C.png", new byte[] { 1, 2, 3 });
        // The file is valid JSON with three bad values, so the record is kept and each value gets
        // a default: no icon, white, and a cost of 0 instead of -5.
        a.Write("Skins/D.json", "{ \"icon\": \"Icons/missing.png\", \"skinMaterial\": { \"_ColorHigh\": \"blue\" }, \"cost\": -5 }");
        var log = new MemoryLog();

        var skins = SkinRecords.Read(a.Store, log);

        // Removing B and C closes the gap: D moves up to index 1.
        Assert.Equal(new[] { "A", "D" }, skins.Select(s => s.name));
        Assert.Null(skins[1].icon);
        Assert.Equal(Color.White, skins[1].Color);
        Assert.Equal(0, skins[1].cost);
        // Five lines: one for the cut-off B.json, one for C.png, and three for D.json with its
        // missing icon, unreadable colour and negative cost.
        Assert.Equal(5, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Contains("B.json", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Contains("C.png", StringComparison.Ordinal));
    }

    [Fact]
    public void Read_EmptyOrMissingFolder_GivesTheBuiltInSkinAndALine()
    {
        using var a = new TempAssets();
        var log = new MemoryLog();

        // Nothing was written to the store, so there is no Skins folder. The list must still hold
        // one owned skin with an icon, because index 0 is worn by default.
        var skin = Assert.Single(SkinRecords.Read(a.Store, log));

        Assert.Equal(SkinRecords.BuiltInName, skin.name);
        Assert.True(skin.isPreUnlocked);
        Assert.NotNull(skin.icon);
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// The lists are compared by reference, not by content: a second Load must return the same
    /// object even though it is given another log.
    /// </summary>
    [Fact]
    public void Load_SameStore_SharesTheRecordsSoAnIndexMeansTheSameObject()
    {
        using var a = new TempAssets();
        a.Write("Skins/A.json", "{}").Write("Skins/B.json", "{}");

        var first = SkinRecords.Load(a.Store, new MemoryLog());
        var second = SkinRecords.Load(a.Store, new MemoryLog());

        Assert.Same(first, second);
    }
}
