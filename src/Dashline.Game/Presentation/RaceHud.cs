/*
 * Lays out the race HUD in code and wires its parts to the components that drive them. For a
 * level, Build runs inside one creation callback: it makes the strip, the corners and the
 * game-over panel, then a UIManager that is handed references to their live pieces. BuildCorners
 * can also be called alone by a screen that needs just the level bar, the coins and the toggles.
 * The small helpers (Image, Picture, Text, Line) make the basic pieces, which callers then place
 * through their UiRect. Counters start empty or at zero here; the components holding the
 * references fill them in later.
 */
using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Audio;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;
using static Dashline.Game.Shared.GameNames;

/// <summary>
/// Builds the race HUD of a level scene: the tracker strip along the top with a finish flag, the level bar (top
/// left), the coin counter with the profile picture and the two sound toggles (top right), the game-over panel, and
/// the <see cref="UIManager"/> that owns them. Everything sits on canvases above the hold area, and only the toggles
/// catch the pointer, so a press anywhere else still runs the player's runner.
/// </summary>
public static class RaceHud
{
    /// <summary>The HUD canvas's object name.</summary>
    public const string CanvasName = "HUD";

    /// <summary>The tracker strip's object name (the <see cref="UIManager.HUDPanel"/>).</summary>
    public const string StripName = "Tracker Strip";

    /// <summary>Seconds the game-over panel takes to open.</summary>
    public const float OpenSeconds = 0.55f;

    /// <summary>The result screen's Continue button (the next race).</summary>
    public const string ContinueButton = "Continue";

    /// <summary>The result screen's Menu button.</summary>
    public const string MenuButton = "Menu";

    /// <summary>Rows on the result screen: one per finisher of the largest field.</summary>
    public const int ResultRows = 4;

    /// <summary>
    /// Backs the strip, the level bar and the coin counter, so a change here alters all three; at
    /// alpha 0.62 the race still shows through.
    /// </summary>
    private static readonly Color s_plate = new(0.1f, 0.12f, 0.22f, 0.62f);
    private static readonly Color s_plateRim = new(1f, 1f, 1f, 0.18f);
    private static readonly Color s_text = Color.White;
    /// <summary>
    /// Used as text colour for coin amounts and as the fill of the level disc and the crowd badge,
    /// whose numbers are dark brown so they stay readable on it.
    /// </summary>
    private static readonly Color s_gold = new(1f, 0.8f, 0.2f);
    private static readonly Color s_fill = new(0.36f, 0.86f, 0.45f);
    private static readonly Color s_toggleOn = new(0.3f, 0.78f, 0.45f, 0.95f);
    private static readonly Color s_toggleOff = new(0.42f, 0.44f, 0.52f, 0.8f);
    /// <summary>
    /// Made on first use and then shared by the panels of later levels too, so it must not be
    /// altered for one scene; what state a panel is in belongs to its own Animator.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_panelController = new(PanelController);

