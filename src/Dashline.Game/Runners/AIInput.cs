using System.Collections;
using System.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// Drives an AI runner: every frame it looks a short way ahead along rays from <see cref="rayOrigins"/> and asks its
/// runner to stop while any ray meets a collider on <see cref="obstacleLayer"/>, to run otherwise. Requests count only
/// while the race is in <see cref="GameManager.GameState.Gameplay"/>, and only once <see cref="canRun"/> is set a short
/// random moment (0.1 to 0.8 s) after the start, so the field does not leave the line in lockstep. Touching an
/// "Obstacle" knocks the runner down; it gets up on its path 3 s after the last contact and ignores obstacles for 3 s
/// more. The rays are drawn as yellow debug lines every frame.
/// </summary>
public sealed class AIInput : Component
{
    /// <summary>Smallest factor applied to the configured top speed.</summary>
    public const float MinSpeedFactor = 0.8f;

    /// <summary>Largest factor applied to the configured top speed.</summary>
    public const float MaxSpeedFactor = 1.0f;

    /// <summary>Seconds a knocked-down runner lies before it is put back on its path.</summary>
    public const float ReturnDelay = 3f;

    /// <summary>Seconds a revived runner ignores obstacles.</summary>
    public const float ProtectionTime = 3f;

    /// <summary>Earliest moment after the start at which the runner may set off, in seconds.</summary>
    public const float MinStartDelay = 0.1f;

    /// <summary>Latest moment after the start at which the runner may set off, in seconds.</summary>
    public const float MaxStartDelay = 0.8f;

    private static readonly WaitForSeconds s_returnWait = new(ReturnDelay);
    private static readonly WaitForSeconds s_protectionWait = new(ProtectionTime);

    private Sequence? _returnToTrack;
    private Action? _activateCanRun;

    // The last look ahead: the rays cast (from, along, by which origin), where the volumes stood, and the answer.
    private Vector3[] _sightFrom = Array.Empty<Vector3>();
    private Vector3[] _sightAlong = Array.Empty<Vector3>();
    private Transform?[] _sightLooked = Array.Empty<Transform?>();
    private Transform[]? _sightOrigins;
    private long _sightVersion = -1;
    private float _sightDistance;
    private int _sightLayer;
    private bool _sightResult;

    /// <summary>The runner on the same object, found at creation.</summary>
    public CharacterController? characterController;

    /// <summary>Length of each look-ahead ray, in world units.</summary>
    public float sightDistance = 0.4f;

    /// <summary>
    /// Points fixed on the runner; each ray starts at a point's world position and runs along its forward axis, so
    /// the rays turn with the runner. Null or empty: the runner never stops for obstacles.
    /// </summary>
    public Transform[]? rayOrigins;

    /// <summary>Bit mask of the physics layers whose colliders count as obstacles for the look-ahead.</summary>
    public int obstacleLayer;

    /// <summary>True while obstacle contacts are ignored (the few seconds after getting up).</summary>
    public bool invulnerability;

    /// <summary>
    /// Set a random 0.1 to 0.8 s after the race starts; until then run requests keep the runner standing.
    /// </summary>
    public bool canRun;

    /// <inheritdoc />
    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>();
        if (characterController is not null)
        {
            characterController.maxSpeed *= Random.Range(MinSpeedFactor, MaxSpeedFactor);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        GameManager.OnStart += StartRunning;

        // Enabled after the start was announced (a late spawn or a re-enable): the staggered start still applies.
        if (!canRun && GameManager.instance is not null && GameManager.instance.gameState == GameManager.GameState.Gameplay)
        {
            StartRunning();
        }
    }

    /// <inheritdoc />
    protected override void OnDisable() => GameManager.OnStart -= StartRunning;

    /// <inheritdoc />
    protected override void Update()
    {
        // The look-ahead only matters to a request the runner takes: before the start (or while the runner may not
        // run yet) every request is a stop, and a runner out of control that already remembers a stop ignores a run
        // and a stop alike, so the rays are left out.
        var gm = GameManager.instance;
        var cc = characterController;
        bool asked = canRun && gm is not null && gm.gameState == GameManager.GameState.Gameplay && cc is not null
            && (cc.canBeControlled || !cc.triedToStop);
        Move(!asked || !ObstacleInSight());
        DrawRays();
    }

