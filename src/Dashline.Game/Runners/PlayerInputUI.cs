using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// Sits on the on-screen hold area and forwards each press (true) and release (false) to the player's runner in a
/// race, or to the whole crowd in a bonus level. A <see cref="UiPointerArea"/> on the same object drives it; anything
/// else may call <see cref="Move"/> too (the autoplay bot does). The runner or crowd is looked up once and cached for
/// as long as it lives.
/// </summary>
public sealed class PlayerInputUI : Component
{
    /// <summary>The scene's player runner control, cached on first use.</summary>
    public PlayerInput? playerInput;

    /// <summary>The bonus level's crowd, cached on first use.</summary>
    public BonusCharacterController? bonusController;

    private UiPointerArea? _area;

    /// <summary>Routes a press or release by the level type; ignored when the scene has nothing to route it to.</summary>
    public void Move(bool value)
    {
        if (GameManager.instance is { levelType: not GameManager.LevelType.Race })
        {
            // Every press of a bonus level drives the crowd, even in a scene that also holds a player's runner.
            if (bonusController is null || bonusController.IsDestroyed || bonusController.Object.IsDestroyed)
            {
                bonusController = World.FindObjectOfType<BonusCharacterController>();
            }

            bonusController?.Move(value);
            return;
        }

        if (playerInput is null || playerInput.IsDestroyed)
        {
            playerInput = World.FindObjectOfType<PlayerInput>();
        }

        playerInput?.Move(value);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _area = GetComponent<UiPointerArea>();
        if (_area is not null)
        {
            _area.PressChanged += Move;
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_area is not null)
        {
            _area.PressChanged -= Move;
            _area = null;
        }
    }
}
