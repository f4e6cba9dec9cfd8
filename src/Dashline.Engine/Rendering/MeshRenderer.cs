using Dashline.Engine.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Rendering;

/// <summary>
/// Draws <see cref="Mesh"/> with <see cref="Material"/> at the object's drawn world matrix (interpolated between
/// physics steps when the transform interpolates). Nothing is drawn while either is null. Renderers sharing a mesh
/// and material kind are drawn together in one instanced call, each in its material's colour.
/// </summary>
public sealed class MeshRenderer : Component, IRegistryEntry
{
    /// <summary>The geometry, shared.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The surface, shared.</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// Whether the object should cast a shadow. The renderer draws soft blob shadows (<see cref="BlobShadow"/>) rather
    /// than shadow maps; the flag is kept as scene data and is false for things that should stay shadowless.
    /// </summary>
    public bool CastShadow { get; set; } = true;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <summary>Sets mesh and material in one call and returns this renderer.</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        return this;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
