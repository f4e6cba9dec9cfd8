using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Game.Services;

/// <summary>
/// A full-screen house ad: a dimmed screen with a card about one of the game's skins or its tracks (an interstitial)
/// or about the coins a video earns (a rewarded video). An interstitial's close button counts down and can be pressed
/// after <see cref="InterstitialCloseSeconds"/>; a rewarded video runs <see cref="RewardedSeconds"/> with a bar and
/// a countdown, counts as watched when they run out, and can be closed at any moment (before the end, without the
/// reward). Esc and Enter close it once it may be closed. Runs on real time; the game is paused while it shows.
/// </summary>
public sealed class HouseAdCard : Component
{
    /// <summary>Seconds before an interstitial can be closed.</summary>
    public const float InterstitialCloseSeconds = 2f;

    /// <summary>Length of a rewarded video.</summary>
    public const float RewardedSeconds = 5f;

    /// <summary>The close button's object name.</summary>
    public const string CloseButtonName = "Close Ad";

    private const float PopSeconds = 0.35f;

    /// <summary>Interstitial or rewarded video.</summary>
    public HouseAdKind kind;

    /// <summary>The close button.</summary>
    public UiButton? closeButton;

    /// <summary>The close button's label: the seconds left, then "×" (or "Collect" after a watched video).</summary>
    public UiText? closeLabel;

    /// <summary>The card that pops in.</summary>
    public UiRect? card;

    /// <summary>The dimmed screen behind it.</summary>
    public UiRect? backdrop;

    /// <summary>A rewarded video's progress bar.</summary>
    public UiImage? progress;

    /// <summary>A rewarded video's line under the bar.</summary>
    public UiText? status;

    private HouseAds? _ads;
    private HouseRewardedVideo? _video;
    private double _openedAt;
    private bool _closed;
    private int _secondsShown = -1;

    /// <summary>Seconds since the card opened (real time).</summary>
    public double Elapsed => _ads is null ? 0.0 : _ads.Now - _openedAt;

    /// <summary>True once the close button works.</summary>
    public bool Closable => kind == HouseAdKind.Rewarded || Elapsed >= InterstitialCloseSeconds;

    /// <summary>True once a rewarded video ran to its end.</summary>
    public bool Watched { get; private set; }

    /// <summary>Opens a card of <paramref name="kind"/> (a rewarded one reports to <paramref name="video"/>).</summary>
    internal static HouseAdCard Open(HouseAds ads, HouseAdKind kind, HouseRewardedVideo? video)
    {
        var world = ads.World;
        HouseAdCard? shown = null;
        world.CreateObject("House Ad Card", o =>
        {
            o.AddComponent<Canvas>().SortOrder = 800;
            o.AddComponent<UiRect>().Stretch();
            shown = o.AddComponent<HouseAdCard>();
            shown.kind = kind;
            shown._ads = ads;
            shown._video = video;
            shown._openedAt = ads.Now;
            Build(world, o.Transform, shown, ads);
        }, ads.Root());
        ads.ShowingCard = shown;
        ads.Cover(true);
        world.Log.Info($"House {kind} ad shown.");
        return shown!;
    }

    /// <summary>Closes the card when it may be closed (the close button and Esc or Enter call it).</summary>
    public void Close()
    {
        if (_closed || !Closable || _ads is null)
        {
            return;
        }

        _closed = true;
        _ads.ShowingCard = null;
        _ads.Cover(false);
        World.Destroy(Object);
        World.Log.Info($"House {kind} ad closed{(kind == HouseAdKind.Rewarded ? Watched ? " after the whole video" : " before the end" : string.Empty)}.");
        _video?.Closed();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_closed || _ads is null)
        {
            return;
        }

        float t = (float)Elapsed;
        float pop = Math.Clamp(t / PopSeconds, 0f, 1f);
        if (card is not null)
        {
            card.Scale = new Vector2(0.8f + (0.2f * Ease.Evaluate(EaseType.OutBack, pop)));
            card.Alpha = Ease.Evaluate(EaseType.OutCubic, pop);
        }

        if (backdrop is not null)
        {
            backdrop.Alpha = pop;
        }

        if (kind == HouseAdKind.Interstitial)
        {
            bool closable = Closable;
            if (closeButton is not null)
            {
                closeButton.Interactable = closable;
            }

            if (closeLabel is not null)
            {
                closeLabel.Text = closable ? "\u00D7" : NumberText.Of((int)MathF.Ceiling(InterstitialCloseSeconds - t));
            }
        }
        else
        {
            UpdateVideo(t);
        }

