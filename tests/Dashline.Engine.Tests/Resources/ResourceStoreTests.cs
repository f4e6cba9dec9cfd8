/*
 * Exercises a store that reads files below a root folder by slash-separated names, covering single
 * loads, listings, ordering and rejected names. Each test makes its own TempFolder, and most of
 * them fill it through MakeStore before asking the store for anything. The content of every file
 * repeats its name, so an assertion on the text also shows which file was read.
 */
using Dashline.Engine.Resources;
using Dashline.Engine.Tests.Storage;

namespace Dashline.Engine.Tests.Resources;

public class ResourceStoreTests
{
    /// <summary>
    /// Takes names with '/' and swaps in the platform separator, so the same names work on each
    /// system. The parent directory is created first because WriteAllText does not create it.
    /// </summary>
    private static ResourceStore MakeStore(TempFolder temp, params string[] names)
    {
        foreach (var name in names)
        {
            string path = Path.Combine(temp.Path, name.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "content of " + name);
        }

        return new ResourceStore(temp.Path);
    }

    [Fact]
    public void LoadText_AndLoadBytes_ReadByNameWithSlashes()
    {
        using var temp = new TempFolder();
        var store = MakeStore(temp, "levels/lvl01.json");

        Assert.Equal("content of levels/lvl01.json", store.LoadText("levels/lvl01.json"));
        // A leading slash is accepted and leads to the same file as the name without it.
        Assert.Equal("content of levels/lvl01.json"u8.ToArray(), store.LoadBytes("/levels/lvl01.json"));
        Assert.True(store.Exists("levels/lvl01.json"));
    }

    [Fact]
    public void Missing_ThrowsNamingTheResource_AndTryReturnsFalse()
    {
        using var temp = new TempFolder();
        var store = MakeStore(temp, "levels/lvl01.json");

        var e = Assert.Throws<ResourceNotFoundException>(() => store.LoadText("levels/lvl99.json"));

        Assert.Equal("levels/lvl99.json", e.Name);
        Assert.Contains("'levels/lvl99.json'", e.Message, StringComparison.Ordinal);
        Assert.False(store.TryLoadText("levels/lvl99.json", out _));
        // MakeStore created "levels" as a directory, so the path is there on disk but does not
        // count as a resource.
        Assert.False(store.TryLoadBytes("levels", out _));
        Assert.False(store.Exists("levels"));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("levels/../../secret.txt")]
    [InlineData("C:/secret.txt")]
    public void NamesThatLeaveTheRoot_AreRejected(string name)
    {
        using var temp = new TempFolder();
        var store = MakeStore(temp, "inside.txt");

        // Assert.Throws matches the exact type, so a ResourceNotFoundException would fail here.
        // The second name goes down one level and up two, ending one above the root.
        Assert.Throws<ArgumentException>(() => store.LoadText(name));
        Assert.Throws<ArgumentException>(() => store.LoadAll(name));
    }

    [Fact]
    public void LoadAll_ComesInOrdinalNameOrderWhateverTheCreationOrder()
    {
        using var temp = new TempFolder();

        // Created out of order, with case and digits that culture-aware or file-system order would sort differently.
        var store = MakeStore(temp, "levels/lvl10.json", "levels/b.json", "levels/Lvl02.json", "levels/lvl01.json", "levels/_x.json", "levels/.hidden", "levels/sub/deep.json", "other.json");

        var names = store.LoadAll("levels").Select(e => e.Name).ToArray();

        // Ordinal order compares character codes: 'L' (76), '_' (95), 'b' (98), 'l' (108). The dot
        // file, the file in the subfolder and the one outside "levels" are left out.
        Assert.Equal(new[] { "levels/Lvl02.json", "levels/_x.json", "levels/b.json", "levels/lvl01.json", "levels/lvl10.json" }, names);
    }

    [Fact]
    public void LoadAll_FiltersByExtensionAndCanRecurse()
    {
        using var temp = new TempFolder();
        var store = MakeStore(temp, "skins/red.json", "skins/red.png", "skins/more/blue.json");

        var entries = store.LoadAll("skins", ".JSON", recursive: true);

        Assert.Equal(new[] { "skins/more/blue.json", "skins/red.json" }, entries.Select(e => e.Name));
        Assert.Equal("red", entries[1].BaseName);
        Assert.Equal("content of skins/red.json", entries[1].Text);
        Assert.Equal(new[] { "skins/red.json" }, store.List("skins", ".json"));
        // "/" stands for the root itself, so names still come back without a leading slash.
        Assert.Equal(new[] { "skins/more/blue.json", "skins/red.json", "skins/red.png" }, store.List("/", recursive: true));
    }

    [Fact]
    public void LoadAll_OfAMissingFolder_IsEmpty()
    {
        using var temp = new TempFolder();

        // Here even the root directory is absent, not just the folder below it.
        Assert.Empty(new ResourceStore(Path.Combine(temp.Path, "none")).LoadAll("levels"));
    }

    [Fact]
    public void ForExecutable_IsRootedAtAssetsBesideTheProgram()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), ResourceStore.ForExecutable().RootPath);
    }
}
