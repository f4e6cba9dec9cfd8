using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>The look of the player rows: the row template and the result screen's board of rows.</summary>
public static class LeaderRows
{
    /// <summary>A row's height in reference pixels.</summary>
    public const float RowHeight = 72f;

    /// <summary>The strike line's animator state.</summary>
    public const string StrikeState = "Strike";

    private static readonly Lazy<AnimatorController> s_strike = new(() =>
    {
        var c = new AnimatorController("Strike Line");
        c.DefaultState = c.AddState(StrikeState, new AnimationClip(StrikeState, 0.45f, false));
        return c;
    });

    /// <summary>The colours of the rows: a light row for a place, a dark red one for the eliminated, gold for the player.</summary>
    public static UILeaderInfo.ColorSets Colors() => new()
    {
        place = new UILeaderInfo.ColorSet { panelColor = new Color(1f, 1f, 1f, 0.14f), textColor = Color.White },
        dead = new UILeaderInfo.ColorSet { panelColor = new Color(0.42f, 0.12f, 0.18f, 0.75f), textColor = new Color(1f, 0.72f, 0.74f) },
        player = new UILeaderInfo.ColorSet { panelColor = new Color(1f, 0.8f, 0.2f, 0.96f), textColor = new Color(0.27f, 0.16f, 0f) },
    };

    /// <summary>The template of one row, stretched over its parent (a row place).</summary>
    public static Template Template() => new("Leader Info", root =>
    {
        var world = root.World;
        root.AddComponent<UiRect>().Stretch();
        var info = root.AddComponent<UILeaderInfo>();
        var panel = root.AddComponent<UiImage>();
        panel.CornerRadius = RowHeight / 2f;
        panel.RaycastTarget = false;
        info.mainPanel = panel;
        info.colorSets = Colors();

        var badge = MenuUi.Picture(world, root.Transform, "First", GameIcons.Trophy, Color.White);
        badge.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(62f, 62f), new Vector2(0f, 0.5f), new Vector2(18f, 0f));
        info.firstImage = badge;

        var place = MenuUi.Label(world, root.Transform, "Place", string.Empty, 44f, Color.White, outline: 3f);
        place.GetComponent<UiRect>()!.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(10f, 0f), new Vector2(90f, 0f));
        info.placeText = place;

        var name = MenuUi.Label(world, root.Transform, "Name", string.Empty, 40f, Color.White);
        name.HorizontalAlignment = UiHorizontalAlignment.Left;
        name.GetComponent<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(104f, 0f), new Vector2(-150f, 0f));
        info.nameText = name;

        var strike = world.CreateObject("Strike Line", root.Transform);
        strike.AddComponent<UiRect>().Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(96f, -3f), new Vector2(-140f, 3f));
        var line = strike.AddComponent<UiImage>();
        line.Color = new Color(1f, 0.72f, 0.74f, 0.9f);
        line.CornerRadius = 3f;
        line.RaycastTarget = false;
        var anim = strike.AddComponent<Animator>();
        anim.Controller = s_strike.Value;
        var drawer = strike.AddComponent<UIStrikeLine>();
        drawer.line = line;
        drawer.anim = anim;
        info.lineAnim = anim;
        strike.SetActive(false);

        var dead = MenuUi.Panel(world, root.Transform, "Eliminated", Color.FromBytes(232, 64, 58), 22f);
        dead.GetComponent<UiRect>()!.SetPoint(new Vector2(1f, 0.5f), new Vector2(118f, 44f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f));
        MenuUi.Label(world, dead.Transform, "Text", "OUT", 28f, Color.White);
        info.deadImage = dead;
        dead.Object.SetActive(false);

        var picture = MenuUi.Picture(world, root.Transform, "Profile", GameIcons.DefaultProfile, Color.White);
        picture.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(0f, 0.5f), new Vector2(20f, 0f));
        info.profile = picture;
        picture.Object.SetActive(false);

        var waiting = world.CreateObject("Loading", root.Transform);
        waiting.AddComponent<UiRect>().SetPoint(new Vector2(1f, 0.5f), new Vector2(44f, 44f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f));
        var spinner = waiting.AddComponent<UISpinner>();
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            var dot = MenuUi.Panel(world, waiting.Transform, "Dot", Color.White, 5f);
            dot.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f + (0.4f * MathF.Sin(a)), 0.5f + (0.4f * MathF.Cos(a))), new Vector2(10f, 10f));
            spinner.dots.Add(dot);
        }

        info.loadingBar = waiting;
        waiting.SetActive(false);
    });

    /// <summary>
    /// The result screen's board under <paramref name="parent"/>: <paramref name="rows"/> row places stacked from the
    /// top of the parent, each <see cref="RowHeight"/> high; inactive until the result screen switches it on.
    /// </summary>
    public static UILeaderBoard Board(World world, Transform parent, int rows)
    {
        // Inactive before the board is added: it must not read the finishers until the result screen opens.
        var o = world.CreateObject("Leader Board", parent);
        o.SetActive(false);
        o.AddComponent<UiRect>().Stretch();
        var board = o.AddComponent<UILeaderBoard>();
        board.leaderInfoTemplate = Template();
        for (int i = 0; i < rows; i++)
        {
            var place = world.CreateObject("Row " + (i + 1), o.Transform);
            float top = -i * (RowHeight + 10f);
            place.AddComponent<UiRect>().Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, top - RowHeight), new Vector2(0f, top));
            board.infoPlaces.Add(place);
        }

        return board;
    }
}
