using Dashline.Engine.Collections;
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
    private readonly SwapRemoveRegistry<MeshRenderer> _meshRenderers = new(256);
    private readonly SwapRemoveRegistry<BlobShadow> _shadows = new(64);
    private readonly SwapRemoveRegistry<SpriteRenderer> _sprites = new(32);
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

    private void Add<T>(SwapRemoveRegistry<T> list, T item)
        where T : class, IRegistryEntry
    {
        if (list.Add(item))
        {
            StructureVersion++;
        }
    }

    private void Remove<T>(SwapRemoveRegistry<T> list, T item)
        where T : class, IRegistryEntry
    {
        if (list.Remove(item) >= 0)
        {
            StructureVersion++;
        }
    }
}
