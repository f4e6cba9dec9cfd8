namespace Dashline.Engine.Scenes;

/// <summary>The scenes of the game, addressed by build index (their position in the list) or by name.</summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> _entries = new();

    /// <summary>The scenes in build order.</summary>
    public IReadOnlyList<SceneEntry> Entries => _entries;

    /// <summary>Number of scenes.</summary>
    public int Count => _entries.Count;

    /// <summary>Appends a scene and returns its build index.</summary>
    public int Add(string name, Action<World> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"A scene named '{name}' is already in the list.", nameof(name));
        }

        _entries.Add(new SceneEntry(name, build));
        return _entries.Count - 1;
    }

    /// <summary>The build index of the scene named exactly <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
