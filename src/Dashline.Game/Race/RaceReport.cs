using System.Text.Json;
using Dashline.Engine.Scenes;

/// <summary>The race's part of the quit report: one entry per runner of the live level.</summary>
public static class RaceReport
{
    /// <summary>
    /// Writes the property "runners": an array with, for every runner still on the track and then every finished
    /// one (in finishing order), its "name", "tag", "distance", "normalizedPosition", "falls" and "finished".
    /// Numbers are rounded to 3 decimals so a run reproduces the same text. Without a live level the array is empty.
    /// </summary>
    public static void WriteRunners(World world, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WritePropertyName("runners");
        writer.WriteStartArray();
        if (GameManager.instance is { } gm && gm.World == world)
        {
            for (int i = 0; i < gm.players.Count; i++)
            {
                WriteRunner(writer, gm.players[i], finished: false);
            }

            for (int i = 0; i < gm.finishedPlayers.Count; i++)
            {
                WriteRunner(writer, gm.finishedPlayers[i], finished: true);
            }
        }

        writer.WriteEndArray();
    }

    private static void WriteRunner(Utf8JsonWriter writer, SceneObject runner, bool finished)
    {
        var movement = runner.IsDestroyed ? null : runner.GetComponent<CharacterController>();
        writer.WriteStartObject();
        writer.WriteString("name", runner.Name);
        writer.WriteString("tag", runner.Tag);
        writer.WriteNumber("distance", Round(movement?.distanceTravelled ?? 0f));
        writer.WriteNumber("normalizedPosition", Round(movement?.GetCurrentPosNormilized() ?? 0f));
        writer.WriteNumber("falls", movement?.falls ?? 0);
        writer.WriteBoolean("finished", finished);
        writer.WriteEndObject();
    }

    private static double Round(float value) => float.IsFinite(value) ? Math.Round(value, 3) : 0.0;
}
