using Dashline.Engine.Input;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The keyboard of a menu screen: Enter clicks <see cref="enterButton"/> (unless it pressed the control the keyboard
/// selected), Esc clicks <see cref="escapeButton"/> (or quits the program when <see cref="escapeQuits"/>). Keys are
/// left alone while a text field has the keyboard, while a full-screen card pauses the game, while the transition
/// screen covers the scene, and while the login dialog is open.
/// </summary>
public sealed class KeyShortcuts : Component
{
    /// <summary>Clicked by Enter, or null.</summary>
    public UiButton? enterButton;

    /// <summary>Clicked by Esc, or null.</summary>
    public UiButton? escapeButton;

    /// <summary>Esc quits the program (the entry scene).</summary>
    public bool escapeQuits;

    /// <inheritdoc />
    protected override void Update()
    {
        var input = World.Input;
        if (World.IsPaused || World.GetSystem<UiSystem>()?.Focused is not null || LevelLoader.instance is { Loading: >= 0 })
        {
            return;
        }

        // Enter on a control the keyboard selected is that control's.
        bool enter = input.IsActionPressed(InputAction.Submit) && !UiSystem.Of(World).SubmitHandled;
        bool escape = !enter && input.IsActionPressed(InputAction.Cancel);
        // An open login dialog takes Enter and Escape for itself.
        if ((enter || escape) && World.FindObjectOfType<LoginDialog>() is { IsOpen: true })
        {
            return;
        }

        if (enter)
        {
            enterButton?.Click();
        }
        else if (escape)
        {
            if (escapeQuits)
            {
                World.RequestQuit();
            }
            else
            {
                escapeButton?.Click();
            }
        }
    }
}
