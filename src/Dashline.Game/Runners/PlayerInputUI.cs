using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// Sits on the on-screen hold area and forwards each press (true) and release (false) to the player's runner in a
/// race. A <see cref="UiPointerArea"/> on the same object drives it; anything else may call <see cref="Move"/> too
/// (the autoplay bot does). The runner is looked up once and cached for as long as it lives.
/// </summary>
public sealed class PlayerInputUI : Component
{
    /// <summary>The scene's player runner control, cached on first use.</summary>
    public PlayerInput? playerInput;

    private UiPointerArea? _area;

    /// <summary>Routes a press or release by the level type; ignored when the scene has nothing to route it to.</summary>
    public void Move(bool value)
    {
        if (GameManager.instance is { levelType: not GameManager.LevelType.Race })
        {
            MoveBonusCrowd(value);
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

    // The bonus crowd's driver takes these presses once bonus levels have one; until then they are ignored,
    // as in any scene without the component a press is routed to.
    private static void MoveBonusCrowd(bool value)
    {
        _ = value;
    }
}
