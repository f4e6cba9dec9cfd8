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

    /// <summary>
    /// A press (true) runs the runner while the race is in <see cref="GameManager.GameState.Gameplay"/> (or at any
    /// time in a scene without a race manager); a release, or any press outside the race, is a stop (remembered while
    /// a jump holds control).
    /// </summary>
    public void Move(bool value)
    {
        if (characterController is null)
        {
            return;
        }

        // Without a race manager (the online run) there is no countdown to wait for.
        if (value && GameManager.instance is null or { gameState: GameManager.GameState.Gameplay })
        {
            characterController.Move();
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
    protected override void OnTriggerEnter(Collider other)
    {
        if (invulnerability || !other.Object.CompareTag(Tags.Obstacle) || characterController is null)
        {
            return;
        }

        characterController.Fall();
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
    }

    private IEnumerator InvulnerabilityEffect()
    {
        invulnerability = true;
        yield return s_protectionWait;
        invulnerability = false;
    }
}
