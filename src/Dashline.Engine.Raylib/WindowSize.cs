namespace Dashline.Engine.Raylib;

/// <summary>
/// The window sizes the backend opens and remembers: never below the window's minimum, never beyond the screen it is
/// on, so a saved size of 99999 (or 10) opens a usable window.
/// </summary>
internal static class WindowSize
{
    /// <summary>The smallest window, also set as the window's own minimum.</summary>
    public const int MinWidth = 480;

    /// <summary>The smallest window, also set as the window's own minimum.</summary>
    public const int MinHeight = 270;

    /// <summary>The largest side when the screen's size is not known (before the window opens).</summary>
    public const int MaxSide = 16384;

    /// <summary>
    /// <paramref name="width"/> × <paramref name="height"/> kept within the minimum and the screen of
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/> (0 or less: not known, <see cref="MaxSide"/>).
    /// A screen smaller than the minimum gives the minimum.
    /// </summary>
    public static (int Width, int Height) Clamp(int width, int height, int screenWidth, int screenHeight)
    {
        int maxWidth = screenWidth > 0 ? Math.Max(MinWidth, Math.Min(screenWidth, MaxSide)) : MaxSide;
        int maxHeight = screenHeight > 0 ? Math.Max(MinHeight, Math.Min(screenHeight, MaxSide)) : MaxSide;
        return (Math.Clamp(width, MinWidth, maxWidth), Math.Clamp(height, MinHeight, maxHeight));
    }
}
