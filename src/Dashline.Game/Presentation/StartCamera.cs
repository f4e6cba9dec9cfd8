using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

/// <summary>
/// The view of the whole field on the start line during the countdown: a virtual camera behind the line's middle,
/// raised and looking down the track, far enough back that the whole width of the track (every lane, its runner and
/// name tag) fits the picture at the window's current shape. It looks a little past the line, so the runners stand in
/// the lower half and the countdown and the level's title have the sky above them. It outranks the race cameras
/// until the race starts; then it switches off and the picture blends to the camera that follows the player's runner.
/// </summary>
public sealed class StartCamera : Component
{
    /// <summary>The object name of the start view.</summary>
    public const string ObjectName = "Start";

    /// <summary>The start view's priority during the countdown, above every race camera.</summary>
    public const int CountdownPriority = 10;

    // How far the view looks down at the field, in degrees, and how much room it leaves at each side.
    private const float Pitch = 24f;
    private const float Margin = 1.12f;
    private const float LookPast = 5f;

    // Never nearer than this, so on a narrow track the runners still stand whole in the picture, feet to labels.
    private const float MinDistance = 6.5f;

    private GameManager.StartAction? _onStart;

    /// <summary>The camera this places.</summary>
    public VirtualCamera? view;

    /// <summary>The middle of the start line at the runners' chest height.</summary>
    public Vector3 focus;

    /// <summary>The track's direction at the start, flat.</summary>
    public Vector3 ahead = -Vector3.UnitZ;

    /// <summary>Half the width to keep in view, in metres.</summary>
    public float halfWidth = 4f;

    /// <summary>Creates the start view for a line at <paramref name="focus"/>, facing <paramref name="ahead"/>.</summary>
    public static StartCamera Create(World world, Vector3 focus, Vector3 ahead, float halfWidth, float fieldOfView)
    {
        ArgumentNullException.ThrowIfNull(world);
        var obj = world.CreateObject(ObjectName);
        var camera = obj.AddComponent<VirtualCamera>();
        camera.FieldOfView = fieldOfView;
        camera.Damping = 0f;
        camera.Priority = CountdownPriority;
        var start = obj.AddComponent<StartCamera>();
        start.view = camera;
        start.focus = focus;
        ahead.Y = 0f;
        start.ahead = ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) : -Vector3.UnitZ;
        start.halfWidth = halfWidth;
        start.Place();
        return start;
    }

    /// <summary>Where the view stands for a picture of <paramref name="aspect"/> (width over height).</summary>
    public Vector3 PositionFor(float aspect)
    {
        float fov = Math.Clamp(view?.FieldOfView ?? 50f, 10f, 120f) * MathX.Deg2Rad;
        float halfAcross = MathF.Atan(MathF.Tan(fov * 0.5f) * MathF.Max(aspect, 0.5f));
        float distance = MathF.Max(MinDistance, halfWidth * Margin / MathF.Tan(halfAcross));
        float pitch = Pitch * MathX.Deg2Rad;
        return focus - (ahead * (distance * MathF.Cos(pitch))) + (Vector3.UnitY * (distance * MathF.Sin(pitch)));
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _onStart ??= StepDown;
        GameManager.OnStart += _onStart;
    }

    /// <inheritdoc />
    protected override void OnDisable() => GameManager.OnStart -= _onStart;

    /// <inheritdoc />
    protected override void Update() => Place();

    private void Place()
    {
        int w = Math.Max(1, World.Input.WindowWidth);
        int h = Math.Max(1, World.Input.WindowHeight);
        Transform.Position = PositionFor((float)w / h);
        Transform.LookAt(focus + (ahead * LookPast));
    }

    private void StepDown()
    {
        // Off for good, not merely outranked: while the player's runner is down the race cameras are all off, and
        // the start view must not be the one left to show.
        if (view is not null)
        {
            view.Enabled = false;
        }

        Enabled = false;
    }
}
