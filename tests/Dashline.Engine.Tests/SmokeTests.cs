/*
 * Runs a new, empty world for one sixtieth-second frame and expects the frame counter to read 1.
 */
namespace Dashline.Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void World_RunsAnEmptyFrame()
    {
        using var world = new Dashline.Engine.Scenes.World();
        world.Frame(1f / 60f);
        Assert.Equal(1, world.Time.FrameCount);
    }
}
