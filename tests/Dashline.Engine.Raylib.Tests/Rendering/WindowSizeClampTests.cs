/*
 * Checks that WindowSize.Clamp fits each side on its own: the screen caps it, 480×270 is the
 * floor, and MaxSide is the cap when the screen size is 0×0.
 */
namespace Dashline.Engine.Raylib.Tests.Rendering;

public class WindowSizeClampTests
{
    /// <summary>
    /// The last case shows which limit wins: a 320×200 screen is smaller than the floor, and the
    /// result is still 480×270.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(99999, 99999, 1920, 1080, 1920, 1080)]
    [InlineData(99999, 99999, 0, 0, WindowSize.MaxSide, WindowSize.MaxSide)]
    [InlineData(10, -5, 1920, 1080, 480, 270)]
    [InlineData(int.MinValue, int.MaxValue, 1280, 720, 480, 720)]
    [InlineData(1000, 1000, 320, 200, 480, 270)]
    public void Clamp_KeepsTheSizeWithinTheScreenAndTheMinimum(int width, int height, int screenWidth, int screenHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowSize.Clamp(width, height, screenWidth, screenHeight));
    }
}
