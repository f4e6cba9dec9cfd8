namespace Dashline.Engine.Resources;

/// <summary>A resource was asked for by name and the assets folder holds no such file.</summary>
public sealed class ResourceNotFoundException : FileNotFoundException
{
    /// <summary>Creates the error for <paramref name="name"/> under <paramref name="rootPath"/>.</summary>
    public ResourceNotFoundException(string name, string rootPath)
        : base($"No resource '{name}' in {rootPath}.", Path.Combine(rootPath, name))
    {
        Name = name;
    }

    /// <summary>The resource name asked for.</summary>
    public string Name { get; }
}
