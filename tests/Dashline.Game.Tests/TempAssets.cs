using Dashline.Engine.Resources;

namespace Dashline.Game.Tests;

/// <summary>An assets folder of the test's own, removed afterwards: write files into it, read them through <see cref="Store"/>.</summary>
internal sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Directory.CreateTempSubdirectory("dashline-assets-").FullName;
        Store = new ResourceStore(Root);
    }

    public string Root { get; }

    public ResourceStore Store { get; }

    /// <summary>The store over the assets the build copies beside the tests (the shipped data).</summary>
    public static ResourceStore Shipped => ResourceStore.ForExecutable();

    public TempAssets Write(string name, string text)
    {
        string path = Path.Combine(Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public TempAssets Write(string name, byte[] bytes)
    {
        string path = Path.Combine(Root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
