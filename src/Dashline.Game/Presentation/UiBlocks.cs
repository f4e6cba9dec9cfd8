using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The building blocks of the game's dialogs and lobby: rounded panels, bold texts, pictures, buttons with a label and
/// text fields, each a scene object under a parent, placed afterwards through its <see cref="UiRect"/>.
/// </summary>
internal static class UiBlocks
{
    /// <summary>The colour of most texts on a dark panel.</summary>
    public static readonly Color Ink = new(0.96f, 0.97f, 1f);

    /// <summary>A dark panel, the colour of the game-over card.</summary>
    public static readonly Color Plate = new(0.1f, 0.12f, 0.24f, 0.93f);

    /// <summary>The colour of coin numbers.</summary>
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>A button that goes on.</summary>
    public static readonly Color Go = new(0.3f, 0.78f, 0.45f);

    /// <summary>A button that goes back.</summary>
    public static readonly Color Quiet = new(0.42f, 0.46f, 0.6f);

    public static UiImage Panel(World world, Transform parent, string name, Color color, float radius)
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<UiRect>();
        var image = obj.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    public static UiText Text(World world, Transform parent, string name, float size, Color color, string text = "")
    {
        var obj = world.CreateObject(name, parent);
        obj.AddComponent<UiRect>().Stretch();
        var label = obj.AddComponent<UiText>();
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        label.Text = text;
        return label;
    }

    public static UiImage Picture(World world, Transform parent, string name, string icon)
    {
        var image = Panel(world, parent, name, Color.White, 0f);
        image.Picture = GameIcons.Load(world, icon);
        image.PreserveAspect = true;
        return image;
    }

    public static UiButton Button(World world, Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var face = Panel(world, parent, name, color, size.Y / 2f);
        face.RaycastTarget = true;
        face.BorderWidth = 3f;
        face.BorderColor = new Color(1f, 1f, 1f, 0.45f);
        face.GetComponent<UiRect>()!.SetPoint(anchor, size, null, position);
        var text = Text(world, face.Object.Transform, "Label", size.Y * 0.45f, Color.White, label);
        text.OutlineWidth = 2f;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.3f);
        var button = face.Object.AddComponent<UiButton>();
        button.PressedScale = 0.94f;
        button.HoverScale = 1.03f;
        return button;
    }

    public static UiTextInput Field(World world, Transform parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var back = Panel(world, parent, name, new Color(0.97f, 0.97f, 1f), 16f);
        back.RaycastTarget = true;
        back.BorderWidth = 3f;
        back.BorderColor = new Color(0.45f, 0.55f, 0.95f, 0.6f);
        back.GetComponent<UiRect>()!.SetPoint(anchor, size, null, position);
        var field = back.Object.AddComponent<UiTextInput>();
        field.Placeholder = placeholder;
        field.FontSize = size.Y * 0.5f;
        return field;
    }
}
