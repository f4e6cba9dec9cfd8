using Dashline.Engine.Resources;

namespace Dashline.Tests.Tools;

/// <summary>The shipped level files, copied beside the tests with the executable.</summary>
internal static class ShippedLevels
{
    public static ResourceStore Assets => ResourceStore.ForExecutable();

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "levels");

    public static string PathOf(string fileName) => Path.Combine(Folder, fileName);
}
