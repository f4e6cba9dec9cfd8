using System.Numerics;
using Dashline.Engine.Collections;
using Dashline.Engine.Imaging;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Rendering;

/// <summary>
/// A flat picture in the 3D scene (glows, markers): a rectangle of <see cref="Size"/> world units centred on the
/// object, showing <see cref="Texture"/> (or a plain rectangle when null) tinted by <see cref="Color"/>. Unlit,
/// drawn in the transparent pass. A billboard always faces the camera; otherwise it faces the object's +Z.
/// </summary>
public sealed class SpriteRenderer : Component, IRegistryEntry
{
    /// <summary>The picture, or null for a plain rectangle.</summary>
    public Texture? Texture { get; set; }

    /// <summary>The tint (alpha included).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units (multiplied by the object's scale when not a billboard).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>True to turn toward the camera every frame.</summary>
    public bool Billboard { get; set; } = true;

    int IRegistryEntry.RegistryIndex { get; set; } = -1;

    /// <inheritdoc />
    protected internal override void OnEnable() => RenderRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => RenderRegistry.Of(World).Remove(this);
}
