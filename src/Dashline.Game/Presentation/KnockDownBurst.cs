using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

/// <summary>
/// The knock-down's feedback on a runner: a ring of stars bursts out around the runner's head the moment it is
/// knocked down and fades within <see cref="BurstSeconds"/>, and when the runner is the player's own the picture
/// shakes a little. It watches the runner's fall count, so every controller's knock-down shows alike. The stars stay
/// where the hit happened while the runner slides away, and are drawn only while they fly.
/// </summary>
public sealed class KnockDownBurst : Component
{
    /// <summary>Stars in one burst.</summary>
    public const int StarCount = 8;

    /// <summary>Seconds a burst lasts.</summary>
    public const float BurstSeconds = 0.6f;

    /// <summary>Strength of the player's shake, in metres of camera movement.</summary>
    public const float ShakeAmplitude = 0.12f;

    /// <summary>Seconds the player's shake takes to die away.</summary>
    public const float ShakeSeconds = 0.35f;

    // Where the stars start, above the runner's feet, and how far out they fly.
    private const float BurstHeight = 1.35f;
    private const float Reach = 1.1f;
    private const float StarSize = 0.5f;

    private static readonly Color s_gold = new(1f, 0.85f, 0.2f);
    private static readonly Color s_white = new(1f, 0.98f, 0.9f);

    private readonly SpriteRenderer?[] _stars = new SpriteRenderer?[StarCount];
    private CharacterController? _runner;
    private SceneObject? _burst;
    private int _seenFalls;
    private float _age = float.PositiveInfinity;
    private bool _showing;

    /// <summary>True while a burst is on screen.</summary>
    public bool Showing => _showing;

    /// <summary>The star sprites (created on the start step).</summary>
    public IReadOnlyList<SpriteRenderer?> Stars => _stars;

    /// <inheritdoc />
    protected override void Start()
    {
        _runner = GetComponent<CharacterController>();
        _seenFalls = _runner?.falls ?? 0;

        // The burst is no child of the runner: it stays where the runner was hit.
        _burst = World.CreateObject($"{Object.Name} Knock-down Burst");
        for (int i = 0; i < StarCount; i++)
        {
            var star = World.CreateObject("Star", _burst.Transform).AddComponent<SpriteRenderer>();
            star.Texture = EffectTextures.Star;
            star.Billboard = true;
            star.Size = new Vector2(StarSize);
            star.Enabled = false;
            _stars[i] = star;
        }
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_runner is null)
        {
            return;
        }

        if (_runner.falls != _seenFalls)
        {
            bool fell = _runner.falls > _seenFalls;
            _seenFalls = _runner.falls;
            if (fell)
            {
                Burst();
            }
        }

        if (!_showing)
        {
            return;
        }

        _age += Time.DeltaTime;
        if (_age >= BurstSeconds)
        {
            Hide();
            return;
        }

        Place(_age / BurstSeconds);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_burst is { IsDestroyed: false })
        {
            World.Destroy(_burst);
        }
    }

    private void Burst()
    {
        if (_burst is null)
        {
            return;
        }

        _burst.Transform.Position = Transform.Position + new Vector3(0f, BurstHeight, 0f);
        _age = 0f;
        _showing = true;
        for (int i = 0; i < _stars.Length; i++)
        {
            if (_stars[i] is { } star)
            {
                star.Enabled = true;
            }
        }

        Place(0f);
        if (_runner is { IsPlayer: true })
        {
            MainCamera.Find(World)?.GetComponent<CameraBrain>()?.Shake(ShakeAmplitude, ShakeSeconds);
        }
    }

    private void Place(float x)
    {
        // Fast out, easing to a stop, rising a little; each star pops up to size and then shrinks and fades.
        float outward = 1f - ((1f - x) * (1f - x) * (1f - x));
        float size = StarSize * MathF.Min(1f, x / 0.12f) * (1.25f - (0.75f * x));
        float fade = 1f - (x * x);
        for (int i = 0; i < _stars.Length; i++)
        {
            var star = _stars[i];
            if (star is null)
            {
                continue;
            }

            // Evenly round the ring, every other star a little higher: a fixed pattern, the same on every run.
            float angle = (MathF.Tau * i / StarCount) + 0.3f;
            float lift = (i % 2 == 0 ? 0.25f : 0.5f) * outward;
            star.Transform.LocalPosition = new Vector3(MathF.Cos(angle) * Reach * outward, lift, MathF.Sin(angle) * Reach * outward);
            star.Size = new Vector2(size);
            var c = i % 2 == 0 ? s_gold : s_white;
            star.Color = new Color(c.R, c.G, c.B, fade);
        }
    }

    private void Hide()
    {
        _showing = false;
        _age = float.PositiveInfinity;
        for (int i = 0; i < _stars.Length; i++)
        {
            if (_stars[i] is { } star)
            {
                star.Enabled = false;
            }
        }
    }
}
