using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// Builds the menus' UI pieces in one look: rounded panels, big bold labels with a soft outline, chunky buttons that
/// squash and click, pictures from the assets. Positions are in the canvas's reference pixels (1920 × 1080). Every
/// piece is created under a parent; call inside a scene build (or any construction).
/// </summary>
public static class MenuUi
{
    /// <summary>The deep blue of the panels.</summary>
    public static readonly Color Plate = new(0.1f, 0.12f, 0.24f, 0.95f);

    /// <summary>The thin light rim of the panels.</summary>
    public static readonly Color Rim = new(1f, 1f, 1f, 0.22f);

    /// <summary>Gold: coins, the first place, the main button's text.</summary>
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>The main button: a fresh green.</summary>
    public static readonly Color Go = Color.FromBytes(46, 204, 113);

    /// <summary>A second button: a bright blue.</summary>
    public static readonly Color Sky = Color.FromBytes(72, 149, 239);

    /// <summary>A quiet button: slate.</summary>
    public static readonly Color Slate = Color.FromBytes(94, 104, 140);

    /// <summary>A warm button: coral.</summary>
    public static readonly Color Coral = Color.FromBytes(255, 107, 107);

    /// <summary>A button for rewards: orange.</summary>
    public static readonly Color Orange = Color.FromBytes(255, 159, 67);

    /// <summary>A canvas drawn at <paramref name="sortOrder"/> (later ones on top).</summary>
    public static SceneObject Canvas(World world, string name, int sortOrder, Transform? parent = null)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    /// <summary>An empty layout rectangle (a group to place children in).</summary>
    public static UiRect Group(World world, Transform parent, string name)
    {
        var o = world.CreateObject(name, parent);
        return o.AddComponent<UiRect>();
    }

    /// <summary>A flat rounded panel that lets the pointer through unless <paramref name="blocks"/>.</summary>
    public static UiImage Panel(World world, Transform parent, string name, Color color, float radius, bool blocks = false)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UiRect>();
        var image = o.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = blocks;
        return image;
    }

    /// <summary>The menus' card: a deep blue rounded panel with a light rim.</summary>
    public static UiImage Card(World world, Transform parent, string name, float radius = 44f)
    {
        var image = Panel(world, parent, name, Plate, radius, blocks: true);
        image.BorderWidth = 4f;
        image.BorderColor = Rim;
        return image;
    }

    /// <summary>A bold label filling its parent (place it with its <see cref="UiRect"/>).</summary>
    public static UiText Label(World world, Transform parent, string name, string text, float size, Color color, float outline = 0f)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        var label = o.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        if (outline > 0f)
        {
            label.OutlineWidth = outline;
            label.OutlineColor = new Color(0f, 0f, 0f, 0.35f);
        }

        return label;
    }

    /// <summary>A picture from the assets, kept in proportion; a missing one draws nothing.</summary>
    public static UiImage Picture(World world, Transform parent, string name, string picture, Color tint)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UiRect>();
        var image = o.AddComponent<UiImage>();
        image.Picture = GameIcons.Load(world, picture);
        image.Color = image.Picture is null ? Color.Clear : tint;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// A chunky button named <paramref name="name"/> (the name scripts click it by): a rounded face with a darker
    /// rim and a shine, a centred label and the click sound; <paramref name="size"/> in reference pixels, placed with
    /// <see cref="UiRect.SetPoint"/> at <paramref name="anchor"/> + <paramref name="position"/>.
    /// </summary>
    public static UiButton Button(World world, Transform parent, string name, string label, Color color, Vector2 size, Vector2 anchor, Vector2 position, float fontSize = 52f)
    {
        var o = world.CreateObject(name, parent);
        o.AddComponent<UiRect>().SetPoint(anchor, size, null, position);
        float radius = MathF.Min(34f, size.Y * 0.42f);
        var face = o.AddComponent<UiImage>();
        face.Color = color;
        face.CornerRadius = radius;
        face.BorderWidth = 5f;
        face.BorderColor = color.Scaled(0.72f);

        // A soft shine over the upper half of the face.
        var shine = Panel(world, o.Transform, "Shine", new Color(1f, 1f, 1f, 0.16f), radius - 6f);
        shine.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.5f), Vector2.One, new Vector2(8f, 0f), new Vector2(-8f, -7f));
        var text = Label(world, o.Transform, "Label", label, fontSize, Color.White, outline: 3f);
        text.GetComponent<UiRect>()!.Stretch(10f);

        var button = o.AddComponent<UiButton>();
        button.ClickSound = GameAudio.Click;
        button.ClickMixerGroup = GameAudio.Effects;
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static UiText? LabelOf(UiButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        for (int i = 0; i < button.Transform.ChildCount; i++)
        {
            if (button.Transform.GetChild(i).Object.GetComponent<UiText>() is { } text)
            {
                return text;
            }
        }

        return null;
    }
}
