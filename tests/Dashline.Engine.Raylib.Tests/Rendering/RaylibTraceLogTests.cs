using Dashline.Engine.Logging;
using Rl = Raylib_cs.Raylib;

namespace Dashline.Engine.Raylib.Tests.Rendering;

public class RaylibTraceLogTests
{
    [Fact]
    public void RaylibsWarnings_GoToTheDevelopmentLog_Formatted()
    {
        var log = new MemoryLog();
        RaylibTraceLog.Install(log);
        string missing = Path.Combine(Path.GetTempPath(), "dashline-no-such-" + Guid.NewGuid().ToString("N") + ".png");

        // raylib reads files without a window; a missing one is a warning with the path in it.
        Rl.UnloadImage(Rl.LoadImage(missing));

        Assert.Contains($"WARN raylib: FILEIO: [{missing}] Failed to open file", log.Lines);
    }
}
