using System.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

/// <summary>
/// Throws a knocked-down runner away from what hit it, so it never lies inside a hazard nor under a bar's sweep
/// point. A turning bar carries the runner the way the bar moves where it struck; anything else (a spike trap, a bar
/// standing still in its pause) throws it back out of the hazard's volume, to whichever edge along the track is
/// within reach. The runner turns its back to the push, so it falls the way it is thrown, and slides there over
/// <see cref="SlideSeconds"/> in physics steps. Its distance along the path moves with it, so it gets up where it
/// came to rest (sideways it is back on its lane when it gets up). The slide is short: at most
/// <see cref="MaxAhead"/> ahead, <see cref="MaxBehind"/> behind and <see cref="MaxAcross"/> across its lane, so it
/// stays on the platform and clear of the next gap.
/// </summary>
public sealed class KnockBack : Component
{
    /// <summary>Seconds the slide takes.</summary>
    public const float SlideSeconds = 0.45f;

    /// <summary>Farthest a runner is thrown ahead along the track.</summary>
    public const float MaxAhead = 1f;

    /// <summary>Farthest a runner is thrown back along the track.</summary>
    public const float MaxBehind = 2.2f;

    /// <summary>Farthest a runner is thrown across its lane.</summary>
    public const float MaxAcross = 0.6f;

    /// <summary>How far a throw out of a hazard's volume carries the runner past its edge.</summary>
    public const float Clearance = 0.4f;

    /// <summary>How far a moving bar throws the runner.</summary>
    public const float BarThrow = 1.3f;

    // Slower than this where it struck, a bar counts as standing still.
    private const float MovingSpeed = 0.3f;

    private CharacterController? _runner;
    private Vector3 _from;
    private Vector3 _to;
    private float _elapsed = float.PositiveInfinity;

    /// <summary>Where the last throw carries the runner's feet.</summary>
    public Vector3 Target => _to;

    /// <summary>True while the runner slides.</summary>
    public bool Sliding => _elapsed < SlideSeconds;

    /// <summary>
    /// Throws the runner, just knocked down by <paramref name="hazard"/>, away from it. Ignored unless the runner is
    /// down and has a path.
    /// </summary>
    public void Throw(Collider hazard)
    {
        ArgumentNullException.ThrowIfNull(hazard);
        var runner = _runner ??= GetComponent<CharacterController>();
        if (runner is not { movementType: CharacterController.MovementType.FreeFall, racePath: { } path })
        {
            return;
        }

        var feet = Transform.Position;
        var ahead = path.GetDirectionAtDistance(runner.distanceTravelled, runner.endOfPathInstruction);
        ahead.Y = 0f;
        ahead = ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) : Flat(Transform.Forward);
        var across = Vector3.Cross(ahead, Vector3.UnitY);

        Vector3 push;
        if (BarMotion(hazard, feet) is Vector3 carried)
        {
            push = carried * BarThrow;
        }
        else
        {
            push = OutOf(hazard, feet, ahead);
        }

        float along = Math.Clamp(Vector3.Dot(push, ahead), -MaxBehind, MaxAhead);
        float side = Math.Clamp(Vector3.Dot(push, across), -MaxAcross, MaxAcross);
        along = MathF.Max(along, -runner.distanceTravelled);
        var moved = (ahead * along) + (across * side);
        if (moved.LengthSquared() < 1e-6f)
        {
            return;
        }

        // Falling backwards (the way the figure topples), its back to the push.
        Transform.Forward = -Vector3.Normalize(moved);
        _from = feet;
        _to = feet + moved;
        _elapsed = 0f;
        runner.distanceTravelled += along;
    }

    /// <inheritdoc />
    protected override void Awake() => _runner = GetComponent<CharacterController>();

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        if (_elapsed >= SlideSeconds)
        {
            return;
        }

        // Getting up puts the runner back on its path; the slide is over then.
        if (_runner is not { movementType: CharacterController.MovementType.FreeFall })
        {
            _elapsed = float.PositiveInfinity;
            return;
        }

        _elapsed = MathF.Min(SlideSeconds, _elapsed + Time.FixedDeltaTime);
        float x = _elapsed / SlideSeconds;
        Transform.Position = Vector3.Lerp(_from, _to, 1f - ((1f - x) * (1f - x)));
    }

    // The horizontal direction a turning bar moves at the runner's feet, or null when it stands (nearly) still.
    private static Vector3? BarMotion(Collider hazard, Vector3 feet)
    {
        var rotating = FindRotating(hazard.Transform);
        if (rotating?.rotatingPart is not { } part)
        {
            return null;
        }

        float rate = rotating.TurnRate * (MathF.PI / 180f);
        var arm = feet - part.Position;
        arm.Y = 0f;

        // A turn about up by a positive angle carries a point at (x, z) toward (z, -x).
        var velocity = new Vector3(arm.Z, 0f, -arm.X) * rate;
        return velocity.Length() < MovingSpeed ? null : Vector3.Normalize(velocity);
    }

    private static Rotating? FindRotating(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.Object.GetComponent<Rotating>() is { } rotating)
            {
                return rotating;
            }
        }

        return null;
    }

    // Out of the hazard's volume along the track: ahead when the runner stands past the volume's middle and that edge
    // is in reach, else back; a hazard of no known shape throws the runner back a little.
    private static Vector3 OutOf(Collider hazard, Vector3 feet, Vector3 ahead)
    {
        if (hazard is not BoxCollider box)
        {
            return -ahead * Clearance * 2f;
        }

        float forward = ExitDistance(box, feet, ahead) + Clearance;
        float back = ExitDistance(box, feet, -ahead) + Clearance;
        bool pastMiddle = Vector3.Dot(feet - box.Transform.TransformPoint(box.Center), ahead) > 0f;
        return pastMiddle && forward <= MaxAhead ? ahead * forward : -ahead * back;
    }

    // How far from the feet along the flat direction the box's outline ends (0 when the feet are already outside).
    private static float ExitDistance(BoxCollider box, Vector3 feet, Vector3 direction)
    {
        var t = box.Transform;
        var local = t.InverseTransformPoint(feet) - box.Center;
        var d = Vector3.Normalize(t.InverseTransformPoint(feet + direction) - t.InverseTransformPoint(feet));
        var half = box.Size * 0.5f;
        float exit = float.PositiveInfinity;
        Span<float> p = stackalloc float[] { local.X, local.Z };
        Span<float> v = stackalloc float[] { d.X, d.Z };
        Span<float> h = stackalloc float[] { half.X, half.Z };
        for (int i = 0; i < 2; i++)
        {
            if (MathF.Abs(p[i]) > h[i])
            {
                // Outside on this axis: the feet are clear of the box's outline.
                return 0f;
            }

            if (MathF.Abs(v[i]) > 1e-6f)
            {
                float edge = v[i] > 0f ? h[i] : -h[i];
                exit = MathF.Min(exit, (edge - p[i]) / v[i]);
            }
        }

        // The distance is in the box's local units; the box is not scaled in practice, but keep the world length.
        float scale = (t.TransformPoint(local + box.Center + d) - t.TransformPoint(local + box.Center)).Length();
        return float.IsFinite(exit) ? exit * scale : 0f;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : -Vector3.UnitZ;
    }
}
