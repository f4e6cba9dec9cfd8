using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

namespace Dashline.Game.Levels;

/// <summary>What a level scene shows when its file could not be used: the problem, in words, on a panel.</summary>
public static class LevelErrorNotice
{
    /// <summary>Creates the notice ("Level Error": a canvas with a panel and the text of <paramref name="message"/>).</summary>
    public static SceneObject Show(World world, string message)
    {
        ArgumentNullException.ThrowIfNull(world);
        var notice = world.CreateObject("Level Error");
        notice.AddComponent<Canvas>().SortOrder = 100;
        var panel = world.CreateObject("Panel", notice.Transform);
        panel.AddComponent<UiRect>().SetPoint(new Vector2(0.5f, 0.5f), new Vector2(1500f, 520f));
        var image = panel.AddComponent<UiImage>();
        image.Color = new Color(0.16f, 0.17f, 0.24f, 0.94f);
        image.CornerRadius = 28f;

        var title = world.CreateObject("Title", panel.Transform);
        title.AddComponent<UiRect>().Set(new Vector2(0f, 0.72f), new Vector2(1f, 1f), new Vector2(40f, 0f), new Vector2(-40f, -20f));
        var titleText = title.AddComponent<UiText>();
        titleText.Text = "This level could not be loaded";
        titleText.FontSize = 64f;
        titleText.Bold = true;
        titleText.Color = new Color(1f, 0.78f, 0.35f);

        var body = world.CreateObject("Message", panel.Transform);
        body.AddComponent<UiRect>().Set(Vector2.Zero, new Vector2(1f, 0.72f), new Vector2(48f, 36f), new Vector2(-48f, 0f));
        var bodyText = body.AddComponent<UiText>();
        bodyText.Text = message;
        bodyText.FontSize = 34f;
        bodyText.Color = Color.White;
        return notice;
    }
}
