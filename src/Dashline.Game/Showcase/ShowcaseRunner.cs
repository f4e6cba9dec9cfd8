using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Showcase;

/// <summary>
/// A showcase figure: runs round a circle in physics steps (drawn interpolated) and swings its limbs, leans and
/// bobs every frame in step with its speed.
/// </summary>
internal sealed class ShowcaseRunner : Component
{
    private float _angle;
    private float _phase;

    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 6f;

    /// <summary>Metres per second along the circle; negative runs clockwise.</summary>
    public float Speed { get; set; } = 3f;

    public Transform? Body { get; set; }

    public Transform? LeftArm { get; set; }

    public Transform? RightArm { get; set; }

    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    /// <summary>Where on the circle the figure starts, in radians.</summary>
    public float StartAngle
    {
        get => _angle;
        set
        {
            _angle = value;
            _phase = value * 7f;
        }
    }

    protected override void Awake()
    {
        Place();
        Transform.Interpolate = true;
    }

    protected override void FixedUpdate()
    {
        _angle += Speed / MathF.Max(Radius, 0.1f) * Time.FixedDeltaTime;
        Place();
    }

    protected override void Update()
    {
        // About 1.1 strides per second per metre-per-second of speed looks like running rather than sliding.
        _phase += MathF.Abs(Speed) * 1.1f * Time.DeltaTime;
        float s = MathF.Sin(_phase);
        var swing = 55f * MathX.Deg2Rad * s;
        var legSwing = 40f * MathX.Deg2Rad * s;
        if (LeftArm is not null)
        {
            LeftArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        }

        if (RightArm is not null)
        {
            RightArm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        }

        if (LeftLeg is not null)
        {
            LeftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -legSwing);
        }

        if (RightLeg is not null)
        {
            RightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, legSwing);
        }

        if (Body is not null)
        {
            // Leaning into the run: the top of the body tips toward forward (-Z).
            Body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathX.Deg2Rad);
            Body.LocalPosition = new Vector3(0f, 0.72f + (MathF.Abs(MathF.Cos(_phase)) * 0.07f), 0f);
        }
    }

    private void Place()
    {
        var offset = new Vector3(MathF.Cos(_angle), 0f, MathF.Sin(_angle)) * Radius;
        Transform.LocalPosition = Center + offset;

        // The direction of travel is the circle's tangent, turned by the sign of the speed.
        var tangent = new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * MathF.Sign(Speed == 0f ? 1f : Speed);
        Transform.LocalRotation = MathX.LookRotation(tangent, Vector3.UnitY);
    }
}
