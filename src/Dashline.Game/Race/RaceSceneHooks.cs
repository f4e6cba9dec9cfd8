using Dashline.Engine.Scenes;

/// <summary>
/// Adds what every level scene gets besides its own data, once the scene has loaded: the transition screen with the
/// scene's <see cref="LevelLoader"/>, the player's records (<see cref="RaceRecorder"/>), the start countdown on screen,
/// the keys and line offered when the game is over (<see cref="RaceEndPrompt"/>), the pause menu with its settings
/// screen (<see cref="PauseMenu"/>) and, with the --autoplay option, the bot that plays the hold control. A scene
/// without a <see cref="GameManager"/> (the menus) gets nothing; a scene
/// that already brings one of them keeps its own.
/// </summary>
public static class RaceSceneHooks
{
    /// <summary>Hooks <paramref name="world"/>'s scene loads; call once from the game's configuration.</summary>
    public static void Install(World world, bool autoplay)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.SceneLoaded += autoplay ? AddRaceExtrasWithBot : AddRaceExtras;
    }

    /// <summary>Adds the countdown, the race end prompt (and the bot when <paramref name="autoplay"/>) to the loaded level scene of <paramref name="world"/>.</summary>
    public static void AddTo(World world, bool autoplay)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (GameManager.instance is null)
        {
            return;
        }

        if (world.FindObjectOfType<LevelLoader>(includeInactive: true) is null)
        {
            SceneTransition.Create(world);
        }

        if (world.FindObjectOfType<RaceRecorder>(includeInactive: true) is null)
        {
            world.CreateObject("Race Records").AddComponent<RaceRecorder>();
        }

        if (world.FindObjectOfType<Countdown>(includeInactive: true) is null)
        {
            Countdown.Create(world);
        }

        if (world.FindObjectOfType<RaceEndPrompt>(includeInactive: true) is null)
        {
            // The race HUD's game-over panel carries the line itself; the prompt then only listens for the keys.
            RaceEndPrompt.Create(world).panel = world.FindObjectOfType<GameOverPanel>(includeInactive: true);
        }

        if (world.FindObjectOfType<PauseMenu>(includeInactive: true) is null)
        {
            PauseMenu.Create(world);
        }

        if (autoplay && world.FindObjectOfType<AutoplayBot>(includeInactive: true) is null)
        {
            world.CreateObject("Autoplay", static o => o.AddComponent<AutoplayBot>());
        }
    }

    private static void AddRaceExtras(World world) => AddTo(world, autoplay: false);

    private static void AddRaceExtrasWithBot(World world) => AddTo(world, autoplay: true);
}
