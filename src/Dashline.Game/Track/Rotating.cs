using System.Collections;
using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;

/// <summary>
/// Turns an obstacle part about the vertical axis. Continuous mode (<see cref="durable"/> false) turns it by
/// <see cref="speed"/> degrees per second through the body's physics move, whatever the frame rate. Stepped mode turns
/// it by <see cref="durableangle"/> degrees in <see cref="rotateTime"/> seconds (plus at most one frame), then holds it
/// still for 1 s, again and again; every target is the previous target turned once more, so the steps never drift.
/// Disabling the component stops a continuous turn at once; a stepped one finishes the step and pause under way and
/// starts no new one.
/// </summary>
public sealed class Rotating : Component
{
    /// <summary>The pause after each step, in seconds.</summary>
    public const float StepPause = 1f;

    private WaitForSeconds? _rotationDelay;
    private bool _rotating;
    private Sequence? _stepper;
    private bool _turning;

    // A physics move is applied only at the next physics step; between two steps the frame updates build on the
    // turn already asked for, so a fast frame rate does not lose the frames that share a step.
    private Quaternion _pendingRotation;
    private long _pendingStep = -1;

    /// <summary>The part that turns.</summary>
    public Rigidbody? rotatingPart;

    /// <summary>Continuous mode: degrees per second; negative turns the other way.</summary>
    public float speed = 40f;

    /// <summary>True: stepped mode (turn a step, then pause); false: continuous mode.</summary>
    [System.ComponentModel.Category("Bekleme Yapılsın mı?")]
    [System.ComponentModel.Description("Dönüş Yaparken Bekleme Yapsın mı?")]
    public bool durable;

    /// <summary>Stepped mode: degrees per step; negative turns the other way.</summary>
    public int durableangle = 90;

    /// <summary>Stepped mode: seconds per step, a whole number; 0 makes every step end at once without turning.</summary>
    public int rotateTime = 90;

    /// <summary>Stepped mode: the target orientation of the current step (world).</summary>
    public Quaternion newRotation = Quaternion.Identity;

    /// <summary>True while a step or its pause is under way.</summary>
    public bool IsStepping => _rotating;

    /// <summary>
    /// How fast the part turns now, in degrees per second about the world's up (positive turns left, seen from above):
    /// <see cref="speed"/> while a continuous part works, a step's angle (the way the step really turns) over its time
    /// while a stepped part turns, 0 in a pause or when stopped.
    /// </summary>
    public float TurnRate => !durable ? (IsActiveAndEnabled ? speed : 0f) : (_turning && rotateTime > 0 ? StepTurn(durableangle) / rotateTime : 0f);

    /// <inheritdoc />
    protected override void Start()
    {
        _rotationDelay = new WaitForSeconds(StepPause);
        if (rotatingPart is not null)
        {
            newRotation = rotatingPart.Rotation;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // Deactivating the object ends the stepping sequence wherever it was; the next frame starts a fresh step.
        if (_stepper is { IsDone: true })
        {
            _stepper = null;
            _rotating = false;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (rotatingPart is null)
        {
            return;
        }

        if (!durable)
        {
            Rotate();
        }
        else if (!_rotating)
        {
            _rotating = true;
            _stepper ??= StartSequence(Rotate90());
        }
    }

    private void Rotate()
    {
        var part = rotatingPart!;
        long step = Time.FixedStepCount;
        var current = step == _pendingStep ? _pendingRotation : part.Rotation;
        var e = MathX.ToEuler(current);
        e.Y += speed * Time.FrameDeltaTime;
        _pendingRotation = MathX.FromEuler(e);
        _pendingStep = step;
        part.MoveRotation(_pendingRotation);
    }

    // One sequence per component runs every step: it turns and pauses once for each request of the frame update
    // (_rotating set), then idles a frame at a time until the next request, so stepping allocates nothing.
    private IEnumerator Rotate90()
    {
        while (true)
        {
            while (!_rotating)
            {
                yield return null;
            }

            var part = rotatingPart;
            if (part is not null)
            {
                _turning = true;
                var startRot = part.Rotation;
                newRotation = newRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, durableangle * MathX.Deg2Rad);
                float t = 0f;
                while (true)
                {
                    part.Rotation = MathX.Nlerp(startRot, newRotation, t);
                    if (rotateTime <= 0)
                    {
                        break;
                    }

                    t += Time.FrameDeltaTime / rotateTime;
                    yield return null;
                    if (t > 1f)
                    {
                        break;
                    }
                }

                _turning = false;
                yield return _rotationDelay;
            }

            _rotating = false;
        }
    }

    /// <summary>
    /// The turn a step of <paramref name="degrees"/> really makes, from -180 to 180: a step blends to its target the
    /// short way round, so 270 degrees turn 90 the other way and 360 do not turn at all.
    /// </summary>
    internal static float StepTurn(int degrees)
    {
        float a = degrees % 360;
        if (a > 180f)
        {
            a -= 360f;
        }
        else if (a < -180f)
        {
            a += 360f;
        }

        return a;
    }
}
