using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The login dialog: a name field, a password field (shown as stars), "Log in" and "Cancel". It is the scene's
/// <see cref="GameAccounts.Prompt"/>: a login opens it, and it answers with what was typed, or with nothing when the
/// player cancels (Cancel or Escape). Enter moves from the name to the password and then logs in. The password is
/// cleared from the field as soon as the dialog closes.
/// </summary>
public sealed class LoginDialog : Component, ILoginPrompt
{
    /// <summary>Shortest and longest name the server takes.</summary>
    public const int MinName = 2;

    /// <summary>Longest name the server takes.</summary>
    public const int MaxName = 24;

    /// <summary>Shortest password the server takes.</summary>
    public const int MinPassword = 6;

    /// <summary>The dialog's card, shown while it asks.</summary>
    public SceneObject? panel;

    /// <summary>The name field.</summary>
    public UiTextInput? nameField;

    /// <summary>The password field.</summary>
    public UiTextInput? passwordField;

    /// <summary>A line under the fields: what to type, or what is wrong with it.</summary>
    public UiText? hintText;

    /// <summary>Logs in with what was typed.</summary>
    public UiButton? submitButton;

    /// <summary>Closes the dialog without logging in.</summary>
    public UiButton? cancelButton;

    private const string Hint = "A new name makes a new account.";

    private Action<LoginCredentials?>? _answer;

    /// <summary>True while the dialog waits for the player.</summary>
    public bool IsOpen => _answer is not null;

    /// <summary>Builds the dialog (closed) on a canvas of its own above the scene, and makes it the scene's login prompt.</summary>
    public static LoginDialog Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = world.CreateObject("Login Dialog");
        root.AddComponent<Canvas>().SortOrder = 60;
        root.AddComponent<UiRect>().Stretch();

        var panel = world.CreateObject("Panel", root.Transform);
        panel.AddComponent<UiRect>().Stretch();
        var shade = MenuUi.Panel(world, panel.Transform, "Shade", new Color(0.02f, 0.04f, 0.1f, 0.55f), 0f);
        shade.GetComponent<UiRect>()!.Stretch();
        // The shade takes the pointer, so nothing behind the dialog can be pressed while it is open.
        shade.RaycastTarget = true;