        var input = World.Input;
        if (Closable && (input.IsActionPressed(InputAction.Cancel) || input.IsActionPressed(InputAction.Submit)))
        {
            Close();
        }
    }

    private void UpdateVideo(float t)
    {
        if (progress is not null)
        {
            progress.FillAmount = t / RewardedSeconds;
        }

        if (!Watched && t >= RewardedSeconds)
        {
            Watched = true;
            if (status is not null)
            {
                status.Text = "Reward earned: +50 coins!";
            }

            if (closeLabel is not null)
            {
                closeLabel.Text = "Collect";
            }

            _video?.Completed();
        }
        else if (!Watched && status is not null)
        {
            // Written when the seconds change, not every frame.
            int left = (int)MathF.Ceiling(RewardedSeconds - t);
            if (left != _secondsShown)
            {
                _secondsShown = left;
                status.Text = "Reward in " + NumberText.Of(left) + " s \u00B7 closing now gives nothing";
            }
        }
    }

    private static void Build(World world, Transform root, HouseAdCard ad, HouseAds ads)
    {
        var dim = MenuUi.Panel(world, root, "Backdrop", new Color(0.02f, 0.03f, 0.08f, 0.72f), 0f, blocks: true);
        dim.GetComponent<UiRect>()!.Stretch();
        ad.backdrop = dim.GetComponent<UiRect>();

        var card = MenuUi.Card(world, root, "Card", 56f);
        var rect = card.GetComponent<UiRect>()!;
        rect.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(1240f, 720f));
        ad.card = rect;

        var pill = MenuUi.Panel(world, card.Transform, "Ad Mark", new Color(1f, 1f, 1f, 0.18f), 22f);
        pill.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 1f), new Vector2(230f, 46f), new Vector2(0f, 1f), new Vector2(40f, -36f));
        MenuUi.Label(world, pill.Transform, "Text", "AD \u00B7 DASHLINE", 26f, new Color(1f, 1f, 1f, 0.85f));

        var (headline, sub, art) = Content(world, ads, ad.kind);
        var artDisc = MenuUi.Panel(world, card.Transform, "Art", art.Disc, 190f);
        artDisc.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(380f, 380f), new Vector2(0f, 0.5f), new Vector2(70f, 20f));
        artDisc.BorderWidth = 8f;
        artDisc.BorderColor = new Color(1f, 1f, 1f, 0.5f);
        var picture = MenuUi.Picture(world, artDisc.Transform, "Picture", GameIcons.Coin, art.Tint);
        picture.Picture = art.Picture;
        picture.Color = art.Picture is null ? Color.Clear : art.Tint;
        picture.GetComponent<UiRect>()!.Stretch(60f);
        if (art.Caption.Length > 0)
        {
            var caption = MenuUi.Label(world, artDisc.Transform, "Caption", art.Caption, 84f, MenuUi.Gold, outline: 5f);
            caption.GetComponent<UiRect>()!.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, -40f), new Vector2(0f, 70f));
        }

        var title = MenuUi.Label(world, card.Transform, "Headline", headline, 84f, Color.White, outline: 4f);
        title.HorizontalAlignment = UiHorizontalAlignment.Left;
        title.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(500f, 60f), new Vector2(-60f, 190f));
        var line = MenuUi.Label(world, card.Transform, "Line", sub, 38f, new Color(1f, 1f, 1f, 0.8f));
        line.HorizontalAlignment = UiHorizontalAlignment.Left;
        line.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(500f, -30f), new Vector2(-60f, 50f));

        ad.closeButton = MenuUi.Button(world, card.Transform, CloseButtonName, string.Empty, MenuUi.Slate, new Vector2(ad.kind == HouseAdKind.Rewarded ? 210f : 96f, 96f), new Vector2(1f, 1f), new Vector2(ad.kind == HouseAdKind.Rewarded ? -140f : -84f, -84f), 56f);
        ad.closeLabel = MenuUi.LabelOf(ad.closeButton);
        ad.closeButton.Clicked += ad.Close;
        if (ad.kind == HouseAdKind.Interstitial)
        {
            ad.closeButton.Interactable = false;
            if (ad.closeLabel is not null)
            {
                ad.closeLabel.Text = NumberText.Of((int)InterstitialCloseSeconds);
            }

            var cta = MenuUi.Panel(world, card.Transform, "Call", MenuUi.Go, 36f);
            cta.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(420f, 92f), new Vector2(0f, 0.5f), new Vector2(500f, -160f));
            MenuUi.Label(world, cta.Transform, "Text", "Race now!", 48f, Color.White, outline: 3f);
            return;
        }

        if (ad.closeLabel is not null)
        {
            ad.closeLabel.Text = "\u00D7";
        }

        var track = MenuUi.Panel(world, card.Transform, "Video Bar", new Color(0f, 0f, 0f, 0.4f), 18f);
        track.GetComponent<UiRect>()!.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(70f, 90f), new Vector2(-70f, 126f));
        var fill = MenuUi.Panel(world, track.Transform, "Fill", MenuUi.Gold, 14f);
        fill.GetComponent<UiRect>()!.Stretch(4f);
        fill.FillAmount = 0f;
        ad.progress = fill;
        ad.status = MenuUi.Label(world, card.Transform, "Status", string.Empty, 34f, new Color(1f, 1f, 1f, 0.85f));
        ad.status.GetComponent<UiRect>()!.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(70f, 30f), new Vector2(-70f, 80f));
    }

    // What the card shows: the game's own skins or tracks for an interstitial, the coins for a rewarded video.
    private static (string Headline, string Line, Art Art) Content(World world, HouseAds ads, HouseAdKind kind)
    {
        if (kind == HouseAdKind.Rewarded)
        {
            return ("Watch and win", "Stay to the end of the video\nand 50 coins are yours.", new Art(GameIcons.Load(world, GameIcons.Coin), Color.White, Color.FromBytes(255, 159, 67), "+50"));
        }

        if (ads.Pick(2) == 0)
        {
            var skins = ads.SkinsForSale();
            var skin = skins[ads.Pick(skins.Count)];
            return ($"Meet {skin.name}", $"A brand new look for your runner.\n{NumberText.Of(skin.cost)} coins in the skin shop.", new Art(skin.icon, skin.Color, Color.FromBytes(40, 48, 92), string.Empty));
        }

        return ("Six tracks.\nOne button.", "Hold to run, let go to stop.\nCan you win them all?", new Art(GameIcons.Load(world, GameIcons.Flag), Color.White, Color.FromBytes(29, 209, 161), string.Empty));
    }

    private readonly record struct Art(Dashline.Engine.Imaging.Picture? Picture, Color Tint, Color Disc, string Caption);
}
