using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Audio;
using Dashline.Engine.Paths;
using Dashline.Engine.Physics;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;
using Dashline.Game.Shared;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// Moves a runner along its race path. Controllers only set a target speed with <see cref="Move"/> and
/// <see cref="Stop"/>; every physics step this component eases the current speed toward it, advances the travelled
/// distance, places the runner on the path (plus <see cref="offset"/>), turns it toward the way the step before moved it and feeds
/// the animation's "Speed". It also carries the reactions every runner shares: falling, getting back on the path,
/// dancing at the finish and the hand-over of control during jumps.
/// </summary>
public sealed class CharacterController : Component
{
    /// <summary>How much larger the player's tracker is than the AI runners' on the HUD strip.</summary>
    public const float PlayerTrackerSize = 1.3f;

    private const float TurnFactor = 0.2f;

    /// <summary>Running speed in distance units per second; <see cref="Move"/> sets <see cref="speed"/> to it. 0 after <see cref="Dance"/>.</summary>
    public float maxSpeed = 5f;

    /// <summary>Fraction of the gap between <see cref="currentSpeed"/> and <see cref="speed"/> closed per physics step.</summary>
    public float acceleration = 0.05f;

    /// <summary>The hip bone of the figure; put back at its rest position on revival.</summary>
    public Transform? hips;

    /// <summary>Whether the runner follows its path (<see cref="MovementType.OnTrack"/>) or lies knocked down.</summary>
    public MovementType movementType = MovementType.OnTrack;

    /// <summary>x: sideways shift along the runner's right; z: shift ahead along the path; y is not used.</summary>
    public Vector3 offset;

    /// <summary>The target speed.</summary>
    public float speed;

    /// <summary>The eased speed.</summary>
    public float currentSpeed;

    /// <summary>Distance along the path; keeps growing past the path's end.</summary>
    public float distanceTravelled;

    /// <summary>Multiplier of the distance advance only (ladders set 0.4); never scales <see cref="currentSpeed"/>.</summary>
    public float speedLimit = 1f;

    /// <summary>False while a jump carries the runner: <see cref="Move"/> is lost and <see cref="Stop"/> is remembered.</summary>
    public bool canBeControlled = true;

    /// <summary>A stop was asked for while control was off.</summary>
    public bool triedToStop;

    /// <summary>World position at the start of the last physics step.</summary>
    public Vector3 currentPos;

    /// <summary>World position remembered from the start of the physics step before.</summary>
    public Vector3 lastPos;

    /// <summary>How far the runner moved between the starts of the last two physics steps; flattened before the turn.</summary>
    public Vector3 dir;

    /// <summary>Every rigid body on the runner and its children.</summary>
    public Rigidbody[] myRBs = Array.Empty<Rigidbody>();

    /// <summary>The first animator on the runner or its children.</summary>
    public Animator? anim;

    /// <summary>The runner's race path; null when none was left, and then the runner never moves.</summary>
    public SplinePath? racePath;

    /// <summary>How the path answers distances beyond its ends: loop until a path is assigned, then stop.</summary>
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Loop;

    /// <summary>Plays the knock-down sound.</summary>
    public AudioSource? audioPlayer;

    /// <summary>How many times the runner was knocked down this level.</summary>
    public int falls;

    private bool _isPlayer;

    /// <summary>How the runner moves.</summary>
    public enum MovementType
    {
        /// <summary>Follows its path.</summary>
        OnTrack = 0,

        /// <summary>Reserved for scripted moves; no code sets it.</summary>
        SpecialMoves = 1,

        /// <summary>Knocked down: stays where it fell.</summary>
        FreeFall = 2,
    }

    /// <summary>True when the runner's tag was <see cref="Tags.Player"/> at creation (the player's own runner).</summary>
    public bool IsPlayer => _isPlayer;

    /// <summary>Run at top speed, unless a jump holds control.</summary>
    public void Move()
    {
        if (canBeControlled)
        {
            speed = maxSpeed;
        }
    }

    /// <summary>Stop; during a jump the request is remembered and applied by <see cref="CheckIfHadToStop"/>.</summary>
    public void Stop()
    {
        if (canBeControlled)
        {
            speed = 0f;
        }
        else
        {
            triedToStop = true;
        }
    }

    /// <summary>Knocks the runner down: it leaves its path, stops at once and plays "Die". Ignored while already down.</summary>
    public void Fall()
    {
        if (movementType == MovementType.FreeFall)
        {
            return;
        }

        audioPlayer?.Play();
        movementType = MovementType.FreeFall;
        anim?.SetTrigger(AnimatorParameters.Die);
        speed = 0f;
        currentSpeed = 0f;
        falls++;
    }

    /// <summary>
    /// Puts a knocked-down runner back on its path at the distance it had reached, facing along the path, and plays
    /// "Revive"; it then accelerates from standstill. Without a path it gets up where it lies. Ignored on the track.
    /// A runner knocked down in mid-jump never reaches the jump's end that gives control back, so getting up gives
    /// it back (and settles a stop asked for meanwhile), whatever animation the runner plays.
    /// </summary>
    public void Revive()
    {
        if (movementType == MovementType.OnTrack)
        {
            return;
        }

        movementType = MovementType.OnTrack;
        if (racePath is not null)
        {
            Transform.Position = racePath.GetPointAtDistance(distanceTravelled, endOfPathInstruction);
            Transform.Rotation = racePath.GetRotationAtDistance(distanceTravelled, endOfPathInstruction);

            // Put back, not moved: the next step's turn must not read the jump from where the runner lay.
            lastPos = Transform.Position;
        }

        anim?.SetTrigger(AnimatorParameters.Revive);
        if (hips is not null)
        {
            hips.LocalPosition = Vector3.Zero;
        }

        SwitchControll(1);
        CheckIfHadToStop();
    }

