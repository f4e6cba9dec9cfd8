/*
 * Checks how MarketCatalog.Read turns the market's JSON into dances and characters. Each test
 * gives it an asset store and a MemoryLog, then compares the catalogue with the logged lines.
 * Unusable input must not stop the read: a missing or malformed file gives a full, free catalogue,
 * and a bad entry is corrected or dropped, with a line in the log for the problem.
 */
using Dashline.Engine.Logging;

namespace Dashline.Game.Tests.Shop;

/// <summary>The market's data file: the shipped one, and what a broken or wrong one falls back to.</summary>
public sealed class MarketCatalogTests
{
    [Fact]
    public void ShippedFile_SellsSixDancesAndTheSixCharacters_EachLookingItsOwn()
    {
        var log = new MemoryLog();
        var catalog = MarketCatalog.Read(TempAssets.Shipped, log);

        Assert.Empty(log.Lines);
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, catalog.Dances.Select(d => d.Id));
        // Characters are sorted before comparing, so their order in the file is free; the dances
        // above must already be in id order.
        Assert.Equal(new[] { 6, 7, 8, 9, 10, 11 }, catalog.Characters.Select(c => c.Id).Order());
        // Dances and characters share one range of ids, 0 to 11. The market keeps purchases under
        // "marketItem" plus the id, so a shared id would mix up two items.
        Assert.Equal(12, catalog.Dances.Concat(catalog.Characters).Select(o => o.Id).Distinct().Count());
        Assert.All(catalog.Dances.Concat(catalog.Characters), o => Assert.True(o.Price >= 0));

        // Clearly different: no two share their head wear, and no two share their build.
        var looks = catalog.Characters.Select(c => c.Look).ToList();
        Assert.Equal(6, looks.Select(l => l.Accessory).Distinct().Count());
        Assert.DoesNotContain(CharacterAccessory.None, looks.Select(l => l.Accessory));
        // The build is compared as a whole: two characters may have the same width as long as
        // another measure differs.
        Assert.Equal(6, looks.Select(l => (l.Width, l.Height, l.Head, l.Legs)).Distinct().Count());
        Assert.Equal(6, looks.Select(l => l.AccessoryColor).Distinct().Count());
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{ \"dances\": [ ", "cannot be used")]
    public void MissingOrBrokenFile_SellsEverythingFree_AndSaysSo(string? text, string logged)
    {
        using var assets = new TempAssets();
        // A null text writes nothing, which is the missing file; the other case is JSON cut off
        // inside an array.
        if (text is not null)
        {
            assets.Write(MarketCatalog.ResourceName, text);
        }

        var log = new MemoryLog();
        var catalog = MarketCatalog.Read(assets.Store, log);

        Assert.Contains(log.Lines, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(6, catalog.Dances.Count);
        Assert.Equal(6, catalog.Characters.Count);
        Assert.All(catalog.Dances.Concat(catalog.Characters), o => Assert.Equal(0, o.Price));
    }

    [Fact]
    public void BadEntries_AreLeftOutOrPutRight_AndEachIsLogged()
    {
        using var assets = new TempAssets();
        assets.Write(MarketCatalog.ResourceName, """
            {
              "dances": [ { "id": 0, "name": "Cheer", "price": -5 }, { "id": 7, "name": "Wrong" }, { "id": 0, "name": "Twice" } ],
              "characters": [
                { "id": 6, "name": "Sunny", "price": 10, "look": { "width": 3, "accessory": "Helmet", "limbColor": "blue" } },
                { "id": 42, "name": "Nobody" }
              ]
            }
            """);
        var log = new MemoryLog();

        var catalog = MarketCatalog.Read(assets.Store, log);

        // Of the three dances only the first stays, its price of -5 raised to 0: 7 is not a dance
        // id and the second 0 is a repeat. Absent dances are not filled in, whereas the characters
        // come back to six although only id 6 was usable.
        Assert.Equal(new[] { 0 }, catalog.Dances.Select(d => d.Id));
        Assert.Equal(0, catalog.Dances[0].Price);
        Assert.Equal(6, catalog.Characters.Count);
        var sunny = catalog.LookOf(6);
        // Each bad field is put right by itself: width 3 becomes 1.4, the unknown accessory
        // becomes None and the unreadable colour becomes null, while the entry stays.
        Assert.Equal((1.4f, CharacterAccessory.None, (Dashline.Engine.Rendering.Color?)null), (sunny.Width, sunny.Accessory, sunny.LimbColor));
        Assert.Same(CharacterLook.Standard, catalog.LookOf(9));
        foreach (var fragment in new[] { "negative price", "dance id 7", "listed twice", "width 3", "Helmet", "\"blue\"", "character id 42", "character 9 is missing" })
        {
            Assert.Contains(log.Lines, l => l.Contains(fragment, StringComparison.Ordinal));
        }
    }
}
