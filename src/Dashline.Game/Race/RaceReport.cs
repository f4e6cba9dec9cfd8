using System.Runtime.CompilerServices;
using System.Text.Json;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>The race's part of the quit report: the player's result and saved progress, then one entry per runner.</summary>
public static class RaceReport
{
    private static readonly ConditionalWeakTable<World, StrongBox<int>> s_coinsBefore = new();

    /// <summary>Remembers the stored balance at the start of the run (before the first scene loads), for "coinsBefore".</summary>
    public static void Begin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        s_coinsBefore.AddOrUpdate(world, new StrongBox<int>(ReadGold(world)));
    }

    /// <summary>
    /// Writes the race's fields: "playerPlace" (the player's 1-based place once the race has ended, else null),
    /// "playerWon", "coinsBefore" and "coinsAfter" (the stored balance at the start of the run and now), "level" and
    /// "levelsCompleted" (stored now), in a bonus level "bonusRunners" (the crowd's size), "bonusLeft" (runners still
    /// standing) and "bonusPayout" (the coins the level paid, null until it ended), then "runners"
    /// (<see cref="WriteRunners"/>).
    /// </summary>
    public static void Write(World world, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(writer);
        var gm = GameManager.instance is { } live && live.World == world ? live : null;
        if (gm is { IsOver: true, PlayerPlace: > 0 })
        {
            writer.WriteNumber("playerPlace", gm.PlayerPlace);
        }
        else
        {
            writer.WriteNull("playerPlace");
        }

        writer.WriteBoolean("playerWon", gm?.playerWon ?? false);
        int after = ReadGold(world);
        writer.WriteNumber("coinsBefore", s_coinsBefore.TryGetValue(world, out var before) ? before.Value : after);
        writer.WriteNumber("coinsAfter", after);
        writer.WriteNumber("level", PlayerLevel.Read(world.Prefs, world.Log));
        writer.WriteNumber("levelsCompleted", world.Prefs.ReadInt(PreferenceKeys.LevelsCompleted, 0, world.Log));
        if (gm is { levelType: GameManager.LevelType.Bonus })
        {
            WriteBonus(gm, writer);
        }

        WriteRunners(world, writer);
    }

    /// <summary>
    /// Writes the property "runners": an array with, for every runner still on the track and then every one that
    /// crossed the finish (in finishing order), its "name", "tag", "skin" (the skin record's name, or null),
    /// "distance", "normalizedPosition", "falls" and "finished". The runner ranked last when a race ends never crossed:
    /// it is listed once, among those on the track. Numbers are rounded to 3 decimals so a run reproduces the same
    /// text. In a bonus level the array lists every runner of the crowd in creation order ("finished" for the one whose
    /// arrival ended it). Without a live level the array is empty.
    /// </summary>
    public static void WriteRunners(World world, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyName("runners");
        writer.WriteStartArray();
        if (GameManager.instance is { levelType: GameManager.LevelType.Bonus } bonus && bonus.World == world)
        {
            // A bonus level's field is its crowd: every runner it made, in creation order.
            if (BonusCharacterController.instance is { } crowd && crowd.World == world)
            {
                for (int i = 0; i < crowd.AllCharacters.Count; i++)
                {
                    var runner = crowd.AllCharacters[i].Object;
                    WriteRunner(writer, runner, finished: bonus.finishedPlayers.Contains(runner));
                }
            }
        }
        else if (GameManager.instance is { } gm && gm.World == world)
        {
            for (int i = 0; i < gm.players.Count; i++)
            {
                WriteRunner(writer, gm.players[i], finished: false);
            }

            for (int i = 0; i < gm.finishedPlayers.Count; i++)
            {
                if (!gm.players.Contains(gm.finishedPlayers[i]))
                {
                    WriteRunner(writer, gm.finishedPlayers[i], finished: true);
                }
            }
        }

        writer.WriteEndArray();
    }

    private static void WriteBonus(GameManager gm, Utf8JsonWriter writer)
    {
        var crowd = BonusCharacterController.instance is { } live && live.World == gm.World ? live : null;
        writer.WriteNumber("bonusRunners", crowd?.AllCharacters.Count ?? 0);
        writer.WriteNumber("bonusLeft", crowd?.bonusCharacters.Count ?? 0);
        if (gm.BonusPayout is int paid)
        {
            writer.WriteNumber("bonusPayout", paid);
        }
        else
        {
            writer.WriteNull("bonusPayout");
        }
    }

    private static void WriteRunner(Utf8JsonWriter writer, SceneObject runner, bool finished)
    {
        var movement = runner.IsDestroyed ? null : runner.GetComponent<CharacterController>();
        writer.WriteStartObject();
        writer.WriteString("name", runner.Name);
        writer.WriteString("tag", runner.Tag);
        var skin = runner.IsDestroyed ? null : runner.GetComponent<CharacterSkin>()?.skin;
        if (skin is null)
        {
            writer.WriteNull("skin");
        }
        else
        {
            writer.WriteString("skin", skin.name);
        }

        writer.WriteNumber("distance", Round(movement?.distanceTravelled ?? 0f));
        writer.WriteNumber("normalizedPosition", Round(movement?.GetCurrentPosNormilized() ?? 0f));
        writer.WriteNumber("falls", movement?.falls ?? 0);
        writer.WriteBoolean("finished", finished);
        writer.WriteEndObject();
    }

    private static int ReadGold(World world) => world.Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, world.Log);

    private static double Round(float value) => float.IsFinite(value) ? Math.Round(value, 3) : 0.0;
}
