using System.Globalization;

namespace Dashline.Game.Shared;

/// <summary>The keys of the saved values the game reads today; each site reads with its own default.</summary>
public static class PreferenceKeys
{
    /// <summary>Int: the market id of the character the player races with.</summary>
    public const string SelectedCharacter = "selectedCharacter";

    /// <summary>Int: the dance the player's runner dances at the finish.</summary>
    public const string SelectedDance = "selectedDance";

    /// <summary>String: the game server's address for the online run ("http://127.0.0.1:3000" when unset).</summary>
    public const string NetworkServer = "network.server";

    /// <summary>String: the player's name, shown on their runner.</summary>
    public const string PlayerName = "playerName";

    /// <summary>String: the name of the AI runner spawned for path <paramref name="k"/> ("Enemy1Name", "Enemy2Name"...).</summary>
    public static string EnemyName(int k) => "Enemy" + k.ToString(CultureInfo.InvariantCulture) + "Name";
}
