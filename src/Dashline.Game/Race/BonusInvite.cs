using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// How the player reaches the bonus level: every level-up earns one visit ("bonusEarned" = 1, stored with the
/// progress), and the next Continue after a race (the result screen's button or Enter) leads into the bonus level
/// instead of a random race. The visit is used up when the bonus level's race manager starts, so a run quit on the
/// way keeps it; a build without a bonus scene simply races on.
/// </summary>
public static class BonusInvite
{
    /// <summary>True when a level-up has earned a visit to the bonus level that has not been made yet.</summary>
    public static bool Earned(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Prefs.ReadInt(PreferenceKeys.BonusEarned, 0, world.Log) == 1;
    }

    /// <summary>Records that a level-up earned a visit (the caller flushes with the progress).</summary>
    public static void Earn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Prefs.SetInt(PreferenceKeys.BonusEarned, 1);
    }

    /// <summary>Uses an earned visit up; called as the bonus level starts.</summary>
    public static void Redeem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Earned(world))
        {
            world.Prefs.SetInt(PreferenceKeys.BonusEarned, 0);
            world.Prefs.Flush();
        }
    }

    /// <summary>The build index of the first bonus scene, or -1 when the build has none.</summary>
    public static int BonusSceneIndex(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return GameScenes.RangeOf(world.Scenes, GameScenes.BonusPrefix).first;
    }

    /// <summary>
    /// Continue after a race through <paramref name="loader"/>: into the bonus level when a visit is earned (and this
    /// is not the bonus level already), otherwise a random race.
    /// </summary>
    public static void Continue(World world, LevelLoader loader)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(loader);
        int bonus = BonusSceneIndex(world);
        if (bonus >= 0 && bonus != world.ActiveSceneIndex && Earned(world))
        {
            world.Log.Info("Continue: a level-up earned the bonus level.");
            loader.LoadLevel(bonus);
            return;
        }

        loader.LoadGame();
    }
}
