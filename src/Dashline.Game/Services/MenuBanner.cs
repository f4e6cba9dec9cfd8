using Dashline.Engine.Scenes;

/// <summary>The menu's banner advert: asked for and shown when the menu starts, destroyed when the menu goes.</summary>
public sealed class MenuBanner : Component
{
    /// <inheritdoc />
    protected override void Start()
    {
        if (ServicesManager.instance is { } services)
        {
            services.InitializeBannerAdmob();
            services.ShowBannerAdmob();
        }
    }

    /// <inheritdoc />
    protected override void OnDestroy() => ServicesManager.instance?.DestroyBannerAdmob();
}
