using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The match lobby (build index 2), a placeholder until the lobby itself is built: what it will offer, "coming
/// soon", and Back to the menu (Esc too).
/// </summary>
public static class LobbyScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = GameScenes.Lobby;

    /// <summary>The Back button's object name.</summary>
    public const string BackButton = "Back";

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = MenuScenes.Common(world).Transform;
        MenuBackdrop.Build(world, lookShift: 0f, dancer: -1);
        var loader = world.CreateObject("Lobby").AddComponent<UILoaderButton>();

        var card = MenuUi.Card(world, canvas, "Lobby Card", 56f);
        card.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.55f), new Vector2(1100f, 560f));
        card.Object.AddComponent<UIPopIn>().delay = 0.3f;
        var title = MenuUi.Label(world, card.Transform, "Title", "Match lobby", 100f, Color.White, outline: 5f);
        title.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.7f), Vector2.One, new Vector2(30f, 0f), new Vector2(-30f, -20f));
        var line = MenuUi.Label(world, card.Transform, "Line", "Race two rivals for a pot of 90 coins.\nThe stake is 30 coins.", 44f, new Color(1f, 1f, 1f, 0.85f));
        line.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.38f), new Vector2(1f, 0.7f), new Vector2(30f, 0f), new Vector2(-30f, 0f));
        var soon = MenuUi.Panel(world, card.Transform, "Soon", MenuUi.Gold, 30f);
        soon.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.24f), new Vector2(420f, 76f));
        MenuUi.Label(world, soon.Transform, "Text", "COMING SOON", 44f, Color.FromBytes(70, 44, 0));

        var back = MenuUi.Button(world, canvas, BackButton, "\u2190 Back", MenuUi.Sky, new Vector2(320f, 110f), new Vector2(0.5f, 0.14f), Vector2.Zero, 52f);
        back.Clicked += () => loader.LoadLevel(GameScenes.MenuIndex);
        world.CreateObject("Keys").AddComponent<KeyShortcuts>().escapeButton = back;
    }
}