        var card = MenuUi.Panel(world, panel.Transform, "Card", MenuUi.Plate, 44f);
        card.BorderWidth = 4f;
        card.BorderColor = new Color(1f, 1f, 1f, 0.22f);
        card.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(820f, 640f));
        var c = card.Object.Transform;
        var title = MenuUi.Label(world, c, "Title", "Log in", 76f, Color.White);
        title.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 1f), new Vector2(700f, 110f), new Vector2(0.5f, 1f), new Vector2(0f, -30f));
        Label(world, c, "Name Label", "Name", 160f);
        var name = Field(world, c, "Name", "Your name", new Vector2(0.5f, 1f), new Vector2(680f, 84f), new Vector2(0f, -245f));
        name.MaxLength = MaxName;
        Label(world, c, "Password Label", "Password", 305f);
        var password = Field(world, c, "Password", "At least 6 characters", new Vector2(0.5f, 1f), new Vector2(680f, 84f), new Vector2(0f, -390f));
        password.Masked = true;
        password.MaxLength = 72;
        var hint = MenuUi.Label(world, c, "Hint", Hint, 32f, new Color(1f, 1f, 1f, 0.75f));
        hint.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0f), new Vector2(700f, 60f), new Vector2(0.5f, 0f), new Vector2(0f, 150f));
        var submit = MenuUi.Button(world, c, "Log In Button", "Log in", MenuUi.Go, new Vector2(300f, 96f), new Vector2(0.5f, 0f), new Vector2(170f, 80f), 48f);
        var cancel = MenuUi.Button(world, c, "Cancel Button", "Cancel", MenuUi.Slate, new Vector2(300f, 96f), new Vector2(0.5f, 0f), new Vector2(-170f, 80f), 48f);

        panel.SetActive(false);
        var dialog = root.AddComponent<LoginDialog>();
        dialog.panel = panel;
        dialog.nameField = name;
        dialog.passwordField = password;
        dialog.hintText = hint;
        dialog.submitButton = submit;
        dialog.cancelButton = cancel;
        return dialog;
    }

    /// <inheritdoc />
    public void Ask(Action<LoginCredentials?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (_answer is not null)
        {
            // One login at a time: a second ask while open is answered as cancelled.
            answer(null);
            return;
        }

        _answer = answer;
        if (passwordField is not null)
        {
            passwordField.Text = string.Empty;
        }

        SetHint(Hint);
        panel?.SetActive(true);
        nameField?.Focus();
    }

    /// <summary>Answers with what was typed when it can be a login; otherwise says what is missing and stays open.</summary>
    public void Submit()
    {
        if (_answer is null)
        {
            return;
        }

        string name = (nameField?.Text ?? string.Empty).Trim();
        string password = passwordField?.Text ?? string.Empty;
        if (name.Length < MinName)
        {
            SetHint("Type a name of at least 2 characters.");
            nameField?.Focus();
            return;
        }

        if (password.Length < MinPassword)
        {
            SetHint("Type a password of at least 6 characters.");
            passwordField?.Focus();
            return;
        }

        Close(new LoginCredentials(name, password));
    }

    /// <summary>Closes the dialog; the login is cancelled.</summary>
    public void Cancel()
    {
        if (_answer is not null)
        {
            Close(null);
        }
    }

    // At the start step rather than creation, so the fields are set however the dialog was made; it runs before the
    // first frame is drawn.
    /// <inheritdoc />
    protected override void Start()
    {
        if (_answer is null)
        {
            panel?.SetActive(false);
        }

        if (submitButton is not null)
        {
            submitButton.Clicked += Submit;
        }

        if (cancelButton is not null)
        {
            cancelButton.Clicked += Cancel;
        }

        GameAccounts.Of(World).Prompt = this;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_answer is null)
        {
            return;
        }

        var input = World.Input;
        if (input.IsActionPressed(InputAction.Cancel))
        {
            Cancel();
        }
        else if (input.IsActionPressed(InputAction.Submit) && !UiSystem.Of(World).SubmitHandled)
        {
            // Enter on a button the keys selected is that button's; otherwise it sends the form.
            if (passwordField is { Text.Length: 0 } && (nameField?.Text.Trim().Length ?? 0) >= MinName)
            {
                passwordField.Focus();
            }
            else
            {
                Submit();
            }
        }
    }

    private static UiTextInput Field(World world, Transform parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var back = MenuUi.Panel(world, parent, name, new Color(0.97f, 0.97f, 1f), 16f, blocks: true);
        back.BorderWidth = 3f;
        back.BorderColor = new Color(0.45f, 0.55f, 0.95f, 0.6f);
        back.GetComponent<UiRect>()!.SetPoint(anchor, size, null, position);
        var field = back.Object.AddComponent<UiTextInput>();
        field.Placeholder = placeholder;
        field.FontSize = size.Y * 0.5f;
        return field;
    }

    private static void Label(World world, Transform card, string name, string text, float top)
    {
        var label = MenuUi.Label(world, card, name, text, 36f, new Color(1f, 1f, 1f, 0.85f));
        label.HorizontalAlignment = UiHorizontalAlignment.Left;
        label.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 1f), new Vector2(680f, 50f), new Vector2(0.5f, 1f), new Vector2(0f, -top));
    }

    private void Close(LoginCredentials? credentials)
    {
        var answer = _answer;
        _answer = null;
        if (passwordField is not null)
        {
            passwordField.Text = string.Empty;
            passwordField.Blur();
        }

        nameField?.Blur();
        panel?.SetActive(false);
        answer?.Invoke(credentials);
    }

    private void SetHint(string text)
    {
        if (hintText is not null)
        {
            hintText.Text = text;
        }
    }
}
