using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

/// <summary>
/// Keeps a runner's blob shadow on the ground the runner stands over. On a ladder (while the runner's advance is
/// slowed below full) the shadow stays on the floor at the foot of the wall, where it began to climb, and fades as
/// the runner rises, instead of cutting into the wall at the runner's feet; back on flat ground it lies under the
/// feet again. During a jump (while the jump holds the runner's control) the shadow fades out, since the runner's
/// path runs on over the gap where there is no ground to fall on, and fades back in at the landing. Fades take
/// <see cref="FadeSeconds"/>.
/// </summary>
public sealed class RunnerShadow : Component
{
    /// <summary>Seconds the shadow takes to fade in or out.</summary>
    public const float FadeSeconds = 0.2f;

    private CharacterController? _runner;
    private BlobShadow? _shadow;
    private float _opacity;
    private float _strength = 1f;
    private bool _climbing;

    /// <summary>True while the shadow is held at the foot of a ladder.</summary>
    public bool Climbing => _climbing;

    /// <inheritdoc />
    protected override void Start()
    {
        _runner = GetComponent<CharacterController>();
        _shadow = GetComponent<BlobShadow>();
        _opacity = _shadow?.Opacity ?? 0f;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_runner is null || _shadow is null)
        {
            return;
        }

        bool onTrack = _runner.movementType == CharacterController.MovementType.OnTrack;
        bool climbing = _runner.speedLimit < 1f && onTrack;
        if (climbing != _climbing)
        {
            _climbing = climbing;
            _shadow.GroundHeight = climbing ? Transform.Position.Y : null;
            if (!climbing)
            {
                // Up at the top: the shadow comes back under the feet from nothing, not in one jump.
                _strength = 0f;
            }
        }

        float target = _runner.canBeControlled || !onTrack ? 1f : 0f;
        if (_strength != target)
        {
            float step = Time.DeltaTime / FadeSeconds;
            _strength = target > _strength ? MathF.Min(target, _strength + step) : MathF.Max(target, _strength - step);
            _shadow.Opacity = _opacity * _strength;
        }
    }
}
