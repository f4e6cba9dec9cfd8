using Dashline.Engine.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under the object (runners, coins). The disc lies at <see cref="GroundHeight"/>
/// when set, otherwise at the height of the object's origin (objects whose origin is at their feet). It shrinks
/// and fades as the object rises above that height, gone at <see cref="FadeHeight"/>.
/// </summary>
public sealed class BlobShadow : Component, IRegistryEntry
{
    /// <summary>Radius of the disc in world units on flat ground.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.4f;

    /// <summary>World height of the ground under the object; null to use the object's own height.</summary>
    public float? GroundHeight { get; set; }

    /// <summary>Height above the ground at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 3f;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
