using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The entry scene (build index 0): the game's title over runners idling on a floating platform, "Play" (on to the
/// menu without a login) and "Log in" (the login dialog, then the account's name, friends and picture before the
/// menu), with a line under them for what the login is doing or why it failed. A remembered login goes straight on
/// to the menu (<see cref="FacebookOperation"/>). Enter plays, Esc quits (or closes the dialog).
/// </summary>
public static class EntryScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = GameScenes.Entry;

    /// <summary>The Play button's object name.</summary>
    public const string PlayButton = "Play Button";

    /// <summary>The login button's object name.</summary>
    public const string LoginButton = "Login Button";

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = MenuScenes.Common(world).Transform;
        MenuBackdrop.Build(world, lookShift: 0f, dancer: 2);
        var facebook = world.CreateObject("Facebook").AddComponent<FacebookOperation>();

        var title = MenuUi.Group(world, canvas, "Title");
        title.SetPoint(new Vector2(0.5f, 0.79f), new Vector2(1400f, 260f));
        var name = MenuUi.Label(world, title.Transform, "Name", "DASHLINE", 230f, Color.White);
        name.OutlineWidth = 12f;
        name.OutlineColor = Color.FromBytes(40, 48, 120, 230);
        var pop = title.Object.AddComponent<UIPopIn>();
        pop.delay = 0.3f;
        pop.bob = 8f;

        var tagline = MenuUi.Group(world, canvas, "Tagline");
        tagline.SetPoint(new Vector2(0.5f, 0.66f), new Vector2(1200f, 70f));
        var line = MenuUi.Label(world, tagline.Transform, "Text", "Hold to run. Let go to stop. Beat them to the line!", 48f, Color.White, outline: 4f);
        line.OutlineColor = Color.FromBytes(40, 48, 120, 180);
        tagline.Object.AddComponent<UIPopIn>().delay = 0.5f;

        var play = MenuUi.Button(world, canvas, PlayButton, "PLAY", MenuUi.Go, new Vector2(560f, 150f), new Vector2(0.5f, 0.25f), Vector2.Zero, 88f);
        play.Clicked += facebook.LoginWithout;
        play.Object.AddComponent<UIPopIn>().delay = 0.6f;

        var login = MenuUi.Button(world, canvas, LoginButton, "Log in", MenuUi.Sky, new Vector2(560f, 92f), new Vector2(0.5f, 0.25f), new Vector2(0f, -140f), 44f);
        login.Clicked += facebook.CallFBLogin;
        login.Object.AddComponent<UIPopIn>().delay = 0.7f;

        var status = MenuUi.Group(world, canvas, "Login Status");
        status.SetPoint(new Vector2(0.5f, 0.25f), new Vector2(1400f, 60f), null, new Vector2(0f, -230f));
        var statusText = MenuUi.Label(world, status.Transform, "Text", string.Empty, 38f, Color.White, outline: 3f);
        facebook.statusText = statusText;
        facebook.loginButton = login;
        facebook.withoutButton = play;
        LoginDialog.Create(world);

        var hint = MenuUi.Group(world, canvas, "Keys");
        hint.SetPoint(new Vector2(1f, 0f), new Vector2(900f, 60f), new Vector2(1f, 0f), new Vector2(-40f, 30f));
        var keys = MenuUi.Label(world, hint.Transform, "Text", "Enter: play \u00B7 Esc: quit \u00B7 F11: fullscreen", 30f, new Color(1f, 1f, 1f, 0.8f), outline: 2f);
        keys.HorizontalAlignment = UiHorizontalAlignment.Right;

        var shortcuts = world.CreateObject("Keys").AddComponent<KeyShortcuts>();
        shortcuts.enterButton = play;
        shortcuts.escapeQuits = true;
    }
}
