using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

/// <summary>
/// Frames a race camera on the action: the runner it films and the hazard ahead of it. The camera looks at a point
/// ahead of the runner, half way to the next hazard within <see cref="Range"/> (at least <see cref="minLead"/>, at most
/// <see cref="maxLead"/> ahead), and moves ahead with it by <see cref="carry"/> of that lead, so the runner sits low in
/// a top view and to one side in a side view with what comes next beside it. With <see cref="fillWidth"/> set the camera
/// also comes as close as it can while that many metres still span the picture's width (the track's width and a little
/// more), so a top view is filled by the track instead of haze. Everything eases per second, the same at any frame rate.
/// </summary>
public sealed class ActionFraming : Component
{
    /// <summary>How far ahead of the runner a hazard draws the view, in metres.</summary>
    public const float Range = 14f;

    // How quickly the view follows a change of what lies ahead, per second.
    private const float Easing = 2.5f;

    private float _lead = float.NaN;

    /// <summary>The camera framed.</summary>
    public VirtualCamera? view;

    /// <summary>The follow offset the camera was given, in the runner's frame (x right, y up, z behind).</summary>
    public Vector3 baseOffset;

    /// <summary>Height of the look-at point above the runner's feet.</summary>
    public float lookHeight = 1f;

    /// <summary>The least the view looks ahead of the runner.</summary>
    public float minLead = 2f;

    /// <summary>The most the view looks ahead of the runner.</summary>
    public float maxLead = 6f;

    /// <summary>How much of the lead the camera itself moves ahead (0 stays put, 1 keeps its angle on the point).</summary>
    public float carry = 0.6f;

    /// <summary>Metres that should span the picture's width; 0 keeps the offset's own distance.</summary>
    public float fillWidth;

    /// <summary>Where the hazards stand (a bar's post, a spike trap's middle).</summary>
    public List<Vector3> hazards = new();

    /// <summary>How far ahead of the runner the view looks now.</summary>
    public float Lead => float.IsNaN(_lead) ? minLead : _lead;

    /// <summary>The lead the view eases to for a runner at <paramref name="feet"/> heading along <paramref name="ahead"/>.</summary>
    public float LeadFor(Vector3 feet, Vector3 ahead)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < hazards.Count; i++)
        {
            var to = hazards[i] - feet;
            to.Y = 0f;
            float along = Vector3.Dot(to, ahead);
            float side = MathF.Abs(Vector3.Dot(to, new Vector3(-ahead.Z, 0f, ahead.X)));
            if (along > -1f && along < Range && side < Range * 0.6f && along < nearest)
            {
                nearest = along;
            }
        }

        return float.IsPositiveInfinity(nearest) ? minLead : Math.Clamp(nearest * 0.5f, minLead, maxLead);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The framing only poses the camera, which a world that is never drawn does not pose.
        if (World.Headless)
        {
            return;
        }

        var camera = view;
        var target = camera?.Follow;
        if (camera is null || target is null || target.Object.IsDestroyed)
        {
            return;
        }

        var ahead = target.Forward;
        ahead.Y = 0f;
        if (ahead.LengthSquared() < 1e-8f)
        {
            return;
        }

        ahead = Vector3.Normalize(ahead);
        float wanted = LeadFor(target.Position, ahead);
        _lead = float.IsNaN(_lead) ? wanted : _lead + ((wanted - _lead) * (1f - MathF.Exp(-Easing * Time.DeltaTime)));

        var offset = baseOffset;
        if (fillWidth > 0f)
        {
            int w = Math.Max(1, World.Input.WindowWidth);
            int h = Math.Max(1, World.Input.WindowHeight);
            float halfAcross = MathF.Tan(Math.Clamp(camera.FieldOfView, 10f, 120f) * 0.5f * MathX.Deg2Rad) * w / h;
            float distance = fillWidth * 0.5f / halfAcross;
            float length = offset.Length();
            if (length > 1e-4f && distance < length)
            {
                offset *= distance / length;
            }
        }

        // The offsets are in the runner's frame, where ahead is -z.
        camera.FollowOffset = offset - new Vector3(0f, 0f, _lead * carry);
        camera.LookAtOffset = new Vector3(0f, lookHeight, -_lead);
    }
}
