/*
 * Assembles the skin shop's widgets in code and wires their events to one SkinShopManager, which
 * holds the browsing state. Create lays out the screen inside a CreateObject callback, calling
 * Slot three times for the holders the manager refills on a move. Browsing input of whatever kind
 * ends in ChangeSkin, while purchases go through the middle holder's Buy. The glow sprites and the
 * dressed runner belong to the ShopStand passed in, so the stand must be built first. Stored skin
 * and slot contents are read in the manager's OnEnable when the screen is activated, not here.
 */
using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Audio;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// Builds the skin shop's screen of the menu (on its own canvas, hidden): the three slots right of the preview
/// stand, the arrows either side, Buy under them, a swipe area over the stand and Back. Left and Right browse while
/// the current slot is selected, as do the arrows, the side slots and a drag across the stand. Returns the manager.
/// </summary>
public static class SkinShopScreen
{
    /// <summary>The screen's object name.</summary>
    public const string ScreenName = "Skin Shop";

    /// <summary>The current slot's object name (pressing it buys).</summary>
    public const string CurrentSlot = "Current Skin";

    /// <summary>The Buy button's object name.</summary>
    public const string BuyButton = "Buy Skin";

    /// <summary>The left arrow's object name.</summary>
    public const string PreviousButton = "Previous Skin";

    /// <summary>The right arrow's object name.</summary>
    public const string NextButton = "Next Skin";

    /// <summary>The Back button's object name.</summary>
    public const string BackButton = "Skins Back";

    /// <summary>The swipe area's object name.</summary>
    public const string SwipeArea = "Skin Swipe Area";

    private static readonly Color s_slot = new(1f, 1f, 1f, 0.95f);

