using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Multiplayer.Networking;

/// <summary>
/// Builds the match lobby scene: the player's card and two opponents' cards (each waiting with its dots until its
/// picture is there), the coin counter, the pot, a line saying what happens, and Back.
/// </summary>
public static class LobbyScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "lobby";

    private static readonly Color s_sky = new(0.45f, 0.66f, 0.93f);
    private static readonly Color s_card = new(0.1f, 0.12f, 0.24f, 0.88f);
    private static readonly Color s_playerCard = new(0.16f, 0.3f, 0.5f, 0.92f);

    /// <summary>Builds the lobby into <paramref name="world"/> (inside a scene build) and returns its component.</summary>
    public static StartMultiplayerGame Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        StartMultiplayerGame lobby = null!;
        world.CreateObject("Lobby Canvas", canvasObject =>
        {
            canvasObject.AddComponent<Canvas>().SortOrder = 10;
            var canvas = canvasObject.Transform;
            UiBlocks.Panel(world, canvas, "Sky", s_sky, 0f).GetComponent<UiRect>()!.Stretch();
            var title = UiBlocks.Text(world, canvas, "Title", 92f, UiBlocks.Ink, "Match lobby");
            title.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 1f), new Vector2(1200f, 130f), new Vector2(0.5f, 1f), new Vector2(0f, -40f));
            title.OutlineWidth = 5f;
            title.OutlineColor = new Color(0.05f, 0.1f, 0.3f, 0.5f);

            var player = Card(world, canvas, "Player", new Vector2(-560f, 40f), s_playerCard, "YOU");
            var first = Card(world, canvas, "Opponent 1", new Vector2(0f, 40f), s_card, null);
            var second = Card(world, canvas, "Opponent 2", new Vector2(560f, 40f), s_card, null);
            Versus(world, canvas, -280f);
            Versus(world, canvas, 280f);

            var message = UiBlocks.Text(world, canvas, "Message", 46f, UiBlocks.Ink);
            message.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0f), new Vector2(1500f, 80f), new Vector2(0.5f, 0f), new Vector2(0f, 60f));
            message.OutlineWidth = 3f;
            message.OutlineColor = new Color(0.05f, 0.1f, 0.3f, 0.55f);

            var back = UiBlocks.Button(world, canvas, "Back", "Back", UiBlocks.Quiet, Vector2.Zero, new Vector2(240f, 96f), new Vector2(170f, 100f));

            var names = world.CreateObject("Opponent Names").AddComponent<RandomName>();
            var loader = world.CreateObject("Race Loader").AddComponent<UILoaderButton>();
            world.CreateObject("Enemy Name").AddComponent<GetEnemyName>();

            lobby = world.CreateObject("Match Lobby").AddComponent<StartMultiplayerGame>();
            lobby.Player1 = player;
            lobby.Player2 = first;
            lobby.Player3 = second;
            lobby.random = names;
            lobby.coins = Coins(world, canvas);
            lobby.betcoins = Pot(world, canvas);
            lobby.loader = loader;
            lobby.messageText = message;
            lobby.backButton = back;
        });
        return lobby;
    }

    private static UILeaderInfo Card(World world, Transform canvas, string name, Vector2 position, Color color, string? tag)
    {
        var card = UiBlocks.Panel(world, canvas, name, color, 40f);
        card.BorderWidth = 4f;
        card.BorderColor = new Color(1f, 1f, 1f, 0.25f);
        card.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(440f, 540f), null, position);
        var root = card.Object.Transform;

        var frame = UiBlocks.Panel(world, root, "Frame", new Color(1f, 1f, 1f, 0.92f), 34f);
        frame.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 1f), new Vector2(320f, 320f), new Vector2(0.5f, 1f), new Vector2(0f, -40f));
        var picture = UiBlocks.Panel(world, frame.Object.Transform, "Picture", Color.White, 28f);
        picture.GetComponent<UiRect>()!.Stretch(8f);
        picture.PreserveAspect = false;
        picture.Color = new Color(0.85f, 0.88f, 0.95f);

        var dots = world.CreateObject("Waiting", frame.Object.Transform);
        dots.AddComponent<UiRect>().Stretch();
        var waiting = dots.AddComponent<WaitingDots>();
        waiting.dots = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            var dot = UiBlocks.Panel(world, dots.Transform, "Dot " + (i + 1), new Color(0.25f, 0.35f, 0.7f), 18f);
            dot.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), null, new Vector2((i - 1) * 60f, 0f));
            waiting.dots[i] = dot;
        }

        var label = UiBlocks.Text(world, root, "Name", 44f, UiBlocks.Ink, "Searching…");
        label.GetComponent<UiRect>()!.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(20f, 60f), new Vector2(-20f, 180f));
        if (tag is not null)
        {
            var badge = UiBlocks.Panel(world, root, "Tag", UiBlocks.Gold, 24f);
            badge.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 1f), new Vector2(140f, 52f), new Vector2(0.5f, 0.5f), Vector2.Zero);
            var text = UiBlocks.Text(world, badge.Object.Transform, "Text", 34f, new Color(0.3f, 0.18f, 0f), tag);
            text.Bold = true;
        }

        var row = card.Object.AddComponent<UILeaderInfo>();
        row.nameText = label;
        row.profile = picture;
        row.loadingBar = dots;
        row.isConnecting = true;
        return row;
    }

    private static void Versus(World world, Transform canvas, float x)
    {
        var text = UiBlocks.Text(world, canvas, "VS", 72f, UiBlocks.Gold, "VS");
        text.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(140f, 100f), null, new Vector2(x, 40f));
        text.OutlineWidth = 4f;
        text.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.7f);
    }

    private static UICoinsDisplay Coins(World world, Transform canvas)
    {
        var plate = UiBlocks.Panel(world, canvas, "Coins", new Color(0.1f, 0.12f, 0.22f, 0.62f), 42f);
        plate.GetComponent<UiRect>()!.SetPoint(Vector2.One, new Vector2(290f, 84f), Vector2.One, new Vector2(-36f, -28f));
        var coin = UiBlocks.Picture(world, plate.Object.Transform, "Coin", GameIcons.Coin);
        coin.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(0f, 0.5f), new Vector2(8f, 0f));
        var number = UiBlocks.Text(world, plate.Object.Transform, "Number", 58f, UiBlocks.Gold);
        number.GetComponent<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(88f, 0f), new Vector2(-24f, 0f));
        number.HorizontalAlignment = UiHorizontalAlignment.Right;
        number.OutlineWidth = 3f;
        number.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.7f);
        var display = plate.Object.AddComponent<UICoinsDisplay>();
        display.coinsText = number;
        return display;
    }

    private static UICoinsDisplay Pot(World world, Transform canvas)
    {
        var plate = UiBlocks.Panel(world, canvas, "Pot", UiBlocks.Plate, 46f);
        plate.BorderWidth = 4f;
        plate.BorderColor = new Color(1f, 0.8f, 0.2f, 0.7f);
        plate.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0f), new Vector2(440f, 110f), new Vector2(0.5f, 0f), new Vector2(0f, 160f));
        var label = UiBlocks.Text(world, plate.Object.Transform, "Label", 40f, UiBlocks.Ink, "Pot");
        label.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(30f, 0f), new Vector2(120f, 0f));
        var coin = UiBlocks.Picture(world, plate.Object.Transform, "Coin", GameIcons.Coin);
        coin.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(0f, 0.5f), new Vector2(140f, 0f));
        var number = UiBlocks.Text(world, plate.Object.Transform, "Number", 70f, UiBlocks.Gold, "0");
        number.GetComponent<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(230f, 0f), new Vector2(-30f, 0f));
        number.HorizontalAlignment = UiHorizontalAlignment.Right;
        number.OutlineWidth = 3f;
        number.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.7f);
        var display = plate.Object.AddComponent<UICoinsDisplay>();
        display.coinsText = number;
        // The pot shows the pot, never the balance.
        display.mirrorsBalance = false;
        return display;
    }
}
