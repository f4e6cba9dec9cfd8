using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Cameras;

/// <summary>
/// A moving target made of several members (a crowd of runners): once per frame, before virtual cameras move,
/// this object's position becomes the weight-averaged position of its members and <see cref="Radius"/> the radius
/// of a sphere round that centre holding every member with its own radius. Members are read where they are drawn.
/// Destroyed members are dropped; inactive members and members of weight 0 or less are left out; with nothing
/// left (total weight 0) the group keeps its last position and radius. Point virtual cameras at this transform.
/// </summary>
public sealed class CameraTargetGroup : Component
{
    private readonly List<CameraTargetGroupMember> _members = new(16);
    private long _updatedFrame = -1;

    /// <summary>The members, in the order they were added.</summary>
    public IReadOnlyList<CameraTargetGroupMember> Members => _members;

    /// <summary>Bounding radius of the members around the centre, in metres (0 until the first update with members).</summary>
    public float Radius { get; private set; }

    /// <summary>Adds <paramref name="target"/>, or updates its weight and radius when it is already a member.</summary>
    public void AddMember(Transform target, float weight = 1f, float radius = 0.5f)
    {
        ArgumentNullException.ThrowIfNull(target);
        int i = IndexOf(target);
        var member = new CameraTargetGroupMember(target, weight, MathF.Max(0f, radius));
        if (i >= 0)
        {
            _members[i] = member;
        }
        else
        {
            _members.Add(member);
        }
    }

    /// <summary>Removes <paramref name="target"/>; false when it was not a member.</summary>
    public bool RemoveMember(Transform target)
    {
        int i = IndexOf(target);
        if (i < 0)
        {
            return false;
        }

        _members.RemoveAt(i);
        return true;
    }

    /// <summary>Removes every member (the group then holds its last position).</summary>
    public void Clear() => _members.Clear();

    /// <summary>Recomputes the centre and radius now, from the members' current drawn positions.</summary>
    public void UpdateGroup()
    {
        float alpha = Time.Alpha;
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        for (int i = _members.Count - 1; i >= 0; i--)
        {
            var m = _members[i];
            if (m.Target.Object.IsDestroyed)
            {
                _members.RemoveAt(i);
                continue;
            }

            if (m.Weight <= 0f || !m.Target.Object.ActiveInHierarchy)
            {
                continue;
            }

            sum += m.Target.GetRenderMatrix(alpha).Translation * m.Weight;
            total += m.Weight;
        }

        if (total <= 0f)
        {
            return;
        }

        var centre = sum / total;
        float radius = 0f;
        for (int i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            if (m.Weight <= 0f || !m.Target.Object.ActiveInHierarchy)
            {
                continue;
            }

            float r = Vector3.Distance(centre, m.Target.GetRenderMatrix(alpha).Translation) + m.Radius;
            radius = MathF.Max(radius, r);
        }

        Transform.Position = centre;
        Radius = radius;
    }

    /// <summary>Updates once per frame, whichever comes first: the camera brain or this late update.</summary>
    internal void UpdateForFrame()
    {
        long frame = Time.FrameCount;
        if (frame == _updatedFrame)
        {
            return;
        }

        _updatedFrame = frame;
        UpdateGroup();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => CameraRegistry.Of(World).Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => World.GetSystem<CameraRegistry>()?.Remove(this);

    /// <inheritdoc />
    protected internal override void LateUpdate() => UpdateForFrame();

    private int IndexOf(Transform target)
    {
        for (int i = 0; i < _members.Count; i++)
        {
            if (_members[i].Target == target)
            {
                return i;
            }
        }

        return -1;
    }
}
