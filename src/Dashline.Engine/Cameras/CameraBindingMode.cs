namespace Dashline.Engine.Cameras;

/// <summary>How a virtual camera reads its <see cref="VirtualCamera.FollowOffset"/>.</summary>
public enum CameraBindingMode
{
    /// <summary>The offset is in world axes: the camera keeps its side of the target whichever way the target turns.</summary>
    World,

    /// <summary>
    /// The offset turns with the target's heading (its yaw about world up; pitch and roll are ignored), so
    /// (0, 3, 6) stays 3 m above and 6 m behind a target that runs along its forward (-Z).
    /// </summary>
    LockToTargetYaw,
}
