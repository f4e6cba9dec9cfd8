using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The offline panel's look: a rounded banner at the top of the screen ("No connection") that drops in and fades in
/// each time it is shown. Runs on real time.
/// </summary>
public sealed class OfflinePanel : Component
{
    private const float InSeconds = 0.35f;

    /// <summary>The banner that moves.</summary>
    public UiRect? banner;

    private float _shown;

    /// <summary>Builds the panel (on its own canvas, inactive) under <paramref name="parent"/> and returns its object.</summary>
    public static SceneObject Create(World world, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneObject? panel = null;
        world.CreateObject("Offline Panel", o =>
        {
            panel = o;
            o.AddComponent<Canvas>().SortOrder = 900;
            o.AddComponent<UiRect>().Stretch();
            var card = MenuUi.Panel(world, o.Transform, "Banner", Color.FromBytes(232, 64, 58, 240), 36f, blocks: true);
            card.BorderWidth = 4f;
            card.BorderColor = new Color(1f, 1f, 1f, 0.4f);
            var rect = card.GetComponent<UiRect>()!;
            rect.SetPoint(new Vector2(0.5f, 1f), new Vector2(1040f, 150f), new Vector2(0.5f, 1f), new Vector2(0f, -150f));
            var title = MenuUi.Label(world, card.Transform, "Title", "No connection", 56f, Color.White, outline: 3f);
            title.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.5f), Vector2.One, new Vector2(30f, -6f), new Vector2(-30f, -10f));
            var line = MenuUi.Label(world, card.Transform, "Line", "Races need the internet. Check your connection.", 34f, new Color(1f, 1f, 1f, 0.9f));
            line.GetComponent<UiRect>()!.Set(Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(30f, 14f), new Vector2(-30f, 6f));
            o.AddComponent<OfflinePanel>().banner = rect;
            o.SetActive(false);
        }, parent);
        return panel!;
    }

    /// <inheritdoc />
    protected override void OnEnable() => _shown = 0f;

    /// <inheritdoc />
    protected override void Update()
    {
        if (banner is null)
        {
            return;
        }

        _shown = Math.Min(1f, _shown + (Time.UnscaledDeltaTime / InSeconds));
        float k = Ease.Evaluate(EaseType.OutBack, _shown);
        banner.Alpha = Math.Clamp(_shown * 2f, 0f, 1f);
        banner.AnchoredPosition = new Vector2(0f, -40f + (60f * (1f - k)));
    }
}
