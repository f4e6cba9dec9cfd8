using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

/// <summary>
/// Confetti over the finish for the winners: when a runner crosses the line in one of the paid places (first or
/// second), two bursts of fluttering paper shoot up from the tops of the arch's pillars and rain down over the line.
/// Every piece follows a fixed path of its own (the same on every run: the race's random numbers are left alone),
/// spins as it falls and fades at the end. Drawn only while a burst is on.
/// </summary>
public sealed class FinishConfetti : Component
{
    /// <summary>Places that earn confetti.</summary>
    public const int WinningPlaces = 2;

    /// <summary>Pieces in a burst (half from each pillar).</summary>
    public const int PieceCount = 56;

    /// <summary>Seconds a burst lasts.</summary>
    public const float BurstSeconds = 2.8f;

    private const float Gravity = 4.5f;
    private const float Drag = 1.3f;
    private const float FadeSeconds = 0.7f;

    private static readonly Color[] s_colors =
    {
        Color.FromHex("#FF5A5F")!.Value,
        Color.FromHex("#FFC93C")!.Value,
        Color.FromHex("#3EC1D3")!.Value,
        Color.FromHex("#7BD389")!.Value,
        Color.FromHex("#A66CFF")!.Value,
        Color.FromHex("#FFFFFF")!.Value,
    };

    private readonly SpriteRenderer?[] _pieces = new SpriteRenderer?[PieceCount];
    private readonly Vector3[] _start = new Vector3[PieceCount];
    private readonly Vector3[] _velocity = new Vector3[PieceCount];
    private readonly Vector3[] _spinAxis = new Vector3[PieceCount];
    private int _seen;
    private float _age = float.PositiveInfinity;

    /// <summary>Where the left pillar's top is.</summary>
    public Vector3 left;

    /// <summary>Where the right pillar's top is.</summary>
    public Vector3 right;

    /// <summary>The track's direction through the line, flat.</summary>
    public Vector3 ahead = -Vector3.UnitZ;

    /// <summary>True while a burst is on.</summary>
    public bool Showing => _age < BurstSeconds;

    /// <summary>Bursts so far.</summary>
    public int Bursts { get; private set; }

    /// <summary>The pieces (created on the start step).</summary>
    public IReadOnlyList<SpriteRenderer?> Pieces => _pieces;

    /// <summary>Creates the confetti over the line between the two pillar tops.</summary>
    public static FinishConfetti Create(World world, Vector3 left, Vector3 right, Vector3 ahead)
    {
        ArgumentNullException.ThrowIfNull(world);
        var confetti = world.CreateObject("Finish Confetti").AddComponent<FinishConfetti>();
        confetti.left = left;
        confetti.right = right;
        ahead.Y = 0f;
        confetti.ahead = ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) : -Vector3.UnitZ;
        return confetti;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        var across = right - left;
        across.Y = 0f;
        var inward = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) : Vector3.UnitX;
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = World.CreateObject("Confetti", Transform).AddComponent<SpriteRenderer>();
            piece.Billboard = false;
            piece.Size = new Vector2(0.13f + (0.06f * Hash(i, 1)), 0.2f + (0.08f * Hash(i, 2)));
            piece.Color = s_colors[i % s_colors.Length];
            piece.Enabled = false;
            _pieces[i] = piece;

            // Half from each pillar, thrown up and in over the line, some ahead and some back.
            bool fromLeft = i % 2 == 0;
            var side = fromLeft ? inward : -inward;
            _start[i] = fromLeft ? left : right;
            float up = 2.5f + (2.5f * Hash(i, 3));
            float over = 1f + (3f * Hash(i, 4));
            float along = (Hash(i, 5) - 0.5f) * 3f;
            _velocity[i] = (Vector3.UnitY * up) + (side * over) + (ahead * along);
            _spinAxis[i] = Vector3.Normalize(new Vector3(Hash(i, 6) - 0.5f, Hash(i, 7) - 0.5f, Hash(i, 8) - 0.5f) + new Vector3(0.01f, 0.02f, 0.03f));
        }
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var gm = GameManager.instance;
        int arrived = gm?.finishedPlayers.Count ?? 0;
        if (arrived != _seen)
        {
            bool winner = arrived > _seen && arrived <= WinningPlaces;
            _seen = arrived;
            if (winner)
            {
                Burst();
            }
        }

        if (_age >= BurstSeconds)
        {
            return;
        }

        _age += Time.DeltaTime;
        if (_age >= BurstSeconds)
        {
            SetShown(false);
            return;
        }

        // The paper is only drawn: a world that is never drawn keeps the burst's clock but moves no piece.
        if (!World.Headless)
        {
            Place(_age);
        }
    }

    // A fixed pseudo-random number in [0, 1) for piece i and one of its traits.
    private static float Hash(int i, int trait)
    {
        float x = MathF.Sin((i * 12.9898f) + (trait * 78.233f)) * 43758.547f;
        return x - MathF.Floor(x);
    }

    private void Burst()
    {
        _age = 0f;
        Bursts++;
        SetShown(true);
        Place(0f);
    }

    private void SetShown(bool shown)
    {
        for (int i = 0; i < _pieces.Length; i++)
        {
            if (_pieces[i] is { } piece)
            {
                piece.Enabled = shown;
            }
        }
    }

    private void Place(float t)
    {
        // Thrown with drag: the speed dies away as e^(-Drag t) while gravity pulls toward a slow flutter down.
        float decay = (1f - MathF.Exp(-Drag * t)) / Drag;
        float fall = (Gravity / Drag) * (t - decay);
        float fade = Math.Clamp((BurstSeconds - t) / FadeSeconds, 0f, 1f);
        for (int i = 0; i < _pieces.Length; i++)
        {
            var piece = _pieces[i];
            if (piece is null)
            {
                continue;
            }

            // A sway as it flutters, different for every piece.
            float sway = MathF.Sin((t * (3f + (2f * Hash(i, 9)))) + (6f * Hash(i, 10))) * 0.35f * MathF.Min(1f, t);
            var p = _start[i] + (_velocity[i] * decay) - new Vector3(0f, fall, 0f) + (ahead * sway);
            piece.Transform.Position = p;
            piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(_spinAxis[i], t * (6f + (8f * Hash(i, 11))));
            var c = s_colors[i % s_colors.Length];
            piece.Color = new Color(c.R, c.G, c.B, fade);
        }
    }
}
