using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

/// <summary>
/// A trigger volume that switches the race camera to <see cref="cameraAngle"/> when the player's runner
/// (tag "Player") enters it, then disables itself, so it switches at most once. Other runners pass through it
/// without effect.
/// </summary>
public sealed class EventTrigger : Component
{
    /// <summary>The tag of the only runner that switches the camera.</summary>
    public const string PlayerTag = "Player";

    /// <summary>The camera angle to switch to; <see cref="PathEvents"/> sets it when the level is created.</summary>
    public CameraController.CameraAngle cameraAngle;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        // The physics may still report contacts to a disabled component; a used trigger stays used.
        if (!Enabled || !other.Object.CompareTag(PlayerTag))
        {
            return;
        }

        CameraController.instance?.SwitchCamera(cameraAngle);
        Enabled = false;
    }
}
