using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Cameras;

/// <summary>
/// One view of the scene for the <see cref="CameraBrain"/> to show. Each frame (driven by the brain, before it
/// chooses) the camera moves its own transform toward <see cref="Follow"/> + <see cref="FollowOffset"/>, damped, and
/// turns to look at <see cref="LookAt"/> + <see cref="LookAtOffset"/>. Targets are read where they are drawn (between
/// physics steps), so a camera following a runner is as smooth as the runner.
/// <para>Without a follow target the camera stays where the scene put it; without a look-at target it keeps its
/// rotation. The live camera is the enabled, active one with the highest <see cref="Priority"/>; on a tie the one
/// that most recently became active or had its priority changed wins.</para>
/// <para>A camera that gets a follow target after having none, or that becomes active again, jumps to its place
/// (the brain's blend hides the jump); changing from one follow target to another is damped.</para>
/// </summary>
public sealed class VirtualCamera : Component
{
    private static long s_stamp;
    private Transform? _follow;
    private int _priority;
    private bool _stateValid;
    private long _updatedFrame = -1;
    private CameraTargetGroup? _followGroup;

    /// <summary>The transform the camera aims at, or null.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>The transform the camera keeps its offset from, or null.</summary>
    public Transform? Follow
    {
        get => _follow;
        set
        {
            if (value == _follow)
            {
                return;
            }

            if (_follow is null)
            {
                _stateValid = false;
            }

            _follow = value;
            _followGroup = value?.Object.GetComponent<CameraTargetGroup>();
        }
    }

    /// <summary>Higher wins. Changing it counts as the latest change for breaking ties.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            if (value == _priority)
            {
                return;
            }

            _priority = value;
            Stamp = Interlocked.Increment(ref s_stamp);
        }
    }

    /// <summary>
    /// Where the camera sits relative to <see cref="Follow"/>, in metres, read as <see cref="Binding"/> says.
    /// The default (0, 3, 6) is above and behind a target that faces -Z.
    /// </summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 3f, 6f);

    /// <summary>World axes (default) or the target's heading; see <see cref="CameraBindingMode"/>.</summary>
    public CameraBindingMode Binding { get; set; } = CameraBindingMode.World;

    /// <summary>Added to the look-at target's position (turned with the target's heading in <see cref="CameraBindingMode.LockToTargetYaw"/>).</summary>
    public Vector3 LookAtOffset { get; set; } = new(0f, 1f, 0f);

    /// <summary>
    /// Seconds the camera takes to close about 95 % of the gap to its place; 0 follows rigidly. The decay is
    /// per second, so the motion is the same at any frame rate.
    /// </summary>
    public float Damping { get; set; } = 0.5f;

    /// <summary>Vertical field of view in degrees while this camera is live (default 50).</summary>
    public float FieldOfView { get; set; } = 50f;

    /// <summary>
    /// Seconds the picture takes to blend to this camera when it becomes live, or null (default) for the brain's
    /// <see cref="CameraBrain.BlendTime"/>; 0 cuts. A view that faces the one before it wants a cut: a blend would
    /// swing the picture sideways through whatever stands between the two.
    /// </summary>
    public float? BlendIn { get; set; }

    /// <summary>
    /// When the follow target carries a <see cref="CameraTargetGroup"/>, stretch the offset so the group's bounding
    /// sphere (times <see cref="GroupFramingPadding"/>) fits the vertical field of view. Never moves closer than the offset.
    /// </summary>
    public bool FrameTargetGroup { get; set; } = true;

    /// <summary>Margin around a framed group, as a factor of its radius (default 1.2).</summary>
    public float GroupFramingPadding { get; set; } = 1.2f;

    /// <summary>The camera's pose this frame.</summary>
    public CameraPose Pose => new(Transform.Position, Transform.Rotation, FieldOfView);

    /// <summary>Order of the latest activation or priority change; larger is later.</summary>
    internal long Stamp { get; private set; }

    /// <summary>Puts the camera at its place at once, without damping, on its next update.</summary>
    public void SnapToTargets() => _stateValid = false;

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Stamp = Interlocked.Increment(ref s_stamp);
        CameraRegistry.Of(World).Add(this);
        _stateValid = false;
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        World.GetSystem<CameraRegistry>()?.Remove(this);
    }

    /// <summary>Moves and turns the camera for this frame; runs once per frame whoever asks.</summary>
    internal void UpdateForFrame(float deltaTime)
    {
        long frame = Time.FrameCount;
        if (frame == _updatedFrame)
        {
            return;
        }

        _updatedFrame = frame;
        float alpha = Time.Alpha;
        Quaternion heading = Quaternion.Identity;
        Matrix4x4 followMatrix = default;
        var follow = _follow is not null && !_follow.Object.IsDestroyed ? _follow : null;
        if (follow is not null)
        {
            var m = follow.GetRenderMatrix(alpha);
            followMatrix = m;
            if (Binding == CameraBindingMode.LockToTargetYaw)
            {
                heading = Heading(m);
            }

            var offset = Vector3.Transform(FollowOffset, heading);
            if (FrameTargetGroup && _followGroup is not null && !_followGroup.IsDestroyed && _followGroup.Radius > 0f)
            {
                offset = StretchForGroup(offset, _followGroup.Radius);
            }

            var desired = m.Translation + offset;
            if (!_stateValid || Damping <= 0f)
            {
                Transform.Position = desired;
            }
            else
            {
                float k = 1f - MathF.Exp(-deltaTime * 3f / Damping);
                var pos = Transform.Position;
                Transform.Position = pos + ((desired - pos) * k);
            }

            _stateValid = true;
        }
        else
        {
            _stateValid = false;
        }

        var lookAt = LookAt is not null && !LookAt.Object.IsDestroyed ? LookAt : null;
        if (lookAt is not null)
        {
            // Looking at what it follows: the target's drawn pose is the one just read, unless moving this camera
            // moved the target too.
            bool same = ReferenceEquals(lookAt, follow) && !IsAncestorOf(Transform, lookAt);
            var m = same ? followMatrix : lookAt.GetRenderMatrix(alpha);
            var lookHeading = Binding == CameraBindingMode.LockToTargetYaw ? (same ? heading : Heading(m)) : Quaternion.Identity;
            var point = m.Translation + Vector3.Transform(LookAtOffset, lookHeading);
            var dir = point - Transform.Position;
            if (dir.LengthSquared() > 1e-8f)
            {
                Transform.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
            }
        }
    }

    private Vector3 StretchForGroup(Vector3 offset, float radius)
    {
        float half = Math.Clamp(FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad;
        float needed = radius * GroupFramingPadding / MathF.Sin(half);
        float length = offset.Length();
        if (length < 1e-5f || length >= needed)
        {
            return offset;
        }

        return offset * (needed / length);
    }

    private static bool IsAncestorOf(Transform ancestor, Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The turn about world up that the matrix's forward axis shows.</summary>
    private static Quaternion Heading(in Matrix4x4 m)
    {
        var forward = Vector3.TransformNormal(MathX.Forward, m);
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-10f)
        {
            return Quaternion.Identity;
        }

        return MathX.LookRotation(forward, Vector3.UnitY);
    }
}
