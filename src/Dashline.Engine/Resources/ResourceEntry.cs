using Dashline.Engine.Storage;

namespace Dashline.Engine.Resources;

/// <summary>One loaded resource: its name ('/' separators, relative to the assets folder) and its bytes.</summary>
public sealed class ResourceEntry
{
    /// <summary>Creates an entry.</summary>
    public ResourceEntry(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    /// <summary>The resource name, such as "levels/level1.json".</summary>
    public string Name { get; }

    /// <summary>The file name without folder or extension, such as "level1".</summary>
    public string BaseName => Path.GetFileNameWithoutExtension(Name);

    /// <summary>The whole file.</summary>
    public byte[] Bytes { get; }

    /// <summary>The file as UTF-8 text, without a byte-order mark.</summary>
    public string Text => Utf8Text.Decode(Bytes);
}