    /// <summary>
    /// Creates the HUD in <paramref name="world"/> (inside a scene build). <paramref name="finishAt"/> is where the
    /// finish line lies as a fraction of a race path (the strip's flag stands there); <paramref name="tick"/> and
    /// <paramref name="click"/> are the coin counter's step sound and the toggles' click. Returns the HUD owner.
    /// </summary>
    public static UIManager Build(World world, float finishAt, AudioClip? tick = null, AudioClip? click = null, AudioMixerGroup? clickGroup = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Built as one batch, so every creation step sees its fields set (also outside a scene build).
        UIManager? manager = null;
        // The callback has to finish before CreateObject returns, because it assigns the manager
        // that is returned below with a null-forgiving mark.
        world.CreateObject(CanvasName, canvas =>
        {
            var hudCanvas = canvas.AddComponent<Canvas>();
            // The lowest of the level's canvases: the end-of-race prompt sits at 40, the game-over
            // panel at 45 and the pause menu at 60, so they cover the HUD.
            hudCanvas.SortOrder = 10;

            // The HUD's toggles are for the pointer: the keys and the gamepad stay with the race.
            hudCanvas.Navigable = false;
            var strip = BuildStrip(world, canvas.Transform, finishAt);
            var coins = BuildCorners(world, canvas.Transform, tick, click, clickGroup);
            var (panelAnimator, bonus) = BuildGameOverPanel(world);
            // Made last, once the pieces it refers to exist, and as an object of its own rather
            // than under the HUD canvas.
            manager = world.CreateObject("UI Manager").AddComponent<UIManager>();
            // The three bonus texts go to fields whose names differ from their captions: finished
            // gets the number over RUNNERS, playerLevel the one over LEVEL. The row that holds
            // them went to the GameOverPanel instead, which can show or hide it.
            manager.bonusCoins = bonus.Coins;
            manager.playerLevel = bonus.Level;
            manager.finished = bonus.Left;
            manager.HUDPanel = strip;
            manager.trackerTemplate = TrackerTemplate();
            manager.coin = coins;
            // The same Animator is also GameOverPanel.anim, so a trigger set through either
            // reference moves the one panel.
            manager.gameOverAnim = panelAnimator;
        });
        return manager!;
    }

    /// <summary>
    /// The HUD's corners, which the menu shows too: the level bar (top left), the coin counter with the profile
    /// picture and the Music and Effects toggles (top right), under <paramref name="canvas"/>. Returns the counter.
    /// </summary>
    public static UICoinsDisplay BuildCorners(World world, Transform canvas, AudioClip? tick, AudioClip? click, AudioMixerGroup? clickGroup)
    {
        // Opens no batch of its own. The components below get their fields after they are added,
        // so call this from inside a creation callback or a scene build, as Build does, or their
        // creation steps may run with the fields still null.
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(canvas);
        BuildLevelBar(world, canvas);
        var coins = BuildCoins(world, canvas, tick);
        // Offsets run from the top right corner to a toggle's own top right corner. Effects covers
        // x -108 to -36 and Music, 88 further left, -196 to -124, leaving 16 between the 72-wide
        // faces. The coin plate above ends at -112, so -130 clears it.
        BuildToggle(world, canvas, PreferenceKeys.MusicSetting, GameIcons.Music, new Vector2(-36f - 88f, -130f), click, clickGroup);
        BuildToggle(world, canvas, PreferenceKeys.EffectsSetting, GameIcons.Effects, new Vector2(-36f, -130f), click, clickGroup);
        return coins;
    }

    /// <summary>The marker copied once per runner: the skin's icon on a soft dark disc.</summary>
    public static Template TrackerTemplate() => new("Tracker", root =>
    {
        // Runs once per copy made from the template, so markers share no objects. The icon gets no
        // picture here; the Tracker holds the image through which one can be set.
        var world = root.World;
        root.AddComponent<UiRect>().SetPoint(Vector2.Zero, new Vector2(44f, 44f));
        var disc = Image(world, root.Transform, "Disc", new Color(0.05f, 0.06f, 0.12f, 0.45f), 22f);
        // A negative inset lets the disc stand out 3 units on each side of the 44-unit marker,
        // which makes it 50 wide and leaves a dark edge round the icon.
        disc.GetComponent<UiRect>()!.Stretch(-3f);
        var icon = world.CreateObject("Icon", root.Transform);
        icon.AddComponent<UiRect>().Stretch();
        var image = icon.AddComponent<UiImage>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        root.AddComponent<Tracker>().image = image;
    });

