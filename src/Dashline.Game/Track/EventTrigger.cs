using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// A trigger volume that switches the race camera to <see cref="cameraAngle"/> when the player's runner
/// (tag <see cref="Tags.Player"/>) enters it, then disables itself, so it switches at most once. Other runners pass through it
/// without effect.
/// </summary>
public sealed class EventTrigger : Component
{
    /// <summary>The camera angle to switch to; <see cref="PathEvents"/> sets it when the level is created.</summary>
    public CameraController.CameraAngle cameraAngle;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        // The physics may still report contacts to a disabled component; a used trigger stays used.
        if (!Enabled || !other.Object.CompareTag(Tags.Player))
        {
            return;
        }

        CameraController.instance?.SwitchCamera(cameraAngle);
        Enabled = false;
    }
}
