/*
 * Checks three things about the people a runner can be named after: how NamesFile.Parse treats
 * good and damaged text, whether the shipped names file agrees with the shipped portraits, and how
 * the RandomName component uses the file inside a world. Parser tests hand over JSON text and a
 * MemoryLog, then read back both the people and the log, because a fallback is reported as a log
 * line rather than an exception. Component tests put a temporary or shipped asset store into
 * World.Resources before creating any object, since RandomName names its object during creation.
 * Fixed random seeds keep the draws repeatable.
 */
using System.Text.RegularExpressions;
using Dashline.ArtTool;
using Dashline.Engine.Imaging;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Runners;

public sealed partial class NamesFileTests
{
    /// <summary>
    /// With a single record in the file, a random draw has one possible outcome, so tests can
    /// expect "Defne Aksoy" without knowing the generator's sequence.
    /// </summary>
    private const string OnePerson = "{ \"dummyPlayers\": [ { \"uid\": \"u1\", \"name\": \"Defne\", \"surname\": \"Aksoy\", \"img\": \"avatars/u1.png\" } ] }";

    [Fact]
    public void ShippedNames_FortyOrMoreDistinctPeopleEachWithAShippedPortrait()
    {
        var log = new MemoryLog();
        var people = NamesFile.Parse(TempAssets.Shipped.LoadText(NamesFile.ResourceName), log).dummyPlayers;

        // Parse logs a line when it drops entries or falls back to the built-in name, so an empty
        // log shows that the shipped file was taken over whole.
        Assert.Empty(log.Lines);
        Assert.True(people.Length >= 40, $"{people.Length} people");
        Assert.Equal(people.Length, people.Select(p => p.uid).Distinct().Count());
        Assert.Equal(people.Length, people.Select(p => p.FullName).Distinct().Count());
        foreach (var p in people)
        {
            Assert.False(string.IsNullOrWhiteSpace(p.surname), p.uid);
            Assert.Equal($"avatars/{p.uid}.png", p.img);
            // The path is built from the uid rather than from img, whose folder is written in
            // lower case. Distinct uids, checked above, therefore also mean that no two people
            // share a portrait file.
            var portrait = ImageCodec.Decode(TempAssets.Shipped.LoadBytes($"Avatars/{p.uid}.png"));
            Assert.Equal((128, 128), (portrait.Width, portrait.Height));
        }
    }

    [Fact]
    public void ShippedPortraits_AreWhatTheArtToolDrawsAndNoTwoAlike()
    {
        var uids = ArtFiles.Uids(TempAssets.Shipped.LoadText(NamesFile.ResourceName));
        // A look depends on the person's position in the names file, not on the uid. Inserting or
        // moving a person shifts the expected portrait of those after it, so the portrait files
        // then have to be drawn again.
        var looks = uids.Select((_, i) => Portraits.LookOf(i)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());

        // Pixel for pixel within rounding: the committed files were made by the tool from this names file.
        for (int i = 0; i < uids.Count; i += 7)
        {
            // Drawing is sampled at every seventh person: with 40 people that is indexes 0, 7, 14,
            // 21, 28 and 35. The look comparison above still covers the whole list.
            var shipped = ImageCodec.Decode(TempAssets.Shipped.LoadBytes($"Avatars/{uids[i]}.png")).Pixels;
            var drawn = Portraits.Draw(i).Pixels;
            // Zip ends at the shorter sequence, so without this length check a truncated image
            // could pass the comparison below.
            Assert.Equal(drawn.Length, shipped.Length);
            Assert.True(drawn.Zip(shipped).All(p => Math.Abs(p.First - p.Second) <= 2), uids[i]);
        }
    }

    [Fact]
    public void Parse_MissingMembersLeaveFieldsEmptyAndAnEmptySurnameKeepsTheTrailingSpace()
    {
        // The unknown member "extra" is skipped, and a name alone is enough for the entry to be
        // kept.
        var p = Assert.Single(NamesFile.Parse("{ \"dummyPlayers\": [ { \"name\": \"Ola\", \"extra\": 3 } ] }", new MemoryLog()).dummyPlayers);

        Assert.Equal((string.Empty, string.Empty, string.Empty), (p.uid, p.surname, p.img));
        // FullName joins name and surname with a space even when the surname is empty: "Ola" + " "
        // + "" gives "Ola ".
        Assert.Equal("Ola ", p.FullName);
    }

