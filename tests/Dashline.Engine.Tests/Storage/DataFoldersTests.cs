/*
 * Pins down where DataFolders.Resolve puts an application's data, state, preferences and log. Each
 * test feeds it a made-up environment through Env, so results don't depend on the variables of the
 * machine running the tests. The cases go from home defaults, through the XDG variables, to an
 * explicit data folder that overrides both. Only the explicit-folder test touches the disk, inside
 * a TempFolder.
 */
using Dashline.Engine.Storage;

namespace Dashline.Engine.Tests.Storage;

public class DataFoldersTests
{
    /// <summary>
    /// Stands in for the process environment: a listed name gives its value and an unlisted one
    /// gives null, as an unset variable would. Listing a name twice throws in ToDictionary.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars)
    {
        var map = vars.ToDictionary(v => v.Name, v => v.Value);
        return name => map.TryGetValue(name, out var v) ? v : null;
    }

    [Fact]
    public void NoVariables_UseTheHomeDefaults()
    {
        var f = DataFolders.Resolve("Dashline", null, Env(("HOME", "/home/ann")));

        Assert.Equal("/home/ann/.local/share/dashline", f.DataPath);
        Assert.Equal("/home/ann/.local/state/dashline", f.StatePath);
        Assert.Equal("/home/ann/.local/share/dashline/prefs.db", f.PreferencesFilePath);
        Assert.Equal("/home/ann/.local/state/dashline/dashline.log", f.LogFilePath);
    }

    [Fact]
    public void XdgVariables_AreUsedWhenAbsolute()
    {
        var f = DataFolders.Resolve("Dashline", null, Env(("HOME", "/home/ann"), ("XDG_DATA_HOME", "/d"), ("XDG_STATE_HOME", "/s")));

        Assert.Equal("/d/dashline", f.DataPath);
        Assert.Equal("/s/dashline", f.StatePath);
    }

    /// <summary>
    /// A relative value would tie the folder to the current directory, so both values must give the
    /// same paths as no variable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("relative/data")]
    public void XdgVariablesThatAreEmptyOrRelative_AreIgnored(string value)
    {
        var f = DataFolders.Resolve("Dashline", null, Env(("HOME", "/home/ann"), ("XDG_DATA_HOME", value), ("XDG_STATE_HOME", value)));

        Assert.Equal("/home/ann/.local/share/dashline", f.DataPath);
        Assert.Equal("/home/ann/.local/state/dashline", f.StatePath);
    }

    [Fact]
    public void DataDir_HoldsEverything()
    {
        using var temp = new TempFolder();

        // XDG_DATA_HOME is set as well, to show that the explicit folder wins. Data and state then
        // share it, with no application subfolder added.
        var f = DataFolders.Resolve("Dashline", temp.Path, Env(("HOME", "/home/ann"), ("XDG_DATA_HOME", "/d")));
        f.EnsureCreated();

        Assert.Equal(temp.Path, f.DataPath);
        Assert.Equal(temp.Path, f.StatePath);
        Assert.Equal(Path.Combine(temp.Path, "prefs.db"), f.PreferencesFilePath);
        Assert.True(Directory.Exists(temp.Path));
    }

    [Fact]
    public void TheApplicationsName_NamesItsFoldersAndLog_InLowerCase()
    {
        // Lower-casing is the only change expected: the space stays, in the folder and in the
        // log's name.
        var f = DataFolders.Resolve("Tiny Racer", null, Env(("HOME", "/home/ann")));

        Assert.Equal("/home/ann/.local/share/tiny racer", f.DataPath);
        Assert.Equal("/home/ann/.local/state/tiny racer/tiny racer.log", f.LogFilePath);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void AnApplicationNameThatIsNoFolderName_IsRefused(string name)
    {
        Assert.ThrowsAny<ArgumentException>(() => DataFolders.Resolve(name, null, Env(("HOME", "/home/ann"))));
    }
}
