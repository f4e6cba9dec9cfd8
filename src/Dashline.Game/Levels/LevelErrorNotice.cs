using System.Numerics;
using System.Text;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.Text;
using Dashline.Engine.UI;
using Dashline.Game.Content;

namespace Dashline.Game.Levels;

/// <summary>What a level scene shows when its file could not be used: the problem, in words, on a panel.</summary>
public static class LevelErrorNotice
{
    /// <summary>The most problems the notice lists, one per line; the log holds the longer list.</summary>
    public const int MaxShownProblems = 8;

    /// <summary>The most characters of one problem's line; the panel shows about that many at its text size.</summary>
    public const int MaxLineLength = 72;

    /// <summary>
    /// The notice's text for <paramref name="error"/>: the file's name, then its first <see cref="MaxShownProblems"/>
    /// problems, each on a line of its own cut to <see cref="MaxLineLength"/> characters, then how many more.
    /// </summary>
    public static string Describe(LevelFormatException error)
    {
        ArgumentNullException.ThrowIfNull(error);
        var sb = new StringBuilder();
        sb.Append(TextCut.Shorten(error.SourceName, MaxLineLength)).Append(':');
        int shown = Math.Min(error.Problems.Count, MaxShownProblems);
        for (int i = 0; i < shown; i++)
        {
            sb.Append('\n').Append(TextCut.Shorten(error.Problems[i], MaxLineLength));
        }

        if (error.MoreProblems(shown) is { } more)
        {
            sb.Append('\n').Append(more).Append(" (see the log)");
        }

        return sb.ToString();
    }

    /// <summary>Creates the notice ("Level Error": a canvas with a panel and the text of <paramref name="message"/>).</summary>
    public static SceneObject Show(World world, string message)
    {
        ArgumentNullException.ThrowIfNull(world);
        var notice = world.CreateObject("Level Error");
        notice.AddComponent<Canvas>().SortOrder = 100;
        var panel = world.CreateObject("Panel", notice.Transform);
        panel.AddComponent<UiRect>().SetPoint(new Vector2(0.5f, 0.5f), new Vector2(1500f, 700f));
        var image = panel.AddComponent<UiImage>();
        image.Color = new Color(0.16f, 0.17f, 0.24f, 0.94f);
        image.CornerRadius = 28f;

        var title = world.CreateObject("Title", panel.Transform);
        title.AddComponent<UiRect>().Set(new Vector2(0f, 0.8f), new Vector2(1f, 1f), new Vector2(40f, 0f), new Vector2(-40f, -20f));
        var titleText = title.AddComponent<UiText>();
        titleText.Text = "This level could not be loaded";
        titleText.FontSize = 64f;
        titleText.Bold = true;
        titleText.Color = new Color(1f, 0.78f, 0.35f);

        var body = world.CreateObject("Message", panel.Transform);
        body.AddComponent<UiRect>().Set(Vector2.Zero, new Vector2(1f, 0.8f), new Vector2(48f, 36f), new Vector2(-48f, 0f));
        var bodyText = body.AddComponent<UiText>();
        bodyText.Text = message;
        bodyText.FontSize = 30f;
        bodyText.Color = Color.White;
        return notice;
    }
}
