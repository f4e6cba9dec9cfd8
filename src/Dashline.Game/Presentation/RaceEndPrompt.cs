using System.Numerics;
using Dashline.Engine.Input;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The keys of a level and the line that offers them once the game is over: <see cref="Delay"/> seconds after
/// <see cref="GameManager.OnGameOver"/> (long enough to see the runners dance under the "Win" camera) a rounded
/// panel with "Press Enter to race on · Esc for the menu" slides up and fades in at the bottom of the screen. From
/// then on Enter starts the next race: a random one through the scene's <see cref="LevelLoader"/> (the result
/// screen's Continue; the bonus level once after a level-up), or the same level again in a scene without one. Esc leaves for the menu at any moment of a
/// level (the result screen's Menu), or quits the program in a build without a menu. Lives on its own canvas above
/// the level's other UI. In a level whose game-over panel carries the keys (<see cref="panel"/>), the prompt shows no
/// line of its own and takes Enter only once that panel has opened, which is after the race's reward has been
/// stored. While a full-screen card pauses the game (an advert), the keys belong to the card; in a level with a
/// <see cref="PauseMenu"/>, Esc during the race pauses instead.
/// </summary>
public sealed class RaceEndPrompt : Component
{
    /// <summary>The line shown after the game is over.</summary>
    public const string Message = "Press Enter to race on \u00B7 Esc for the menu";

    /// <summary>Seconds between the end of the game and the line appearing.</summary>
    public const float Delay = 1.5f;

    private const float SlideSeconds = 0.45f;
    private const float SlideDistance = 60f;
    private static readonly Vector2 s_restingPosition = new(0f, 70f);

    /// <summary>The panel that slides in.</summary>
    public UiRect? rect;

    /// <summary>The level's game-over panel, which then carries the line; null: the prompt shows its own.</summary>
    public GameOverPanel? panel;

    private float _sinceGameOver = -1f;
    private bool _reloading;

    /// <summary>True once the game is over and the line has begun to appear (Enter reloads from then on).</summary>
    public bool Showing => _sinceGameOver >= Delay && (panel is null || panel.IsOpen);

    /// <summary>Creates the prompt's canvas and panel, hidden until the game is over, and returns the prompt.</summary>
    public static RaceEndPrompt Create(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RaceEndPrompt? prompt = null;
        world.CreateObject("Race End Canvas", canvasObject =>
        {
            canvasObject.AddComponent<Canvas>().SortOrder = 40;
            var panel = MenuUi.Panel(world, canvasObject.Transform, "Race End Prompt", new Color(0.12f, 0.14f, 0.24f, 0.72f), 26f).Object;
            var r = panel.GetComponent<UiRect>()!;
            r.SetPoint(new Vector2(0.5f, 0f), new Vector2(1060f, 84f), new Vector2(0.5f, 0f), s_restingPosition);
            r.Alpha = 0f;

            var text = MenuUi.Label(world, panel.Transform, "Message", Message, 38f, Color.White, outline: 2f);
            text.GetComponent<UiRect>()!.Stretch(12f);

            prompt = panel.AddComponent<RaceEndPrompt>();
            prompt.rect = r;
        });
        return prompt!;
    }

    /// <inheritdoc />
    protected override void OnEnable() => GameManager.OnGameOver += GameOver;

    /// <inheritdoc />
    protected override void OnDisable() => GameManager.OnGameOver -= GameOver;

    /// <inheritdoc />
    protected override void Update()
    {
        var input = World.Input;
        if (World.IsPaused)
        {
            return;
        }

        // During the race Esc pauses (the pause menu has it); once the game is over it leaves for the menu.
        if (input.IsActionPressed(InputAction.Cancel) && !_reloading && (_sinceGameOver >= 0f || World.FindObjectOfType<PauseMenu>() is null))
        {
            LeaveForMenu();
            return;
        }

        if (_sinceGameOver < 0f || rect is null)
        {
            return;
        }

        _sinceGameOver += Time.DeltaTime;
        if (!Showing)
        {
            return;
        }

        // Enter on a button the keyboard selected is that button's; otherwise it is Continue.
        if (input.IsActionPressed(InputAction.Submit) && !_reloading && World.ActiveSceneIndex >= 0 && !UiSystem.Of(World).SubmitHandled)
        {
            // Once: a second press before the load must not ask for another.
            _reloading = true;
            if (LevelLoader.instance is { } loader)
            {
                BonusInvite.Continue(World, loader);
            }
            else
            {
                World.LoadScene(World.ActiveSceneIndex);
            }
        }

        float t = Ease.Evaluate(EaseType.OutCubic, Math.Clamp((_sinceGameOver - Delay) / SlideSeconds, 0f, 1f));
        rect.Alpha = panel is null ? t : 0f;
        rect.AnchoredPosition = s_restingPosition - new Vector2(0f, SlideDistance * (1f - t));
    }

    private void LeaveForMenu()
    {
        bool hasMenu = World.Scenes.Count > GameScenes.MenuIndex && World.Scenes.Entries[GameScenes.MenuIndex].Name == GameScenes.Menu;
        if (hasMenu && LevelLoader.instance is { } loader)
        {
            _reloading = true;
            loader.LoadLevel(GameScenes.MenuIndex);
        }
        else if (hasMenu)
        {
            _reloading = true;
            World.LoadScene(GameScenes.MenuIndex);
        }
        else
        {
            World.RequestQuit();
        }
    }

    private void GameOver()
    {
        if (_sinceGameOver < 0f)
        {
            _sinceGameOver = 0f;
        }
    }
}