    /// <summary>Builds the screen under <paramref name="stand"/>'s preview; <paramref name="back"/> is pressed by Back.</summary>
    public static SkinShopManager Create(World world, ShopStand stand, Action back)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(stand);
        // Assigned inside the callback and returned with a null-forgiving mark, so CreateObject
        // must run the callback before it returns.
        SkinShopManager? manager = null;
        world.CreateObject(ScreenName, o =>
        {
            var canvas = o.AddComponent<Canvas>();
            canvas.SortOrder = 25;
            o.AddComponent<UiRect>().Stretch();

            var swipe = world.CreateObject(SwipeArea, o.Transform);
            swipe.AddComponent<UiRect>().Set(Vector2.Zero, new Vector2(0.46f, 0.85f), Vector2.Zero, Vector2.Zero);
            swipe.AddComponent<UiPointerArea>();
            var swiper = swipe.AddComponent<SwipeInput>();

            var title = MenuUi.Label(world, o.Transform, "Title", "SKINS", 84f, MenuUi.Gold, outline: 4f);
            title.GetComponent<UiRect>()!.SetPoint(new Vector2(0.62f, 0.78f), new Vector2(700f, 120f));

            var row = MenuUi.Group(world, o.Transform, "Slots");
            row.SetPoint(new Vector2(0.62f, 0.53f), new Vector2(900f, 300f));
            // Offsets are from the row's centre: the middle slot spans -140 to 140 and the right
            // one 200 to 400, leaving gaps of 60.
            var previous = Slot(world, row.Transform, "Previous Slot", new Vector2(-300f, 0f), 200f);
            var current = Slot(world, row.Transform, CurrentSlot, Vector2.Zero, 280f);
            var next = Slot(world, row.Transform, "Next Slot", new Vector2(300f, 0f), 200f);

            // The arrows share the row's anchor but are children of the screen, not of the row; at
            // 480 with width 100 the inner edge is 430, 30 clear of the side slot.
            var left = MenuUi.Button(world, o.Transform, PreviousButton, "\u2190", MenuUi.Sky, new Vector2(100f, 100f), new Vector2(0.62f, 0.53f), new Vector2(-480f, 0f), 60f);
            var right = MenuUi.Button(world, o.Transform, NextButton, "\u2192", MenuUi.Sky, new Vector2(100f, 100f), new Vector2(0.62f, 0.53f), new Vector2(480f, 0f), 60f);

            var buy = MenuUi.Button(world, o.Transform, BuyButton, "BUY", MenuUi.Go, new Vector2(360f, 110f), new Vector2(0.62f, 0.25f), Vector2.Zero, 56f);
            var hint = MenuUi.Label(world, o.Transform, "Hint", "Left, Right or drag the runner to browse", 30f, new Color(1f, 1f, 1f, 0.8f), outline: 2f);
            hint.GetComponent<UiRect>()!.SetPoint(new Vector2(0.62f, 0.155f), new Vector2(800f, 50f));
            var backButton = MenuUi.Button(world, o.Transform, BackButton, "\u2190 Back", MenuUi.Slate, new Vector2(260f, 90f), new Vector2(0f, 0f), new Vector2(60f + 130f, 150f), 44f);

            // The Animator and the AudioSource must sit on the manager's own object, because its
            // Awake finds both with GetComponent.
            var animator = o.AddComponent<Animator>();
            animator.Controller = SlotSwipe.Controller();
            // Unscaled time keeps the swipe animation running even when the game's time scale is
            // zero.
            animator.UseUnscaledTime = true;
            var pop = o.AddComponent<SlotSwipe>();
            pop.anim = animator;
            pop.row = row;
            var source = o.AddComponent<AudioSource>();
            source.MixerGroup = GameAudio.Effects;

            var m = o.AddComponent<SkinShopManager>();
            // Order matters: SelectSkin fills index 0 with id - 1, index 1 with id and index 2
            // with id + 1.
            m.skinHolders = new[] { previous.Holder, current.Holder, next.Holder };
            m.characterGlow = stand.glows;
            // Naming the runner spares OnEnable its scene-wide search, which could find a market
            // preview figure, since those carry a CharacterSkin too.
            m.character = stand.skinRunner;
            m.swipe = GameAudio.Swipe;

            previous.Button.Clicked += () => m.ChangeSkin(-1);
            next.Button.Clicked += () => m.ChangeSkin(1);
            left.Clicked += () => m.ChangeSkin(-1);
            right.Clicked += () => m.ChangeSkin(1);
            // Bound once to the middle holder: browsing changes the skin inside that holder, not
            // the holder itself, so no rewiring is needed.
            current.Button.Clicked += current.Holder.Buy;
            current.Button.CapturesLeftRight = true;
            current.Button.Stepped += m.ChangeSkin;
            buy.Clicked += current.Holder.Buy;
            buy.Object.AddComponent<SkinBuyButton>().holder = current.Holder;
            // The sign is flipped, so a swipe step of 1 calls ChangeSkin(-1); the button's Stepped
            // value above is passed on unchanged.
            swiper.Swiped += step => m.ChangeSkin(-step);
            backButton.Clicked += back;
            // Left and Right reach the shop through this button, so it has to start out selected
            // for them to browse at once.
            canvas.FirstSelected = current.Button;
            manager = m;
            o.SetActive(false);
        });
        return manager!;
    }

    /// <summary>
    /// Inner measures are mostly fractions of size, so both slot sizes keep their proportions: 280
    /// gives a corner radius of 44.8 and an icon inset of 39.2, 200 gives 32 and 28.
    /// </summary>
    private static (UISkinHolder Holder, UiButton Button) Slot(World world, Transform row, string name, Vector2 position, float size)
    {
        var o = world.CreateObject(name, row);
        o.AddComponent<UiRect>().SetPoint(new Vector2(0.5f, 0.5f), new Vector2(size, size), null, position);
        var face = o.AddComponent<UiImage>();
        face.Color = s_slot;
        face.CornerRadius = size * 0.16f;
        face.BorderWidth = 5f;
        face.BorderColor = new Color(0.1f, 0.12f, 0.24f, 0.35f);
        var button = o.AddComponent<UiButton>();
        button.ClickSound = GameAudio.Click;
        button.ClickMixerGroup = GameAudio.Effects;

        var icon = world.CreateObject("Icon", o.Transform);
        icon.AddComponent<UiRect>().Stretch(size * 0.14f);
        var image = icon.AddComponent<UiImage>();
        image.PreserveAspect = true;
        // The icon lies over the button's face, so it is left out of pointer hits.
        image.RaycastTarget = false;

        // The lock: a dark veil, a padlock drawn from two rounded shapes, and the price under the slot.
        var veil = MenuUi.Panel(world, o.Transform, "Lock", new Color(0.1f, 0.12f, 0.24f, 0.72f), size * 0.16f);
        veil.GetComponent<UiRect>()!.Stretch();
        var shackle = MenuUi.Panel(world, veil.Transform, "Shackle", Color.Clear, size * 0.1f);
        shackle.BorderWidth = size * 0.045f;
        shackle.BorderColor = Color.White;
        // For size 280 the shackle spans about -14 to 81 vertically and the body -62 to 28, so the
        // body, made afterwards, overlaps the shackle's lower end.
        shackle.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(size * 0.3f, size * 0.34f), null, new Vector2(0f, size * 0.12f));
        var body = MenuUi.Panel(world, veil.Transform, "Body", Color.White, size * 0.05f);
        body.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(size * 0.44f, size * 0.32f), null, new Vector2(0f, -size * 0.06f));

        var price = MenuUi.Label(world, o.Transform, "Cost", "0", 46f, MenuUi.Gold, outline: 3f);
        // Hangs from 8 to 70 below the slot's bottom edge. It is a child of the slot, not of the
        // veil, so hiding the lock does not by itself hide the price.
        price.GetComponent<UiRect>()!.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(60f, -70f), new Vector2(0f, -8f));
        price.HorizontalAlignment = UiHorizontalAlignment.Center;
        var coin = MenuUi.Picture(world, price.Transform, "Coin", GameIcons.Coin, Color.White);
        // The pivot is the coin's right edge, placed size * 0.12 inside the label's left edge; the
        // label's 60 inset keeps the coin within the slot's width.
        coin.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(52f, 52f), new Vector2(1f, 0.5f), new Vector2(size * 0.12f, 0f));

        var holder = o.AddComponent<UISkinHolder>();
        holder.skinIcon = image;
        holder.skinLock = veil.Object;
        holder.skinCost = price;
        holder.buy = GameAudio.Win;
        return (holder, button);
    }
}
