using System.Text.Json;
using Dashline.Engine.Scenes;

namespace Multiplayer.Networking;

/// <summary>The online run's part of the quit report; written only when the run has a <see cref="NetworkClient"/>.</summary>
public static class OnlineReport
{
    /// <summary>
    /// Writes the property "online" when <paramref name="world"/> holds a client: its "state", its "id", the number
    /// of "players" in its table and, for every other player, "id", "x" and "y" where that player's object stands
    /// (rounded to 3 decimals).
    /// </summary>
    public static void Write(World world, Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(writer);
        var client = world.FindObjectOfType<NetworkClient>(includeInactive: true);
        if (client is null)
        {
            return;
        }

        writer.WritePropertyName("online");
        writer.WriteStartObject();
        writer.WriteString("state", client.State.ToString());
        writer.WriteString("id", NetworkClient.ClientId);
        writer.WriteNumber("players", client.serverObjects.Count);
        writer.WritePropertyName("remotes");
        writer.WriteStartArray();
        foreach (var (id, identity) in client.serverObjects)
        {
            if (identity.GetIsControlling() || identity.IsDestroyed)
            {
                continue;
            }

            var p = identity.Transform.Position;
            writer.WriteStartObject();
            writer.WriteString("id", id);
            writer.WriteNumber("x", Math.Round(p.X, 3));
            writer.WriteNumber("y", Math.Round(p.Y, 3));
            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
