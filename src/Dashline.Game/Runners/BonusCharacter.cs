using Dashline.Engine.Physics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// One runner of a bonus level's crowd, beside its <see cref="CharacterController"/>. The crowd's control reaches it
/// through <see cref="Move"/>; an "Obstacle" knocks it out for good: it falls, leaves the crowd (and the cameras'
/// framing) and never gets up. Once the level is over nothing knocks it out any more, so the crowd counted for the
/// payout is the crowd the game-over panel shows.
/// </summary>
public sealed class BonusCharacter : Component
{
    /// <summary>The runner's movement on the same object.</summary>
    public CharacterController? characterController;

    /// <summary>While true, obstacles are ignored; nothing in the game sets it.</summary>
    public bool invulnerability;

    /// <summary>The first mesh renderer among the runner's children; nothing reads it.</summary>
    public MeshRenderer? meshRenderer;

    private BonusCharacterController? _crowd;

    /// <summary>True once an obstacle has knocked the runner out of the crowd.</summary>
    public bool IsKnockedOut { get; private set; }

    /// <summary>
    /// The crowd's control: while the level is in <see cref="GameManager.GameState.Gameplay"/> a press runs the runner
    /// at its top speed (lost during a jump); a release, or any press outside the race, stops it (remembered during a
    /// jump, applied when control comes back).
    /// </summary>
    public void Move(bool value)
    {
        var runner = characterController;
        if (runner is null)
        {
            return;
        }

        if (value && GameManager.instance is { gameState: GameManager.GameState.Gameplay })
        {
            if (runner.canBeControlled)
            {
                runner.speed = runner.maxSpeed;
            }

            return;
        }

        if (runner.canBeControlled)
        {
            runner.speed = 0f;
        }
        else
        {
            runner.triedToStop = true;
        }
    }

    /// <summary>
    /// Knocks the runner out: it falls, and the crowd loses it (an empty crowd ends the level). A second knock finds it
    /// down and out of the crowd already and changes nothing.
    /// </summary>
    public void KnockOut()
    {
        characterController?.Fall();
        if (IsKnockedOut)
        {
            return;
        }

        IsKnockedOut = true;
        var crowd = _crowd is { IsDestroyed: false } own ? own : BonusCharacterController.instance;
        crowd?.Remove(this);
    }

    /// <summary>Called by the crowd that created the runner.</summary>
    internal void JoinCrowd(BonusCharacterController crowd) => _crowd = crowd;

    /// <inheritdoc />
    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>();
        meshRenderer = GetComponentInChildren<MeshRenderer>(includeInactive: true);
    }

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (invulnerability || !other.Object.CompareTag(Tags.Obstacle) || GameManager.instance is { IsOver: true })
        {
            return;
        }

        KnockOut();
    }
}
