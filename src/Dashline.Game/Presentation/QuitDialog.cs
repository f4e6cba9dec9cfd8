using System.Numerics;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// Asks before the game closes: "Quit Dashline?" with Quit and Stay over a dimmed screen, Stay selected. Quit asks the
/// program to end; Stay (or Esc, B: the screen that opened it closes it) goes back.
/// </summary>
public sealed class QuitDialog : Component
{
    /// <summary>The Quit button's object name.</summary>
    public const string QuitButton = "Quit Game";

    /// <summary>The Stay button's object name.</summary>
    public const string StayButton = "Stay";

    /// <summary>Ends the program.</summary>
    public UiButton? quit;

    /// <summary>Goes back.</summary>
    public UiButton? stay;

    /// <summary>True while the question is shown.</summary>
    public bool IsOpen => Object.ActiveSelf;

    /// <summary>Builds the dialog (hidden) on its own canvas and returns it.</summary>
    public static QuitDialog Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        QuitDialog? dialog = null;
        world.CreateObject("Quit Dialog", o =>
        {
            var canvas = o.AddComponent<Canvas>();
            canvas.SortOrder = 80;
            o.AddComponent<UiRect>().Stretch();
            var dim = o.AddComponent<UiImage>();
            dim.Color = new Color(0.03f, 0.04f, 0.1f, 0.6f);
            dim.RaycastTarget = true;
            var card = MenuUi.Card(world, o.Transform, "Card");
            card.GetComponent<UiRect>()!.SetPoint(new Vector2(0.5f, 0.5f), new Vector2(820f, 420f));
            var title = MenuUi.Label(world, card.Transform, "Question", "Quit Dashline?", 80f, Color.White, outline: 4f);
            title.GetComponent<UiRect>()!.Set(new Vector2(0f, 0.55f), Vector2.One, new Vector2(20f, 0f), new Vector2(-20f, -30f));
            var d = o.AddComponent<QuitDialog>();
            d.quit = MenuUi.Button(world, card.Transform, QuitButton, "Quit", MenuUi.Coral, new Vector2(300f, 110f), new Vector2(0.5f, 0.28f), new Vector2(-170f, 0f), 52f);
            d.stay = MenuUi.Button(world, card.Transform, StayButton, "Stay", MenuUi.Go, new Vector2(300f, 110f), new Vector2(0.5f, 0.28f), new Vector2(170f, 0f), 52f);
            canvas.FirstSelected = d.stay;
            dialog = d;
            o.SetActive(false);
        });
        return dialog!;
    }

    /// <summary>Shows the question with Stay selected (the selection shown when <paramref name="byKey"/>).</summary>
    public void Open(bool byKey)
    {
        Object.SetActive(true);
        var ui = UiSystem.Of(World);
        if (byKey)
        {
            ui.SelectAndShow(stay);
        }
        else
        {
            ui.Select(stay);
        }
    }

    /// <summary>Hides the question.</summary>
    public void Close() => Object.SetActive(false);

    /// <inheritdoc />
    protected override void Awake()
    {
        if (quit is not null)
        {
            quit.Clicked += World.RequestQuit;
        }

        if (stay is not null)
        {
            stay.Clicked += Close;
        }
    }
}
