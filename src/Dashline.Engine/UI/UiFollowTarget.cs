using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.UI;

/// <summary>
/// Keeps a UI element over a point of the 3D scene (a name tag above a runner): after the late updates, once the
/// camera has moved, the element's anchors are set to where <see cref="Target"/> + <see cref="WorldOffset"/> appears
/// through the main camera, in its parent's rectangle, and its anchored position to zero (so its pivot sits on the
/// point, moved by <see cref="ScreenOffset"/>). The target is read where it is drawn. A point behind the camera, or a
/// missing target, hides the element. A headless world (never drawn) leaves the element where it is.
/// </summary>
public sealed class UiFollowTarget : Component
{
    /// <summary>The scene transform to follow, or null (hidden).</summary>
    public Transform? Target { get; set; }

    /// <summary>Added to the target's position, in metres (default 2 m up).</summary>
    public Vector3 WorldOffset { get; set; } = new(0f, 2f, 0f);

    /// <summary>
    /// Moves the element from the point by this much on screen, in its canvas's units (y up): room made for its
    /// neighbours, for example, when several labels would cover one another. Zero by default.
    /// </summary>
    public Vector2 ScreenOffset { get; set; }

    /// <summary>True when the point was in front of the camera at the last update.</summary>
    public bool IsVisible { get; internal set; }

    /// <inheritdoc />
    protected internal override void OnEnable() => UiSystem.Of(World).Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World.GetSystem<UiSystem>()?.Unregister(this);
}
