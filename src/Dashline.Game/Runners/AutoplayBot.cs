using System.Numerics;
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// Plays the hold control for the player (the --autoplay option): every frame it holds, unless an obstacle volume is
/// close ahead of the player's runner (in a bonus level: of any runner of the crowd still standing), and sends that through <see cref="PlayerInputUI.Move"/> exactly as the hold
/// area would. Two rays, at knee and chest height, look along the runner's heading. A runner that has waited
/// <see cref="maxWaitSeconds"/> runs anyway, so an obstacle that never clears cannot stall a headless race.
/// </summary>
public sealed class AutoplayBot : Component
{
    /// <summary>How far ahead of the runner the rays look, in world units.</summary>
    public float lookAhead = 2.5f;

    /// <summary>Layers whose colliders count as obstacles; 0 takes the AI runners' mask (every layer when the scene has none).</summary>
    public int obstacleLayer;

    /// <summary>The longest the bot waits for a blocked way to clear, in seconds.</summary>
    public float maxWaitSeconds = 3f;

    /// <summary>What the bot sent last: true while it holds.</summary>
    public bool holding;

    // A running crowd runner needs about this far to stop.
    private const float CrowdCommitDistance = 1.2f;

    private static readonly float[] s_rayHeights = { 0.35f, 1.05f };

    private PlayerInput? _player;
    private BonusCharacterController? _crowd;
    private PlayerInputUI? _area;
    private float _waited;

    /// <summary>True when an "Obstacle"-tagged or obstacle-layer collider is within <see cref="lookAhead"/> of <paramref name="runner"/>.</summary>
    public bool ObstacleAhead(Transform runner) => ObstacleAhead(runner, 0f);

    /// <summary>
    /// True when an obstacle is within <see cref="lookAhead"/> of <paramref name="runner"/> but no nearer than
    /// <paramref name="nearest"/>: one nearer than that is too close to stop for, and the runner is better off going on.
    /// </summary>
    public bool ObstacleAhead(Transform runner, float nearest)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var forward = runner.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f)
        {
            return false;
        }

        forward = Vector3.Normalize(forward);
        int mask = obstacleLayer != 0 ? obstacleLayer : PhysicsWorld.AllLayers;
        var feet = runner.Position;
        for (int i = 0; i < s_rayHeights.Length; i++)
        {
            // Start just outside the runner's own volume so the ray does not meet it.
            var origin = feet + new Vector3(0f, s_rayHeights[i], 0f) + (forward * 0.45f);
            if (World.Physics.Raycast(origin, forward, lookAhead, mask, out var hit) && hit.Distance >= nearest && IsObstacle(hit.Collider, runner))
            {
                return true;
            }
        }

        return false;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (obstacleLayer == 0 && World.FindObjectOfType<AIInput>() is { obstacleLayer: not 0 } ai)
        {
            obstacleLayer = ai.obstacleLayer;
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_player is null || _player.IsDestroyed)
        {
            _player = World.FindObjectOfType<PlayerInput>();
        }

        if (_area is null || _area.IsDestroyed)
        {
            _area = World.FindObjectOfType<PlayerInputUI>();
        }

        bool bonus = GameManager.instance is { levelType: GameManager.LevelType.Bonus };
        if (bonus && (_crowd is null || _crowd.IsDestroyed))
        {
            _crowd = World.FindObjectOfType<BonusCharacterController>();
        }

        if (bonus ? _crowd is null : _player is null)
        {
            return;
        }

        bool blocked = bonus ? CrowdBlocked(_crowd!) : !_player!.invulnerability && ObstacleAhead(_player.Transform);

        // Only time spent waiting in the race counts; the countdown is no reason to give up on a blocked way.
        bool racing = GameManager.instance is { gameState: GameManager.GameState.Gameplay };
        _waited = blocked && racing ? _waited + Time.DeltaTime : 0f;
        holding = !blocked || _waited >= maxWaitSeconds;
        if (_area is not null)
        {
            _area.Move(holding);
        }
        else if (bonus)
        {
            _crowd!.Move(holding);
        }
        else
        {
            _player!.Move(holding);
        }
    }

    // The crowd waits while an obstacle is close ahead of any of its standing runners, unless it is already so close
    // that the runner could not stop short of it: a crowd that halts with its back rows on a trap loses them all.
    private bool CrowdBlocked(BonusCharacterController crowd)
    {
        var runners = crowd.bonusCharacters;
        for (int i = 0; i < runners.Count; i++)
        {
            if (ObstacleAhead(runners[i].Transform, CrowdCommitDistance))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsObstacle(Collider collider, Transform runner)
    {
        var obj = collider.Object;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t == runner)
            {
                return false;
            }
        }

        return obj.CompareTag(Tags.Obstacle) || (obstacleLayer != 0 && (obstacleLayer & (1 << obj.Layer)) != 0);
    }
}
