using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Game.Services;

/// <summary>
/// A house banner: a strip along the bottom of the screen that slides up once its ad has loaded and then shows the
/// game's skins and tracks in turn, a new one every <see cref="RotateSeconds"/> seconds. Hidden while its ad has not
/// loaded (one that never fills never shows). Runs on real time.
/// </summary>
public sealed class HouseAdBanner : Component
{
    /// <summary>Height of the strip in reference pixels.</summary>
    public const float Height = 118f;

    /// <summary>Seconds each message stays.</summary>
    public const float RotateSeconds = 6f;

    private const float SlideSeconds = 0.4f;

    /// <summary>The strip.</summary>
    public UiRect? strip;

    /// <summary>The message.</summary>
    public UiText? message;

    /// <summary>The picture beside it.</summary>
    public UiImage? picture;

    private HouseAdView? _view;
    private IReadOnlyList<CharacterInfo> _skins = Array.Empty<CharacterInfo>();
    private float _shown;
    private int _slide = -1;

    /// <summary>True while the strip is on screen (its ad loaded).</summary>
    public bool Visible => _shown > 0f;

    internal static HouseAdBanner Create(HouseAds ads, HouseAdView view)
    {
        var world = ads.World;
        HouseAdBanner? banner = null;
        world.CreateObject("House Ad Banner", o =>
        {
            o.AddComponent<Canvas>().SortOrder = 700;
            o.AddComponent<UiRect>().Stretch();
            var plate = MenuUi.Panel(world, o.Transform, "Strip", new Color(1f, 1f, 1f, 0.96f), 0f, blocks: true);
            var rect = plate.GetComponent<UiRect>()!;
            rect.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0f, -Height), Vector2.Zero);
            var band = MenuUi.Panel(world, plate.Transform, "Band", Color.FromBytes(255, 159, 67), 0f);
            band.GetComponent<UiRect>()!.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -6f), Vector2.Zero);
            var pill = MenuUi.Panel(world, plate.Transform, "Ad Mark", Color.FromBytes(255, 159, 67), 16f);
            pill.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(76f, 40f), new Vector2(0f, 0.5f), new Vector2(40f, -2f));
            MenuUi.Label(world, pill.Transform, "Text", "AD", 26f, Color.White);
            var icon = MenuUi.Picture(world, plate.Transform, "Picture", GameIcons.Flag, Color.White);
            icon.GetComponent<UiRect>()!.SetPoint(new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(0f, 0.5f), new Vector2(140f, -2f));
            var text = MenuUi.Label(world, plate.Transform, "Message", string.Empty, 40f, Color.FromBytes(40, 48, 92));
            text.HorizontalAlignment = UiHorizontalAlignment.Left;
            text.GetComponent<UiRect>()!.Set(Vector2.Zero, Vector2.One, new Vector2(250f, 0f), new Vector2(-40f, -6f));

            banner = o.AddComponent<HouseAdBanner>();
            banner.strip = rect;
            banner.message = text;
            banner.picture = icon;
            banner._view = view;
            banner._skins = ads.SkinsForSale();
        }, ads.Root());
        return banner!;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        bool loaded = _view is { IsLoaded: true };
        float dt = Time.UnscaledDeltaTime;
        _shown = Math.Clamp(_shown + ((loaded ? dt : -dt) / SlideSeconds), 0f, 1f);
        if (strip is not null)
        {
            float k = Ease.Evaluate(EaseType.OutCubic, _shown);
            strip.OffsetMin = new Vector2(0f, -Height * (1f - k));
            strip.OffsetMax = new Vector2(0f, Height * k);
            strip.Alpha = _shown > 0f ? 1f : 0f;
        }

        if (loaded)
        {
            int slide = (int)(Time.UnscaledTime / RotateSeconds);
            if (slide != _slide)
            {
                _slide = slide;
                ShowSlide(slide);
            }
        }
    }

    private void ShowSlide(int slide)
    {
        if (message is null || picture is null)
        {
            return;
        }

        // Every other slide is a skin, the rest the tracks.
        if (slide % 2 == 0 && _skins.Count > 0)
        {
            var skin = _skins[(slide / 2) % _skins.Count];
            message.Text = $"New look: {skin.name} \u00B7 {NumberText.Of(skin.cost)} coins in the skin shop";
            picture.Picture = skin.icon;
            picture.Color = skin.Color;
        }
        else
        {
            message.Text = "Six tracks, one button: hold to run, let go to stop!";
            picture.Picture = GameIcons.Load(World, GameIcons.Flag);
            picture.Color = Color.White;
        }
    }
}
