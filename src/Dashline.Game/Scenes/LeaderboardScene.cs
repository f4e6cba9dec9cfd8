/*
 * Lays out two cards side by side and leaves filling them to a LeaderboardMenu component. Build
 * creates the shared menu objects and backdrop first, since the title, cards and Back button hang
 * from the canvas that MenuScenes.Common returns. It then hands the menu a row template and a
 * parent object for each card, plus the notice for an empty list. EntryTemplate describes both
 * kinds of row through one flag, and each row carries a LeaderboardEntry holding references to its
 * box, picture and labels. No records are read here.
 */
using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The leaderboard scene (build index 3): the player's own records, a card with one row per race level (best place
/// in its medal colour, races, wins, best time) and a card with the last 20 results, newest first; Back (Esc too)
/// goes to the entry scene.
/// </summary>
public static class LeaderboardScene
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = GameScenes.Leaderboard;

    /// <summary>The Back button's object name.</summary>
    public const string BackButton = "Back";

    /// <summary>Builds the scene into <paramref name="world"/>.</summary>
    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var canvas = MenuScenes.Common(world).Transform;
        // Runner indices run from 0 to 4, so 4 picks the last one, standing at x = (4 - 2) * 1.55
        // = 3.1.
        MenuBackdrop.Build(world, lookShift: 0f, dancer: 4);

        var title = MenuUi.Group(world, canvas, "Title");
        title.SetPoint(new Vector2(0.5f, 1f), new Vector2(1000f, 130f), new Vector2(0.5f, 1f), new Vector2(0f, -30f));
        MenuUi.Label(world, title.Transform, "Text", "Your records", 110f, Color.White, outline: 7f).OutlineColor = Color.FromBytes(40, 48, 120, 220);
        title.Object.AddComponent<UIPopIn>().delay = 0.25f;

        var levels = MenuUi.Card(world, canvas, "Levels Card", 44f);
        // The two cards meet at 44% of the width, each inset by 20 there, which leaves a gap of
        // 40. The top inset of 190 clears the title, which ends 30 + 130 = 160 below the top edge;
        // change these together.
        levels.GetComponent<UiRect>()!.Set(new Vector2(0f, 0f), new Vector2(0.44f, 1f), new Vector2(60f, 70f), new Vector2(-20f, -190f));
        levels.Object.AddComponent<UIPopIn>().delay = 0.35f;
        Heading(world, levels.Transform, "Levels");
        var levelRows = MenuUi.Group(world, levels.Transform, "Level Rows");
        // The top inset of 96 starts the rows just under the heading, whose box ends 92 below the
        // card's top.
        levelRows.Set(Vector2.Zero, Vector2.One, new Vector2(24f, 24f), new Vector2(-24f, -96f));

        var recent = MenuUi.Card(world, canvas, "Recent Card", 44f);
        recent.GetComponent<UiRect>()!.Set(new Vector2(0.44f, 0f), new Vector2(1f, 1f), new Vector2(20f, 70f), new Vector2(-60f, -190f));
        recent.Object.AddComponent<UIPopIn>().delay = 0.45f;
        Heading(world, recent.Transform, "Last 20 races");
        var recentRows = MenuUi.Group(world, recent.Transform, "Recent Rows");
        recentRows.Set(Vector2.Zero, Vector2.One, new Vector2(24f, 24f), new Vector2(-24f, -96f));
        // Parented to the card and not to Recent Rows, so the notice is not among the children of
        // the object given to the menu as the row parent.
        var empty = MenuUi.Label(world, recent.Transform, "No Races", "No races yet.\nPlay one from the menu!", 54f, new Color(1f, 1f, 1f, 0.8f));

        var menu = world.CreateObject("Leaderboard").AddComponent<LeaderboardMenu>();
        menu._levelEntryTemplate = EntryTemplate(big: true);
        menu._levelEntryParent = levelRows.Object;
        menu._entryTemplate = EntryTemplate(big: false);
        menu._leaderboardEntryParent = recentRows.Object;
        menu._emptyNotice = empty.Object;

        // 60 + 120 is the cards' left inset plus half the button's width, which lines its left
        // edge up with the levels card.
        var back = MenuUi.Button(world, canvas, BackButton, "\u2190 Back", MenuUi.Sky, new Vector2(240f, 96f), new Vector2(0f, 1f), new Vector2(60f + 120f, -78f), 46f);
        back.Clicked += menu.Back;
        world.CreateObject("Keys").AddComponent<KeyShortcuts>().escapeButton = back;
    }

    private static void Heading(World world, Transform card, string text)
    {
        var heading = MenuUi.Label(world, card, "Heading", text, 54f, MenuUi.Gold, outline: 3f);
        heading.HorizontalAlignment = UiHorizontalAlignment.Left;
        // Anchored to the card's top edge across its full width, so the heading keeps its height
        // of 76 whatever the card's size.
        heading.GetComponent<UiRect>()!.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(36f, -92f), new Vector2(-36f, -16f));
    }

    // A row: a position box, a picture, the name and the score, in two sizes (levels, recent results).
    private static Template EntryTemplate(bool big) => new(big ? "Level Entry" : "Result Entry", root =>
    {
        // The world comes from the object being built, because the template itself is made without
        // one.
        var world = root.World;
        // The row fills its parent, so its size is decided by whatever holds it.
        root.AddComponent<UiRect>().Stretch();
        var panel = root.AddComponent<UiImage>();
        panel.Color = new Color(1f, 1f, 1f, 0.1f);
        panel.CornerRadius = big ? 30f : 22f;
        panel.RaycastTarget = false;
        var entry = root.AddComponent<LeaderboardEntry>();

        // The box side drives the row's other measures: number size, corner radius, picture and
        // where the name starts.
        float box = big ? 78f : 50f;
        var position = MenuUi.Panel(world, root.Transform, "Position", new Color(1f, 1f, 1f, 0.22f), box * 0.3f);
        position.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(box, box), new Vector2(0f, 0.5f), new Vector2(10f, 0f));
        entry.userPositionBox = position;
        entry.userPositionText = MenuUi.Label(world, position.Transform, "Number", string.Empty, box * 0.6f, Color.White, outline: 3f);

        var picture = MenuUi.Picture(world, root.Transform, "Picture", big ? GameIcons.Flag : GameIcons.Trophy, Color.White);
        // In a big row the box spans 10 to 88 and the picture 100 to 162.4, so the name can begin
        // at 78 * 1.9 + 30 = 178.2.
        picture.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(box * 0.8f, box * 0.8f), new Vector2(0f, 0.5f), new Vector2(box + 22f, 0f));
        entry.userPictureImage = picture;
        if (!big)
        {
            // Small rows start the name at 50 + 24 = 74, where the picture would lie (72 to 112),
            // so it is switched off. The entry still holds a reference to it.
            picture.Enabled = false;
        }

        float nameLeft = big ? box * 1.9f + 30f : box + 24f;
        var name = MenuUi.Label(world, root.Transform, "Name", string.Empty, big ? 42f : 30f, Color.White);
        name.HorizontalAlignment = UiHorizontalAlignment.Left;
        var score = MenuUi.Label(world, root.Transform, "Score", string.Empty, big ? 30f : 30f, new Color(1f, 1f, 1f, 0.75f));
        if (big)
        {
            // Big rows stack the name in the upper half over the score in the lower half, both
            // from the same left edge.
            name.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.5f), Vector2.One, new Vector2(nameLeft, -4f), new Vector2(-20f, -6f));
            score.HorizontalAlignment = UiHorizontalAlignment.Left;
            score.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(nameLeft, 6f), new Vector2(-20f, 4f));
        }
        else
        {
            // Small rows use one line: the name stops 150 short of the right edge and the score
            // sits right-aligned in a strip there.
            name.GetComponent<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(nameLeft, 0f), new Vector2(-150f, 0f));
            score.HorizontalAlignment = UiHorizontalAlignment.Right;
            score.GetComponent<UiRect>()!.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(-160f, 0f), new Vector2(-16f, 0f));
        }

        entry.userNameText = name;
        entry.userScoreText = score;
    });
}
