using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

/// <summary>
/// Keeps a runner's blob shadow on the ground the runner stands over. On a ladder (while the runner's advance is
/// slowed below full) the shadow stays on the floor at the foot of the wall, where it began to climb, and fades as
/// the runner rises, instead of cutting into the wall at the runner's feet; back on flat ground it lies under the
/// feet again and fades back in over <see cref="FadeInSeconds"/>.
/// </summary>
public sealed class RunnerShadow : Component
{
    /// <summary>Seconds the shadow takes to come back under the feet after a climb.</summary>
    public const float FadeInSeconds = 0.25f;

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

        bool climbing = _runner.speedLimit < 1f && _runner.movementType == CharacterController.MovementType.OnTrack;
        if (climbing != _climbing)
        {
            _climbing = climbing;
            _shadow.GroundHeight = climbing ? Transform.Position.Y : null;
            if (!climbing)
            {
                _strength = 0f;
            }
        }

        if (_strength < 1f)
        {
            _strength = MathF.Min(1f, _strength + (Time.DeltaTime / FadeInSeconds));
            _shadow.Opacity = _opacity * _strength;
        }
    }
}
