using System.Numerics;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// A runner's marker on the HUD strip: its skin's icon, tinted in the skin's colour, sliding from left to right as the
/// runner advances along its path. Each runner has its own row: row k (its spawn position, the player's 0) sits at
/// 0.3 × k + 0.3 of the strip's height, and the marker's pivot at p × the strip's width, p being the runner's
/// normalised position on its path.
/// </summary>
public sealed class Tracker : Component
{
    /// <summary>Height between two rows, as a fraction of the strip's height.</summary>
    public const float RowSpacing = 0.3f;

    /// <summary>Height of the first row, as a fraction of the strip's height.</summary>
    public const float FirstRow = 0.3f;

    /// <summary>The runner's icon.</summary>
    public UiImage? image;

    /// <summary>The runner's last progress: 0 at the start of its path, 1 at its end.</summary>
    public float value;

    /// <summary>Lower-left anchor of the marker, in fractions of the strip.</summary>
    public Vector2 minAnchor;

    /// <summary>Upper-right anchor; always equal to <see cref="minAnchor"/>.</summary>
    public Vector2 maxAnchor;

    /// <summary>The runner followed.</summary>
    public CharacterController? target;

    private UiRect? _rect;

    /// <summary>Binds the marker to <paramref name="runner"/>, shows <paramref name="skin"/>'s icon in its colour, scales it by <paramref name="size"/>.</summary>
    public void SetUp(CharacterController runner, CharacterInfo? skin, float size)
    {
        target = runner;
        if (image is not null && skin is not null)
        {
            image.Picture = skin.icon;
            image.Color = skin.Color;
        }

        if (_rect is not null)
        {
            _rect.Scale = new Vector2(size, size);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _rect = GetComponent<UiRect>();

        // Created while its runner is being created and before the race manager lists it: k is the spawn position.
        int k = GameManager.instance?.players.Count ?? 0;
        minAnchor.Y = (RowSpacing * k) + FirstRow;
        maxAnchor.Y = minAnchor.Y;
        Place();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The strip is only drawn: a world that is never drawn leaves its marks where they are.
        if (World.Headless)
        {
            return;
        }

        if (target is { IsDestroyed: false })
        {
            value = target.GetCurrentPosNormilized();
        }

        minAnchor.X = value;
        maxAnchor.X = value;
        Place();
    }

    private void Place()
    {
        if (_rect is null)
        {
            return;
        }

        _rect.AnchorMin = minAnchor;
        _rect.AnchorMax = maxAnchor;
        _rect.AnchoredPosition = Vector2.Zero;
    }
}
