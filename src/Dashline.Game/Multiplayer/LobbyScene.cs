/*
 * Assembles the lobby's object tree in code and wires it to one StartMultiplayerGame, which
 * receives references to the cards, displays, message, loader and Back button. Build works inside
 * the callback of the "Lobby" object: the common menu parts and backdrop come first, then cards
 * and texts, then helper components, then the lobby component that refers to them. Card, Versus,
 * Coins and Pot each lay out one piece under the canvas, and the last two share CoinsNumber for
 * their count. The class keeps no state between builds; its static fields are fixed colours.
 */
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
    public const string SceneName = GameScenes.Lobby;

    /// <summary>The Back button's object name.</summary>
    public const string BackButton = "Back";

    private static readonly Color s_card = new(0.1f, 0.12f, 0.24f, 0.97f);
    private static readonly Color s_playerCard = new(0.16f, 0.3f, 0.5f, 0.97f);

    /// <summary>Builds the lobby into <paramref name="world"/> (inside a scene build) and returns its component.</summary>
    public static StartMultiplayerGame Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Assigned inside the callback below, so the return at the end relies on CreateObject
        // running that callback before it returns.
        StartMultiplayerGame lobby = null!;
        world.CreateObject("Lobby", _ =>
        {
            var canvas = MenuScenes.Common(world).Transform;
            MenuBackdrop.Build(world, lookShift: 0f, dancer: -1);
            var title = MenuUi.Label(world, canvas, "Title", "Match lobby", 92f, Color.White);
            title.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 1f), new Vector2(1200f, 130f), new Vector2(0.5f, 1f), new Vector2(0f, -40f));
            title.OutlineWidth = 5f;
            title.OutlineColor = new Color(0.05f, 0.1f, 0.3f, 0.5f);

            // The three cards are 440 wide and 560 apart, so they span -780 to -340, -220 to 220
            // and 340 to 780. That leaves gaps of 120 centred on -280 and 280, where the two "VS"
            // labels go; moving or widening a card means moving those too.
            var player = Card(world, canvas, "Player", new Vector2(-560f, 40f), s_playerCard, "YOU");
            var first = Card(world, canvas, "Opponent 1", new Vector2(0f, 40f), s_card, null);
            var second = Card(world, canvas, "Opponent 2", new Vector2(560f, 40f), s_card, null);
            Versus(world, canvas, -280f);
            Versus(world, canvas, 280f);

            var message = MenuUi.Label(world, canvas, "Message", "", 46f, Color.White);
            message.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0f), new Vector2(1500f, 80f), new Vector2(0.5f, 0f), new Vector2(0f, 60f));
            message.OutlineWidth = 3f;
            message.OutlineColor = new Color(0.05f, 0.1f, 0.3f, 0.55f);

            var back = MenuUi.Button(world, canvas, BackButton, "\u2190 Back", MenuUi.Sky, new Vector2(280f, 100f), Vector2.Zero, new Vector2(190f, 100f), 48f);
            // The key shortcuts and the lobby component are given the same button, so the key and
            // a click act on one control.
            world.CreateObject("Keys").AddComponent<KeyShortcuts>().escapeButton = back;

            var names = world.CreateObject("Opponent Names").AddComponent<RandomName>();
            var loader = world.CreateObject("Race Loader").AddComponent<UILoaderButton>();
            world.CreateObject("Enemy Name").AddComponent<GetEnemyName>();

            // The component's fields are still unset when AddComponent constructs it; they are
            // filled right here, so its constructor must not depend on them.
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

    /// <summary>
    /// Lays out one card and returns the UILeaderInfo that ties its name, picture and waiting dots
    /// together. The player's card and the opponents' cards differ only in object name, position,
    /// colour and tag.
    /// </summary>
    private static UILeaderInfo Card(World world, Transform canvas, string name, Vector2 position, Color color, string? tag)
    {
        var card = MenuUi.Panel(world, canvas, name, color, 40f);
        card.BorderWidth = 4f;
        card.BorderColor = new Color(1f, 1f, 1f, 0.25f);
        card.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(440f, 540f), null, position);
        var root = card.Object.Transform;

        var frame = MenuUi.Panel(world, root, "Frame", new Color(1f, 1f, 1f, 0.92f), 34f);
        frame.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 1f), new Vector2(320f, 320f), new Vector2(0.5f, 1f), new Vector2(0f, -40f));
        var picture = MenuUi.Panel(world, frame.Object.Transform, "Picture", Color.White, 28f);
        // An inset of 8 on each side leaves 304 by 304 of the 320 frame, the rest showing as a
        // white rim. With PreserveAspect off, a picture that is not square is distorted to fill
        // this area instead of leaving bars.
        picture.GetComponent<UiRect>()!.Stretch(8f);
        picture.PreserveAspect = false;
        picture.Color = new Color(0.85f, 0.88f, 0.95f);

        var dots = world.CreateObject("Waiting", frame.Object.Transform);
        dots.AddComponent<UiRect>().Stretch();
        var waiting = dots.AddComponent<WaitingDots>();
        waiting.dots = new UiImage[3];
        for (int i = 0; i < 3; i++)
        {
            var dot = MenuUi.Panel(world, dots.Transform, "Dot " + (i + 1), new Color(0.25f, 0.35f, 0.7f), 18f);
            // Offsets of -60, 0 and 60 centre the row in the frame; dots 36 wide leave 24 between
            // neighbours.
            dot.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(36f, 36f), null, new Vector2((i - 1) * 60f, 0f));
            waiting.dots[i] = dot;
        }

        var label = MenuUi.Label(world, root, "Name", "Searching…", 44f, Color.White);
        // Spans the card's width less 20 at each side, from 60 to 180 above its bottom edge. The
        // frame ends at 540 - 40 - 320 = 180, so the name's area begins exactly where the frame
        // stops.
        label.GetComponent<UiRect>()!.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(20f, 60f), new Vector2(-20f, 180f));
        if (tag is not null)
        {
            var badge = MenuUi.Panel(world, root, "Tag", MenuUi.Gold, 24f);
            // The badge's centre sits on the card's top edge, so half of its 52 height sticks out
            // above the card.
            badge.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 1f), new Vector2(140f, 52f), new Vector2(0.5f, 0.5f), Vector2.Zero);
            var text = MenuUi.Label(world, badge.Object.Transform, "Text", tag, 34f, new Color(0.3f, 0.18f, 0f));
            text.Bold = true;
        }

        var row = card.Object.AddComponent<UILeaderInfo>();
        row.nameText = label;
        row.profile = picture;
        row.loadingBar = dots;
        // Set on the player's card as well, so all three start out waiting, with "Searching…" as
        // the name.
        row.isConnecting = true;
        return row;
    }

    private static void Versus(World world, Transform canvas, float x)
    {
        var text = MenuUi.Label(world, canvas, "VS", "VS", 72f, MenuUi.Gold);
        text.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(140f, 100f), null, new Vector2(x, 40f));
        text.OutlineWidth = 4f;
        text.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.7f);
    }

    private static UICoinsDisplay Coins(World world, Transform canvas)
    {
        var plate = MenuUi.Panel(world, canvas, "Coins", new Color(0.1f, 0.12f, 0.22f, 0.62f), 42f);
        plate.GetComponent<UiRect>()!.SetPoint(Vector2.One, new Vector2(290f, 84f), Vector2.One, new Vector2(-36f, -28f));
        var coin = MenuUi.Picture(world, plate.Object.Transform, "Coin", GameIcons.Coin, Color.White);
        coin.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(0f, 0.5f), new Vector2(8f, 0f));
        // The text starts empty, so no number stands here until the display has written one. The
        // coin ends at 8 + 70 = 78 and the number starts at 88.
        return CoinsNumber(world, plate, "", 58f, 88f, -24f);
    }

    private static UICoinsDisplay Pot(World world, Transform canvas)
    {
        var plate = MenuUi.Panel(world, canvas, "Pot", MenuUi.Plate, 46f);
        plate.BorderWidth = 4f;
        plate.BorderColor = new Color(1f, 0.8f, 0.2f, 0.7f);
        // Starts 160 above the bottom edge, 20 clear of the message line, which covers 60 to 140.
        plate.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0f), new Vector2(440f, 110f), new Vector2(0.5f, 0f), new Vector2(0f, 160f));
        var label = MenuUi.Label(world, plate.Object.Transform, "Label", "Pot", 40f, Color.White);
        label.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(0f, 1f), new Vector2(30f, 0f), new Vector2(120f, 0f));
        var coin = MenuUi.Picture(world, plate.Object.Transform, "Coin", GameIcons.Coin, Color.White);
        coin.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(0f, 0.5f), new Vector2(140f, 0f));
        // The coin covers 140 to 216, so the number starts at 230; with 30 kept free on the right
        // it has 180 of the plate's 440.
        var display = CoinsNumber(world, plate, "0", 70f, 230f, -30f);
        // The pot shows the pot, never the balance.
        display.mirrorsBalance = false;
        return display;
    }

    // The gold, right-aligned count on a coin plate, from `left` to `right` of the plate's edges, and the display that keeps it.
    private static UICoinsDisplay CoinsNumber(World world, UiImage plate, string text, float size, float left, float right)
    {
        var number = MenuUi.Label(world, plate.Object.Transform, "Number", text, size, MenuUi.Gold);
        // Anchored to both sides of the plate, so `right` has to be negative to keep the number
        // inside: 88 and -24 on the 290 wide plate give 88 to 266.
        number.GetComponent<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(left, 0f), new Vector2(right, 0f));
        number.HorizontalAlignment = UiHorizontalAlignment.Right;
        number.OutlineWidth = 3f;
        number.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.7f);
        // The display sits on the plate's object and only refers to the label, and it is returned
        // so that the caller can still adjust it, as Pot does.
        var display = plate.Object.AddComponent<UICoinsDisplay>();
        display.coinsText = number;
        return display;
    }
}
