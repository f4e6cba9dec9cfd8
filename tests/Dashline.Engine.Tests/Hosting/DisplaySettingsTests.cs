/*
 * Checks how DisplaySettings reads, stores and versions the window preferences. Each test puts a
 * MemoryPreferenceStore behind a World, gets the settings through DisplaySettings.Of, and compares
 * the properties with the integers in the store.
 */
using Dashline.Engine.Hosting;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Hosting;

public class DisplaySettingsTests
{
    [Fact]
    public void NewInstall_IsWindowedWithVsyncAtTheDisplaysRate()
    {
        using var world = new World(prefs: new MemoryPreferenceStore());

        var display = DisplaySettings.Of(world);

        Assert.Equal((false, true, 0), (display.Fullscreen, display.VSync, display.FpsCap));
        // Asking again for the same world must give the same object, so that everyone who asks
        // sees one Version and one set of values.
        Assert.Same(display, DisplaySettings.Of(world));
    }

    [Fact]
    public void Changes_AreStoredAtOnce_AndEachRaisesTheVersion_ButTheSameValueDoesNot()
    {
        var prefs = new MemoryPreferenceStore();
        using var world = new World(prefs: prefs);
        var display = DisplaySettings.Of(world);

        display.Fullscreen = true;
        display.VSync = false;
        display.FpsCap = 144;
        display.FpsCap = 144;
        display.FpsCap = 5000;

        // Fullscreen, VSync and the cap of 144 raise it to 3, the repeated 144 adds nothing, and
        // 5000 is cut to 1000 and makes it 4.
        Assert.Equal(4, display.Version);
        Assert.Equal((1, 0, 1000), (prefs.GetInt("window.fullscreen"), prefs.GetInt("window.vsync"), prefs.GetInt("window.fpsCap")));
        // A second world over the same store plays the part of the next start.
        using var next = new World(prefs: prefs);
        var again = DisplaySettings.Of(next);
        Assert.Equal((true, false, 1000), (again.Fullscreen, again.VSync, again.FpsCap));
    }

    [Fact]
    public void AStoredValueOfTheWrongKind_ReadsAsTheDefault_AndIsReplacedByTheNextChange()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("window.fpsCap", "fast");
        using var world = new World(prefs: prefs);
        var display = DisplaySettings.Of(world);
        Assert.Equal(0, display.FpsCap);

        display.FpsCap = 60;

        Assert.Equal(60, prefs.GetInt("window.fpsCap"));
    }

    [Fact]
    public void AFullscreenSwitchTheBackendMadeItself_ReplacesAStoredValueOfTheWrongKind_WithoutANewVersion()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("window.fullscreen", "yes");
        using var world = new World(prefs: prefs);
        var display = DisplaySettings.Of(world);

        display.NoteFullscreen(true);

        // Setting the property would have raised Version to 1; NoteFullscreen stores the value but
        // leaves it at 0.
        Assert.Equal((true, 0, 1), (display.Fullscreen, display.Version, prefs.GetInt("window.fullscreen")));
    }
}
