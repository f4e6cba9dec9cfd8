using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;

/// <summary>
/// Keeps a side camera on the side of the track nearest the runner it films: a runner on a lane left of the centre is
/// filmed from the left, one on the right (or the centre) from the right, so the runners of the other half of the
/// track never stand between the camera and its runner, nor brush past its lens. It mirrors the sideways part of the
/// camera's follow offset whenever the camera is handed a new runner, reading the runner's lane from the name of its
/// race path.
/// </summary>
public sealed class NearSideCamera : Component
{
    /// <summary>The camera whose follow offset is mirrored.</summary>
    public VirtualCamera? sideCamera;

    /// <summary>Each race path's name → its lane's sideways offset from the track's centre line (negative: left).</summary>
    public Dictionary<string, float> laneOffsets = new(StringComparer.Ordinal);

    private Transform? _placedFor;

    /// <summary>Lane offset of the runner on <paramref name="target"/>, or null when it has no known race path.</summary>
    public float? LaneOffsetOf(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var path = target.Object.GetComponent<CharacterController>()?.racePath;
        return path is not null && laneOffsets.TryGetValue(path.Object.Name, out float offset) ? offset : null;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var target = sideCamera?.Follow;
        if (sideCamera is null || target is null || target == _placedFor)
        {
            return;
        }

        // The race path is handed out on the runner's start step; until then there is nothing to decide. A target
        // that is no runner (a bonus crowd's group), or a path that is no lane, leaves the camera as it is.
        var runner = target.Object.GetComponent<CharacterController>();
        if (runner is not null && runner.racePath is null)
        {
            return;
        }

        _placedFor = target;
        if (runner is null || LaneOffsetOf(target) is not float lane)
        {
            return;
        }

        float side = lane < 0f ? -1f : 1f;
        var offset = sideCamera.FollowOffset;
        sideCamera.FollowOffset = new Vector3(MathF.Abs(offset.X) * side, offset.Y, offset.Z);

        // A camera framed on the action rebuilds its offset every frame from its framing's: mirror that one too.
        if (sideCamera.GetComponent<ActionFraming>() is { } framing)
        {
            var b = framing.baseOffset;
            framing.baseOffset = new Vector3(MathF.Abs(b.X) * side, b.Y, b.Z);
        }
    }
}
