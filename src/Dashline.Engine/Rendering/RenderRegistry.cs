using Dashline.Engine.Scenes;

namespace Dashline.Engine.Rendering;

/// <summary>
/// The world's drawable things, kept up to date by the components themselves (they join when enabled and active,
/// leave when disabled, deactivated or destroyed), so a renderer never searches the scene per frame. Also holds
/// the frame's debug lines and the last frame's <see cref="RenderStats"/>. One per world: <see cref="Of"/>.
/// Order within a list is not meaningful (removal swaps the last entry into the gap).
/// </summary>
public sealed class RenderRegistry : IWorldSystem
{
    private readonly List<MeshRenderer> _meshRenderers = new(256);
    private readonly List<BlobShadow> _shadows = new(64);
    private readonly List<SpriteRenderer> _sprites = new(32);
    private readonly List<RenderSettings> _settings = new(2);

    /// <summary>Enabled, active mesh renderers.</summary>
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    /// <summary>Enabled, active blob shadows.</summary>
    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    /// <summary>Enabled, active sprite renderers.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    /// <summary>Goes up whenever a drawable joins or leaves (a renderer may cache per-structure work on it).</summary>
    public int StructureVersion { get; private set; }

    /// <summary>The render settings in force: the most recently enabled ones still enabled, or null for the defaults.</summary>
    public RenderSettings? Settings => _settings.Count > 0 ? _settings[^1] : null;

    /// <summary>This frame's debug lines, drawn and cleared by the renderer.</summary>
    public DebugLineBuffer DebugLines { get; } = new();

    /// <summary>True while the diagnostics overlay is shown (the backend sets it; debug lines are kept only then).</summary>
    public bool DiagnosticsVisible { get; set; }

    /// <summary>Figures of the last drawn frame (zero under the headless backend).</summary>
    public RenderStats Stats { get; } = new();

    /// <summary>The registry of <paramref name="world"/>, added on first use.</summary>
    public static RenderRegistry Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetSystem<RenderRegistry>() ?? world.AddSystem(new RenderRegistry());
    }

    /// <inheritdoc />
    void IWorldSystem.OnSceneUnloading() => DebugLines.Clear();

    internal void Add(MeshRenderer r) => Add(_meshRenderers, r);

    internal void Remove(MeshRenderer r) => Remove(_meshRenderers, r);

    internal void Add(BlobShadow s) => Add(_shadows, s);

    internal void Remove(BlobShadow s) => Remove(_shadows, s);

    internal void Add(SpriteRenderer s) => Add(_sprites, s);

    internal void Remove(SpriteRenderer s) => Remove(_sprites, s);

    internal void Add(RenderSettings s)
    {
        _settings.Remove(s);
        _settings.Add(s);
        StructureVersion++;
    }

    internal void Remove(RenderSettings s)
    {
        if (_settings.Remove(s))
        {
            StructureVersion++;
        }
    }

    private void Add<T>(List<T> list, T item)
        where T : class, IRegisteredRenderable
    {
        if (item.RegistryIndex >= 0)
        {
            return;
        }

        item.RegistryIndex = list.Count;
        list.Add(item);
        StructureVersion++;
    }

    private void Remove<T>(List<T> list, T item)
        where T : class, IRegisteredRenderable
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item))
        {
            return;
        }

        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].RegistryIndex = i;
        }

        list.RemoveAt(last);
        item.RegistryIndex = -1;
        StructureVersion++;
    }
}