    /// <summary>
    /// The cases are cut-off JSON, a root that is no object, an empty list, a missing list, and a
    /// list whose three entries all lack a usable name. The last one still logs a single line, not
    /// one per entry, and the result holds one person, so callers can draw from it.
    /// </summary>
    [Theory]
    [InlineData("{ \"dummyPlayers\": [ { \"name\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"dummyPlayers\": [] }")]
    [InlineData("{ }")]
    [InlineData("{ \"dummyPlayers\": [ { \"uid\": \"a\" }, { \"name\": \"\" }, null ] }")]
    public void Parse_UnusableFile_OneLineAndTheBuiltInName(string text)
    {
        var log = new MemoryLog();

        var p = Assert.Single(NamesFile.Parse(text, log).dummyPlayers);

        Assert.Equal("New Player", p.FullName);
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// One usable entry is enough to avoid the built-in name: the entry with just a uid is dropped,
    /// "Ida" stays, and the log gets one line for the omission.
    /// </summary>
    [Fact]
    public void Parse_SomeEntriesWithoutAName_AreLeftOutWithOneLine()
    {
        var log = new MemoryLog();

        var people = NamesFile.Parse("{ \"dummyPlayers\": [ { \"uid\": \"a\" }, { \"name\": \"Ida\" } ] }", log).dummyPlayers;

        Assert.Equal("Ida", Assert.Single(people).name);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void RandomName_OneRecordFile_NamesEveryObjectAndEveryDrawAfterThatPerson()
    {
        using var a = new TempAssets();
        a.Write(NamesFile.ResourceName, OnePerson);
        using var world = World(a);

        // No frame runs between creation and the name check, so the renaming has to happen while
        // CreateObject adds the component.
        var names = Enumerable.Range(0, 3).Select(_ => world.CreateObject("Runner", o => o.AddComponent<RandomName>())).ToList();
        var draws = Enumerable.Range(0, 5).Select(_ => names[0].GetComponent<RandomName>()!.GetNewPlayer()).ToList();

        Assert.All(names, o => Assert.Equal("Defne Aksoy", o.Name));
        Assert.All(draws, p => Assert.Equal("u1", p.uid));
    }

    /// <summary>
    /// A missing file is tolerated at creation, where the object keeps "Runner", but not on an
    /// explicit draw, which throws. The message is compared word for word, so changing its text
    /// breaks this test.
    /// </summary>
    [Fact]
    public void RandomName_NoNamesFile_KeepsTheNameAndGetNewPlayerFailsWithTheMessage()
    {
        using var a = new TempAssets();
        using var world = World(a);

        var obj = world.CreateObject("Runner", o => o.AddComponent<RandomName>());
        var e = Assert.Throws<FileNotFoundException>(() => obj.GetComponent<RandomName>()!.GetNewPlayer());

        Assert.Equal("Runner", obj.Name);
        Assert.Equal("Names.txt dosyası okunamadı.", e.Message);
    }

    [Fact]
    public void RandomName_ShippedFile_DrawsManyPeopleWithFullNames()
    {
        // Seed 3 makes the 40 draws repeatable. Even draws from 40 people would give about 25
        // different ones on average, so the bound of 15 leaves room for a changed names file.
        using var world = new World(random: new GameRandom(3), prefs: new MemoryPreferenceStore(), log: new MemoryLog());
        world.Resources = TempAssets.Shipped;
        var names = world.CreateObject("Lobby", o => o.AddComponent<RandomName>()).GetComponent<RandomName>()!;

        var drawn = Enumerable.Range(0, 40).Select(_ => names.GetNewPlayer()).ToList();

        Assert.True(drawn.Select(p => p.uid).Distinct().Count() > 15);
        Assert.All(drawn, p => Assert.Matches(FullName(), p.FullName));
    }

    /// <summary>
    /// Requires text without spaces, one space, and then a further non-space character. "Defne
    /// Aksoy" matches, while "Ola " with its empty surname does not.
    /// </summary>
    [GeneratedRegex(@"^\S+ \S.*$")]
    private static partial Regex FullName();

    /// <summary>
    /// The world reads from the store of the given TempAssets, so callers declare that one first;
    /// using variables are disposed in reverse order, which closes the world before its files.
    /// </summary>
    private static World World(TempAssets a)
    {
        var world = new World(random: new GameRandom(1), prefs: new MemoryPreferenceStore(), log: new MemoryLog());
        world.Resources = a.Store;
        return world;
    }
}