    /// <summary>
    /// Asks the runner to run (true) or stop (false). Dropped unless the race is in
    /// <see cref="GameManager.GameState.Gameplay"/>; before <see cref="canRun"/> is set a run request is a stop.
    /// While the runner is not controllable (a jump) a stop is remembered by the runner and a run is lost.
    /// </summary>
    public void Move(bool value)
    {
        var gm = GameManager.instance;
        if (gm is null || gm.gameState != GameManager.GameState.Gameplay || characterController is null)
        {
            return;
        }

        if (value && canRun)
        {
            characterController.Move();
        }
        else
        {
            characterController.Stop();
        }
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Obstacle) || invulnerability || characterController is null)
        {
            return;
        }

        int falls = characterController.falls;
        characterController.Fall();
        if (characterController.falls != falls)
        {
            GetComponent<KnockBack>()?.Throw(other);
        }

        // Only one return is live: a second contact while down restarts the wait.
        StopSequence(_returnToTrack);
        _returnToTrack = StartSequence(ReturnToTrack());
    }

    private bool ObstacleInSight()
    {
        var origins = rayOrigins;
        if (origins is null)
        {
            return false;
        }

        // A frame without a physics step in between sees the volumes where the last frame saw them: when the rays
        // are the same too, the answer is the same and no ray is cast again.
        var physics = World.Physics;
        long version = physics.QueryVersion;
        bool same = version >= 0 && version == _sightVersion && ReferenceEquals(origins, _sightOrigins)
            && sightDistance == _sightDistance && obstacleLayer == _sightLayer;
        if (_sightFrom.Length != origins.Length)
        {
            _sightFrom = new Vector3[origins.Length];
            _sightAlong = new Vector3[origins.Length];
            _sightLooked = new Transform?[origins.Length];
            same = false;
        }

        for (int i = 0; i < origins.Length; i++)
        {
            var origin = origins[i];
            var from = origin?.Position ?? default;
            var along = origin?.Forward ?? default;
            if (!ReferenceEquals(origin, _sightLooked[i]) || from != _sightFrom[i] || along != _sightAlong[i])
            {
                same = false;
                _sightLooked[i] = origin;
                _sightFrom[i] = from;
                _sightAlong[i] = along;
            }
        }

        if (same)
        {
            return _sightResult;
        }

        bool seen = false;
        for (int i = 0; i < origins.Length; i++)
        {
            if (origins[i] is not null && physics.Raycast(_sightFrom[i], _sightAlong[i], sightDistance, obstacleLayer, out _))
            {
                seen = true;
                break;
            }
        }

        _sightResult = seen;
        _sightVersion = physics.QueryVersion;
        _sightOrigins = origins;
        _sightDistance = sightDistance;
        _sightLayer = obstacleLayer;
        return seen;
    }

    private void DrawRays()
    {
        var origins = rayOrigins;
        if (origins is null || !DebugDraw.IsEnabled(World))
        {
            return;
        }

        for (int i = 0; i < origins.Length; i++)
        {
            var origin = origins[i];
            if (origin is null)
            {
                continue;
            }

            var start = origin.Position;
            DebugDraw.Line(World, start, start + (origin.Forward * sightDistance), Color.Yellow);
        }
    }

    private void StartRunning()
    {
        _activateCanRun ??= ActivateCanRun;
        Invoke(_activateCanRun, Random.Range(MinStartDelay, MaxStartDelay));
    }

    private void ActivateCanRun() => canRun = true;

    private IEnumerator ReturnToTrack()
    {
        yield return s_returnWait;
        StartSequence(InvulnerabilityEffect());
        characterController?.Revive();
    }

    private IEnumerator InvulnerabilityEffect()
    {
        invulnerability = true;
        yield return s_protectionWait;
        invulnerability = false;
    }
}