    private static SceneObject BuildStrip(World world, Transform canvas, float finishAt)
    {
        var strip = world.CreateObject(StripName, canvas);
        // Anchored at the top centre but hung by its bottom edge, so that edge, where the track
        // line runs, lies 160 units below the top of the canvas. The width of 760 is the full race
        // path, fraction 0 at the left and 1 at the right.
        strip.AddComponent<UiRect>().SetPoint(new Vector2(0.5f, 1f), new Vector2(760f, 80f), new Vector2(0.5f, 0f), new Vector2(0f, -160f));

        // The plate reaches above the strip: rows sit at 0.3, 0.6, 0.9, 1.2 of its height.
        var plate = Image(world, strip.Transform, "Plate", s_plate, 30f);
        // The strip is 80 high, so the topmost row, at 1.2, has its centre 96 above the line.
        // Reaching 50 past the strip puts the plate's edge at 130, which clears a marker's 25-unit
        // half height. The 44 at the sides does the same for markers at the very start or end.
        plate.GetComponent<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(-44f, -18f), new Vector2(44f, 50f));
        var rim = plate.GetComponent<UiImage>()!;
        rim.BorderWidth = 2f;
        rim.BorderColor = s_plateRim;

        var line = Image(world, strip.Transform, "Track", new Color(1f, 1f, 1f, 0.55f), 4f);
        line.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, -4f), new Vector2(0f, 4f));
        // Nine ticks, one per tenth of the path: i = 3 stands at 0.3, which is 228 of 760 units.
        // The ends are left out, as the start dot marks 0.
        for (int i = 1; i < 10; i++)
        {
            var tick = Image(world, strip.Transform, "Tick", new Color(1f, 1f, 1f, 0.35f), 1.5f);
            tick.GetComponent<UiRect>()!.SetPoint(new Vector2(i / 10f, 0f), new Vector2(3f, 14f));
        }

        var start = Image(world, strip.Transform, "Start", Color.White, 8f);
        start.GetComponent<UiRect>()!.SetPoint(Vector2.Zero, new Vector2(16f, 16f));
        var flag = Picture(world, strip.Transform, "Finish Flag", GameIcons.Flag, Color.White);
        // The clamp keeps the flag on the strip when the fraction is below 0 or above 1. The pivot
        // near the lower left puts the foot of the flag, not its middle, at the finish: 0.95 gives
        // x = 722.
        flag.GetComponent<UiRect>()!.SetPoint(new Vector2(Math.Clamp(finishAt, 0f, 1f), 0f), new Vector2(44f, 44f), new Vector2(0.25f, 0.1f));
        BuildCrowdBadge(world, strip.Transform);
        return strip;
    }

    // A bonus level's one marker for the whole crowd: a gold disc with the number of runners still standing.
    private static void BuildCrowdBadge(World world, Transform strip)
    {
        // Built in every level, also those without a crowd, but at alpha 0, so it stays unseen
        // until its alpha is raised. The CrowdTracker gets the rect as well as the number for that
        // purpose. Radius 30 on a 60-unit square makes it a full circle.
        var badge = Image(world, strip, "Crowd Badge", s_gold, 30f);
        var rect = badge.GetComponent<UiRect>()!;
        rect.SetPoint(new Vector2(0f, 0.6f), new Vector2(60f, 60f));
        rect.Alpha = 0f;
        var image = badge.GetComponent<UiImage>()!;
        image.BorderWidth = 3f;
        image.BorderColor = Color.White;
        var number = Text(world, badge.Transform, "Standing", 36f, new Color(0.25f, 0.16f, 0f));
        var tracker = badge.AddComponent<CrowdTracker>();
        tracker.badge = rect;
        tracker.count = number;
    }

    private static void BuildLevelBar(World world, Transform canvas)
    {
        // The plate is 480 wide. The level disc takes 6 to 78 from the left and the next level's
        // disc 408 to 468, so caption and bar share the span from 92 to 394, 14 clear of both
        // discs. Resizing a disc means changing the 92 or the 86 in both rects.
        var root = Image(world, canvas, "Level Bar", s_plate, 42f);
        root.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 1f), new Vector2(480f, 84f), new Vector2(0f, 1f), new Vector2(36f, -28f));

        var current = Image(world, root.Transform, "Current Level", s_gold, 36f);
        current.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(72f, 72f), new Vector2(0f, 0.5f), new Vector2(6f, 0f));
        var currentText = Text(world, current.Transform, "Level", 44f, new Color(0.25f, 0.16f, 0f));

        var caption = Text(world, root.Transform, "Caption", 24f, new Color(1f, 1f, 1f, 0.75f));
        caption.Text = "LEVEL";
        caption.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(92f, 0f), new Vector2(-86f, -4f));
        caption.HorizontalAlignment = UiHorizontalAlignment.Left;

        var track = Image(world, root.Transform, "Bar", new Color(0f, 0f, 0f, 0.35f), 13f);
        track.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(92f, -24f), new Vector2(-86f, 2f));
        var fill = Image(world, track.Transform, "Fill", s_fill, 13f);
        // The fill starts as wide as its track, which would read as a full bar; its image goes to
        // the UIProgressBar below, which has the job of showing the real progress.
        fill.GetComponent<UiRect>()!.Stretch();

        var next = Image(world, root.Transform, "Next Level", new Color(1f, 1f, 1f, 0.16f), 30f);
        next.GetComponent<UiRect>()!.SetPoint(new Vector2(1f, 0.5f), new Vector2(60f, 60f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f));
        var nextImage = next.GetComponent<UiImage>()!;
        nextImage.BorderWidth = 3f;
        nextImage.BorderColor = new Color(1f, 1f, 1f, 0.6f);
        var nextText = Text(world, next.Transform, "Level", 34f, s_text);

        var bar = root.AddComponent<UIProgressBar>();
        bar.fillImage = fill.GetComponent<UiImage>();
        bar.currentLevelText = currentText;
        bar.nextLevelText = nextText;
        bar.useSplitters = true;
        // A clear image with just a border, so the fill shows through the segments. Each copy
        // reaches one unit past its parent on all sides, and its corner radius matches that of the
        // track.
        bar.spliterTemplate = new Template("Segment", o =>
        {
            o.AddComponent<UiRect>().Set(Vector2.Zero, Vector2.One, new Vector2(-1f, -1f), new Vector2(1f, 1f));
            var frame = o.AddComponent<UiImage>();
            frame.Color = Color.Clear;
            frame.BorderWidth = 3f;
            frame.BorderColor = new Color(0.1f, 0.12f, 0.22f, 0.9f);
            frame.CornerRadius = 13f;
            frame.RaycastTarget = false;
        });
    }

    private static UICoinsDisplay BuildCoins(World world, Transform canvas, AudioClip? tick)
    {
        var root = Image(world, canvas, "Coins", s_plate, 42f);
        root.GetComponent<UiRect>()!.SetPoint(Vector2.One, new Vector2(290f, 84f), Vector2.One, new Vector2(-36f, -28f));
        var coin = Picture(world, root.Transform, "Coin", GameIcons.Coin, Color.White);
        coin.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(70f, 70f), new Vector2(0f, 0.5f), new Vector2(8f, 0f));
        var number = Text(world, root.Transform, "Number", 58f, s_gold);
        // The coin picture ends at 78, so the number starts at 88 and stops 24 short of the right
        // edge. Aligned right, it grows towards the coin and its last digit stays put.
        number.GetComponent<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(88f, 0f), new Vector2(-24f, 0f));
        number.HorizontalAlignment = UiHorizontalAlignment.Right;
        number.OutlineWidth = 3f;
        number.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.7f);

        var ring = Image(world, canvas, "Profile Picture", Color.White, 44f);
        // Placed from the canvas's right edge: 36 margin, 290 coin plate, 14 gap, 340 in all, so a
        // wider plate needs the 290 changed here too. It is 4 taller than the plate and starts 2
        // higher, which puts both centres 70 below the top.
        ring.GetComponent<UiRect>()!.SetPoint(Vector2.One, new Vector2(88f, 88f), Vector2.One, new Vector2(-36f - 290f - 14f, -26f));
        var picture = Picture(world, ring.Transform, "Picture", GameIcons.DefaultProfile, Color.White);
        // The inset of 4 leaves the white disc behind showing as a ring round the picture.
        picture.GetComponent<UiRect>()!.Stretch(4f);

        var display = root.AddComponent<UICoinsDisplay>();
        display.coinsText = number;
        display.profileImage = picture.GetComponent<UiImage>();
        display.tickSound = tick;
        return display;
    }

    private static void BuildToggle(World world, Transform canvas, string setting, string icon, Vector2 position, AudioClip? click, AudioMixerGroup? clickGroup)
    {
        // The setting string does double duty: it names the object and, through settingName, tells
        // UISettings which preference to switch. The face starts in the on colour whatever is
        // stored; UISettings gets the image and both colours to correct that.
        var button = Image(world, canvas, setting + " Toggle", s_toggleOn, 36f);
        button.GetComponent<UiRect>()!.SetPoint(Vector2.One, new Vector2(72f, 72f), Vector2.One, position);
        var face = button.GetComponent<UiImage>()!;
        // The button needs its face to catch the pointer; the icon on top is a Picture, which lets
        // presses through to it.
        face.RaycastTarget = true;
        face.BorderWidth = 3f;
        face.BorderColor = new Color(1f, 1f, 1f, 0.5f);
        var symbol = Picture(world, button.Transform, "Icon", icon, Color.White);
        symbol.GetComponent<UiRect>()!.Stretch(14f);
        var press = button.AddComponent<UiButton>();
        press.ClickSound = click;
        press.ClickMixerGroup = clickGroup;
        var toggle = button.AddComponent<UISettings>();
        toggle.targetImage = face;
        toggle.activeColor = s_toggleOn;
        toggle.inactiveColor = s_toggleOff;
        toggle.settingName = setting;
        press.Clicked += toggle.SetSettings;
    }

    private static (Animator Animator, BonusFigures Bonus) BuildGameOverPanel(World world)
    {
        var canvas = world.CreateObject("Game Over Canvas");
        // A canvas apart from the HUD's, whose Navigable is off, so the keys and the gamepad can
        // be used on Continue and Menu. Order 45 puts it over the end-of-race prompt.
        canvas.AddComponent<Canvas>().SortOrder = 45;
        var root = world.CreateObject("Game Over", canvas.Transform);
        root.AddComponent<UiRect>().Stretch();

        var card = Image(world, root.Transform, "Card", new Color(0.1f, 0.12f, 0.24f, 0.96f), 44f);
        var cardRect = card.GetComponent<UiRect>()!;
        cardRect.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(980f, 880f));
        var plate = card.GetComponent<UiImage>()!;
        plate.BorderWidth = 4f;
        plate.BorderColor = new Color(1f, 1f, 1f, 0.22f);

        var trophy = Picture(world, card.Transform, "Trophy", GameIcons.Trophy, Color.White);
        // Centred 4 units above the card's top edge, so about half of the trophy stands out over
        // the card.
        trophy.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 1f), new Vector2(140f, 140f), new Vector2(0.5f, 0.5f), new Vector2(0f, 4f));
        var title = Line(world, card.Transform, "Title", 96f, 0.865f, 120f);
        title.OutlineWidth = 5f;
        title.OutlineColor = new Color(0f, 0f, 0f, 0.45f);
        var place = Line(world, card.Transform, "Place", 46f, 0.775f, 60f);
        place.Color = new Color(1f, 1f, 1f, 0.85f);

        // The result rows: one per finisher, made when the panel opens.
        var rows = world.CreateObject("Results", card.Transform);
        // On the 880-high card this band runs from about 273 to 625. The bonus figures, about 363
        // to 553, lie in the same space, so rows and figures should not be visible together.
        rows.AddComponent<UiRect>().Set(new Vector2(0.08f, 0.31f), new Vector2(0.92f, 0.71f), Vector2.Zero, Vector2.Zero);
        var board = LeaderRows.Board(world, rows.Transform, ResultRows);

        var row = world.CreateObject("Reward", card.Transform);
        var rowRect = row.AddComponent<UiRect>();
        rowRect.SetPoint(new Vector2(0.5f, 0.24f), new Vector2(330f, 84f));
        var coin = Picture(world, row.Transform, "Coin", GameIcons.Coin, Color.White);
        coin.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(76f, 76f), new Vector2(0f, 0.5f));
        var reward = Text(world, row.Transform, "Amount", 72f, s_gold);
        reward.GetComponent<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(90f, 0f), Vector2.Zero);
        reward.HorizontalAlignment = UiHorizontalAlignment.Left;
        reward.OutlineWidth = 4f;
        reward.OutlineColor = new Color(0.35f, 0.2f, 0f, 0.7f);

        var bonus = BuildBonusFigures(world, card.Transform);

        // Continue (a random race, or the bonus level once after a level-up; Enter) and Menu (Esc), through the
        // scene's level loader.
        var loaderButton = root.AddComponent<UILoaderButton>();
        var next = MenuUi.Button(world, card.Transform, ContinueButton, "Continue", MenuUi.Go, new Vector2(400f, 104f), new Vector2(0.5f, 0.1f), new Vector2(-200f, 8f), 54f);
        next.Clicked += loaderButton.ContinueAfterRace;
        var menu = MenuUi.Button(world, card.Transform, MenuButton, "Menu", MenuUi.Sky, new Vector2(300f, 104f), new Vector2(0.5f, 0.1f), new Vector2(210f, 8f), 54f);
        menu.Clicked += () => loaderButton.LoadLevel(GameScenes.MenuIndex);
        // The hints share the buttons' anchor and x offsets (-200 and 210), so a button that moves
        // sideways needs its hint moved along.
        KeyHint(world, card.Transform, "Enter Hint", "Enter", new Vector2(-200f, -58f));
        KeyHint(world, card.Transform, "Esc Hint", "Esc", new Vector2(210f, -58f));

        var animator = root.AddComponent<Animator>();
        animator.Controller = s_panelController.Value;
        // Added after the pieces it refers to. Rects are passed where the panel may move or fade a
        // part, texts and images where it may change what is shown.
        var panel = root.AddComponent<GameOverPanel>();
        panel.anim = animator;
        panel.card = cardRect;
        panel.title = title;
        panel.place = place;
        panel.reward = reward;
        panel.rewardRow = rowRect;
        panel.trophy = trophy.GetComponent<UiImage>();
        panel.leaderBoard = board.Object;
        panel.bonusRow = bonus.Row;
        return (animator, bonus);
    }

    // A bonus level's figures on the game-over card: runners left × level = coins, each over its caption.
    private static BonusFigures BuildBonusFigures(World world, Transform card)
    {
        var row = world.CreateObject("Bonus Figures", card);
        var rect = row.AddComponent<UiRect>();
        rect.SetPoint(new Vector2(0.5f, 0.52f), new Vector2(700f, 190f));
        // Hidden from the start, since an ordinary race shows its result rows in this place.
        rect.Alpha = 0f;
        // The x values are centres as fractions of the row. A figure is 0.24 wide and a sign 0.1,
        // so the row fills as 0 to 0.24, 0.25 to 0.35, 0.35 to 0.59, 0.59 to 0.69 and 0.72 to 0.96
        // without overlap.
        var left = Figure(world, row.Transform, "Runners Left", "RUNNERS", 0.12f, Color.White);
        Sign(world, row.Transform, "Times", "\u00D7", 0.3f);
        var level = Figure(world, row.Transform, "Bonus Level", "LEVEL", 0.47f, Color.White);
        Sign(world, row.Transform, "Equals", "=", 0.64f);
        var coins = Figure(world, row.Transform, "Bonus Coins", "COINS", 0.84f, s_gold);
        return new BonusFigures(rect, coins, level, left);
    }

    /// <summary>
    /// Splits its cell into the number in the upper 70 percent and the caption in the lower 30. It
    /// returns the number alone, because the caption does not change afterwards.
    /// </summary>
    private static UiText Figure(World world, Transform row, string name, string caption, float x, Color color)
    {
        var cell = world.CreateObject(name, row);
        cell.AddComponent<UiRect>().Set(new Vector2(x - 0.12f, 0f), new Vector2(x + 0.12f, 1f), Vector2.Zero, Vector2.Zero);
        var number = Text(world, cell.Transform, "Number", 88f, color);
        number.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.3f), Vector2.One, Vector2.Zero, Vector2.Zero);
        number.OutlineWidth = 4f;
        number.OutlineColor = new Color(0f, 0f, 0f, 0.4f);
        number.Text = "0";
        var label = Text(world, cell.Transform, "Caption", 26f, new Color(1f, 1f, 1f, 0.7f));
        label.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(1f, 0.3f), Vector2.Zero, Vector2.Zero);
        label.Text = caption;
        return number;
    }

    private static void Sign(World world, Transform row, string name, string sign, float x)
    {
        var text = Text(world, row, name, 64f, new Color(1f, 1f, 1f, 0.6f));
        // The same vertical band as the numbers, 0.3 to 1, so the sign lines up with them and not
        // with the captions.
        text.GetComponent<UiRect>()!.Set(new Vector2(x - 0.05f, 0.3f), new Vector2(x + 0.05f, 1f), Vector2.Zero, Vector2.Zero);
        text.Text = sign;
    }

    private static void KeyHint(World world, Transform card, string name, string key, Vector2 position)
    {
        var hint = Text(world, card, name, 26f, new Color(1f, 1f, 1f, 0.6f));
        hint.Text = key;
        hint.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.1f), new Vector2(200f, 34f), null, position);
    }

    // Closed until the trigger "Open"; the open state's clip is the panel's clock.
    private static AnimatorController PanelController()
    {
        var c = new AnimatorController("Game Over Panel");
        c.AddParameter(AnimatorParameters.Open, AnimatorParameterType.Trigger);
        var closed = c.AddState("Closed");
        var open = c.AddState(GameOverPanel.OpenState, new AnimationClip(GameOverPanel.OpenState, OpenSeconds, false));
        // Set explicitly, so that the panel does not begin in the open state.
        c.DefaultState = closed;
        // The one transition there is: nothing leads back from open, so a panel once opened stays
        // open until its scene goes.
        closed.AddTransition(open, 0f).AddCondition(AnimatorConditionMode.If, AnimatorParameters.Open);
        return c;
    }

    /// <summary>
    /// Carries the bonus texts out of the panel's builder, since the row belongs to the
    /// GameOverPanel and the three numbers to the UIManager.
    /// </summary>
    private readonly record struct BonusFigures(UiRect Row, UiText Coins, UiText Level, UiText Left);

    /// <summary>
    /// Gives back the object rather than the panel component, so callers fetch the UiRect or
    /// UiImage they need. A radius of half the size gives a circle, as with 72 and 36 for the level
    /// disc.
    /// </summary>
    private static SceneObject Image(World world, Transform parent, string name, Color color, float radius) =>
        MenuUi.Panel(world, parent, name, color, radius).Object;

    // Unlike MenuUi.Picture, a missing picture here still shows its tint as a plain square.
    private static SceneObject Picture(World world, Transform parent, string name, string picture, Color tint)
    {
        var obj = world.CreateObject(name, parent);
        // The rect is left unplaced; callers set it right after, or the picture has no size of its
        // own choosing.
        obj.AddComponent<UiRect>();
        var image = obj.AddComponent<UiImage>();
        image.Picture = GameIcons.Load(world, picture);
        image.Color = tint;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return obj;
    }

    private static UiText Text(World world, Transform parent, string name, float size, Color color) =>
        MenuUi.Label(world, parent, name, string.Empty, size, color);

    private static UiText Line(World world, Transform parent, string name, float size, float y, float height)
    {
        var text = Text(world, parent, name, size, s_text);
        // Both anchors share one y, so the height comes from the offsets alone: the title, at
        // 0.865 of 880 and 120 high, spans 60 either side of about 761. The sides keep 24 clear of
        // the card's edges.
        text.GetComponent<UiRect>()!.Set(new Vector2(0f, y), new Vector2(1f, y), new Vector2(24f, -height / 2f), new Vector2(-24f, height / 2f));
        return text;
    }
}