    /// <summary>
    /// Stops for good and dances: the player's runner the stored "selectedDance", others a random dance 1 to 4.
    /// Top speed becomes 0, so later <see cref="Move"/> calls leave the runner standing.
    /// </summary>
    public void Dance()
    {
        int dance = Object.CompareTag(Tags.Player) ? Prefs.ReadInt(PreferenceKeys.SelectedDance, 0, Log) : Random.Range(1, 5);
        anim?.SetInteger(AnimatorParameters.AnimationType, dance);
        anim?.SetTrigger(AnimatorParameters.Dance);
        speed = 0f;
        currentSpeed = 0f;
        maxSpeed = 0f;
        anim?.SetFloat(AnimatorParameters.Speed, 0f);
    }

    /// <summary>Gives control back (1) or takes it (anything else); called from the jump animations.</summary>
    public void SwitchControll(int value) => canBeControlled = value == 1;

    /// <summary>Applies a stop asked for while control was off; while control is still off it stays pending.</summary>
    public void CheckIfHadToStop()
    {
        if (!triedToStop)
        {
            return;
        }

        triedToStop = false;
        if (canBeControlled)
        {
            speed = 0f;
        }
        else
        {
            triedToStop = true;
        }
    }

    /// <summary>Sets the advance multiplier (ladders: 0.4 on the way up, 1 at the top).</summary>
    public void SpeedLimit(float value) => speedLimit = value;

    /// <summary>Distance travelled over the path's length, not clamped (above 1 past the end); 0 without a path.</summary>
    public float GetCurrentPosNormilized()
    {
        if (racePath is null)
        {
            return 0f;
        }

        float length = racePath.Length;
        return length > 0f ? distanceTravelled / length : 0f;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        var bodies = new List<Rigidbody>();
        Object.GetComponentsInChildren(bodies, includeInactive: true);
        myRBs = bodies.ToArray();
        anim = GetComponentInChildren<Animator>(includeInactive: true);
        audioPlayer = GetComponent<AudioSource>();
        speedLimit = 1f;
        canBeControlled = true;
        _isPlayer = Object.CompareTag(Tags.Player);

        // A runner that wears a skin is dressed now and, in a race, gets its tracker on the HUD strip.
        if (GetComponent<CharacterSkin>() is { } skin)
        {
            skin.Init();
            if (GameManager.instance is { levelType: GameManager.LevelType.Race } && UIManager.instance is { } hud)
            {
                hud.InitTracker(this, skin.skin, _isPlayer ? PlayerTrackerSize : 1f);
            }
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        GameManager.OnGameOver += Stop;
        if (GameManager.instance is { levelType: GameManager.LevelType.Bonus })
        {
            GameManager.OnGameOver += Dance;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        GameManager.OnGameOver -= Stop;
        GameManager.OnGameOver -= Dance;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // A scene without a race manager (the online run) hands its runner the path in the scene data.
        racePath = GameManager.instance?.GetAPath() ?? racePath;
        if (racePath is null)
        {
            return;
        }

        endOfPathInstruction = EndOfPathInstruction.Stop;
        racePath.Edited += OnPathChanged;

        // Stand on the path facing along it from the first frame, so the countdown shows the runners lined up.
        PlaceOnPath();
        var along = racePath.GetDirectionAtDistance(distanceTravelled + offset.Z, endOfPathInstruction);
        along.Y = 0f;
        if (along.LengthSquared() > 1e-8f)
        {
            Transform.Forward = Vector3.Normalize(along);
        }

        currentPos = Transform.Position;
        lastPos = currentPos;
        Transform.Interpolate = true;
    }

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        // The heading follows the move of the step before. Measured between frames instead, it would read zero at
        // every step that follows a frame without a step (every fifth at 60 frames per second, most above that), and
        // the runner would stop turning on curves.
        currentPos = Transform.Position;
        dir = currentPos - lastPos;
        lastPos = currentPos;
        if (movementType != MovementType.OnTrack || racePath is null)
        {
            return;
        }

        currentSpeed += (speed - currentSpeed) * Math.Clamp(acceleration, 0f, 1f);
        distanceTravelled += currentSpeed * speedLimit * Time.FixedDeltaTime;
        PlaceOnPath();
        dir.Y = 0f;
        float lengthSq = dir.LengthSquared();
        if (lengthSq > 1e-12f)
        {
            // Toward a zero direction the turn would only shorten the forward vector: the heading stays as it is.
            var turned = Vector3.Lerp(Transform.Forward, dir / MathF.Sqrt(lengthSq), TurnFactor);
            if (turned.LengthSquared() > 1e-12f)
            {
                Transform.Forward = turned;
            }
        }

        // After a dance the top speed is 0; the runner then reads as standing still rather than NaN.
        anim?.SetFloat(AnimatorParameters.Speed, maxSpeed != 0f ? currentSpeed / maxSpeed : 0f);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.CompareTag(Tags.Finish))
        {
            Dance();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (racePath is not null)
        {
            racePath.Edited -= OnPathChanged;
        }
    }

    private void OnPathChanged()
    {
        if (racePath is not null)
        {
            distanceTravelled = racePath.GetClosestDistanceAlongPath(Transform.Position);
        }
    }

    private void PlaceOnPath()
    {
        var point = racePath!.GetPointAtDistance(distanceTravelled + offset.Z, endOfPathInstruction);
        Transform.LocalPosition = point + (Transform.Right * offset.X);
    }
}
