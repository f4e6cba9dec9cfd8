using System.Collections;
using Dashline.Engine.Physics;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.Sequences;
using Dashline.Game.Economy;
using Dashline.Game.Shared;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// The player's control of their own runner: run while held, stop when released (only once the race is on), fall on
/// an "Obstacle", get back on the path 3 s after the last contact and ignore obstacles for 3 s more. The race cameras
/// stop following while the runner is down. Gives the runner the stored player name.
/// <para>The hold is a state, not only a press: a hold still down when the runner can run again (it gets up after a
/// knock-down, the countdown ends) runs it, so a player who keeps the button down through a fall runs on without
/// pressing again. A press during the countdown still does not start the runner early: only the hold that is still
/// down at the start counts. A press during a jump cannot change the jump's speed, but it takes back a release made
/// earlier in the same jump, so the runner is not stopped at the landing while the button is down.</para>
/// </summary>
public sealed class PlayerInput : Component
{
    /// <summary>Seconds a knocked-down runner lies before it is put back on its path.</summary>
    public const float ReturnDelaySeconds = 3f;

    /// <summary>Seconds a revived runner ignores obstacles.</summary>
    public const float ProtectionSeconds = 3f;

    private static readonly WaitForSeconds s_returnWait = new(ReturnDelaySeconds);
    private static readonly WaitForSeconds s_protectionWait = new(ProtectionSeconds);

    /// <summary>The runner movement on the same object.</summary>
    public CharacterController? characterController;

    /// <summary>While true, obstacle contacts are ignored.</summary>
    public bool invulnerability;

    private Sequence? _returnToTrack;
    private GameManager.StartAction? _onStart;
    private bool _held;

    /// <summary>True while the control is held down (the last request was a press).</summary>
    public bool Held => _held;

    /// <summary>
    /// A press (true) runs the runner while the race is in <see cref="GameManager.GameState.Gameplay"/> (or at any
    /// time in a scene without a race manager); a release, or any press outside the race, is a stop (remembered while
    /// a jump holds control). Either way the hold is remembered for the moments the runner can run again.
    /// </summary>
    public void Move(bool value)
    {
        _held = value;
        if (characterController is null)
        {
            return;
        }

        // Without a race manager (the online run) there is no countdown to wait for.
        if (value && GameManager.instance is null or { gameState: GameManager.GameState.Gameplay })
        {
            characterController.Move();
            if (!characterController.canBeControlled)
            {
                // Held again before the landing: the release earlier in this jump no longer stands.
                characterController.triedToStop = false;
            }
        }
        else
        {
            characterController.Stop();
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        characterController = GetComponent<CharacterController>();
        Object.Name = Prefs.ReadString(PreferenceKeys.PlayerName, "New Player", Log);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _onStart ??= RunIfHeld;
        GameManager.OnStart += _onStart;
    }

    /// <inheritdoc />
    protected override void OnDisable() => GameManager.OnStart -= _onStart;

    /// <inheritdoc />
    protected override void OnTriggerEnter(Collider other)
    {
        if (invulnerability || !other.Object.CompareTag(Tags.Obstacle) || characterController is null)
        {
            return;
        }

        int falls = characterController.falls;
        characterController.Fall();
        if (characterController.falls != falls)
        {
            GetComponent<KnockBack>()?.Throw(other);
        }
        CameraController.instance?.StopTracking();

        // A second contact while down restarts the wait, so the runner gets up 3 s after the last one.
        StopSequence(_returnToTrack);
        _returnToTrack = StartSequence(ReturnToTrack());
    }

    private IEnumerator ReturnToTrack()
    {
        yield return s_returnWait;
        StartSequence(InvulnerabilityEffect());
        characterController?.Revive();
        CameraController.instance?.StartTracking();
        RunIfHeld();
    }

    // The moments the runner can run again (the start, getting up): a hold that is down now runs it.
    private void RunIfHeld()
    {
        if (_held && characterController is { movementType: CharacterController.MovementType.OnTrack }
            && GameManager.instance is null or { gameState: GameManager.GameState.Gameplay })
        {
            characterController.Move();
        }
    }

    private IEnumerator InvulnerabilityEffect()
    {
        invulnerability = true;
        yield return s_protectionWait;
        invulnerability = false;
    }
}
