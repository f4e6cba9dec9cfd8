using Dashline.Engine.Collections;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under the object (runners, coins). The disc lies at <see cref="GroundHeight"/>
/// when set, otherwise at the height of the object's origin (objects whose origin is at their feet). It shrinks
/// and fades as the object rises above that height, gone at <see cref="FadeHeight"/>.
/// <para>With a <see cref="Length"/> the shadow is stretched into a soft-ended band along the object's X axis, turned
/// with the object's heading: the shadow a turning bar casts on the track.</para>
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

    /// <summary>
    /// Full length of a stretched shadow along the object's X axis, round ends included; 0 (the default) or anything
    /// up to twice <see cref="Radius"/> draws a round disc. <see cref="Radius"/> is then half the band's width.
    /// </summary>
    public float Length { get; set; }

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
