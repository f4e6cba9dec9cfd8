using System.Globalization;

namespace Dashline.Game.Economy;

/// <summary>
/// Every preference key the game stores, with its meaning. Keys are case-sensitive and written exactly as here.
/// Each reading site passes its own default (they differ on purpose: a new install's market sees 0 coins while the
/// counter shows 150); the defaults live at the sites, not here.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>int: the player's coin balance (150 on a new install, by the reads' default).</summary>
    public const string Gold = "gold";

    /// <summary>int: the player's level.</summary>
    public const string PlayerLevel = "playerLevel";

    /// <summary>int: races won within the current level.</summary>
    public const string LevelsCompleted = "levelsCompleted";

    /// <summary>int: 1 once a level-up has earned a visit to the bonus level that has not been made yet.</summary>
    public const string BonusEarned = "bonusEarned";

    /// <summary>int: 1 suppresses the interstitial advert; nothing in the game writes it.</summary>
    public const string NoAds = "noAds";

    /// <summary>int: index of the last chosen owned skin in the skin list; the player's runner wears it.</summary>
    public const string SelectedSkin = "selectedSkin";

    /// <summary>Suffix after a skin record's name: int, 1 once that skin was bought.</summary>
    public const string SkinStateSuffix = "State";

    /// <summary>string: asset name of the last chosen owned skin; nothing reads it.</summary>
    public const string SkinSelected = "Skin Selected";

    /// <summary>Prefix before a market item's id: int, 1 once that dance or character was bought.</summary>
    public const string MarketItemPrefix = "marketItem";

    /// <summary>int: market id of the chosen dance (also its "AnimationType" value).</summary>
    public const string SelectedDance = "selectedDance";

    /// <summary>int: market id of the chosen playable character.</summary>
    public const string SelectedCharacter = "selectedCharacter";

    /// <summary>string: the Facebook user id after a login; empty means not logged in.</summary>
    public const string FacebookUserId = "FacebookUserId";

    /// <summary>string: the player's first and last name from Facebook.</summary>
    public const string FacebookUserName = "facebookusername";

    /// <summary>string: the player's display name.</summary>
    public const string PlayerName = "playerName";

    /// <summary>string: name of the first opponent chosen in the match lobby.</summary>
    public const string Enemy1Name = "Enemy1Name";

    /// <summary>string: name of the second opponent chosen in the match lobby.</summary>
    public const string Enemy2Name = "Enemy2Name";

    /// <summary>string: the AdMob switch, "true" or "false".</summary>
    public const string AdmobIsEnable = "AdmobIsEnable";

    /// <summary>string: the second ad network's switch, "true" or "false".</summary>
    public const string SecondNetworkAdsIsEnable = "SecondNetworkAdsIsEnable";

    /// <summary>string: the Facebook switch, "true" or "false".</summary>
    public const string FacebookIsEnable = "FacebookIsEnable";

    /// <summary>string: the in-app purchase switch, "true" or "false".</summary>
    public const string IapIsEnable = "IapIsEnable";

    /// <summary>int: the music toggle's key and mixer parameter (1 on, 0 off).</summary>
    public const string MusicSetting = "Music";

    /// <summary>int: the sound effects toggle's key and mixer parameter (1 on, 0 off).</summary>
    public const string EffectsSetting = "Effects";

    /// <summary>Suffix after a sound channel's name: int, that channel's volume from 0 to 100 ("MusicVolume").</summary>
    public const string VolumeSuffix = "Volume";

    /// <summary>int setting: how many house-ad requests out of 100 fill (0 to 100; the rest fail, as real ads do).</summary>
    public const string AdsFillRate = "ads.fillRate";

    /// <summary>int setting: how long a house-ad request takes to load, in milliseconds.</summary>
    public const string AdsLoadMilliseconds = "ads.loadMilliseconds";

    /// <summary>string setting: where the network's reachability comes from, "auto", "online" or "offline".</summary>
    public const string NetworkMode = "network.mode";

    /// <summary>string: the player's last 20 race results, newest first, as a JSON array (see <see cref="PlayerRecords"/>).</summary>
    public const string RecentResults = "records.recent";

    /// <summary>string: a recent-results text that could not be read, kept aside when a new list replaced it.</summary>
    public const string DamagedRecentResults = "records.recent.damaged";

    /// <summary>The profile picture's file, appended to the data folder's path.</summary>
    public const string ProfileImageFile = "/profileimage.png";

    /// <summary>String: the game server's address for the online run and the accounts ("http://127.0.0.1:3000" when unset).</summary>
    public const string NetworkServer = "network.server";

    /// <summary>The volume key of the sound channel <paramref name="channel"/> ("MusicVolume", "EffectsVolume").</summary>
    public static string VolumeKey(string channel) => channel + VolumeSuffix;

    /// <summary>The ownership key of the skin record named <paramref name="skinName"/> (its asset name).</summary>
    public static string SkinState(string skinName) => skinName + SkinStateSuffix;

    /// <summary>The purchase key of the market item <paramref name="marketId"/> (decimal, no leading zeros).</summary>
    public static string MarketItem(int marketId) => MarketItemPrefix + marketId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// int: one of a race level's records ("records.lvl01.races"): <paramref name="field"/> is "races", "wins",
    /// "bestPlace" (0 = none yet) or "bestTime" (milliseconds, 0 = none yet).
    /// </summary>
    public static string LevelRecord(string level, string field) => "records." + level + "." + field;

    /// <summary>The name key of AI runner <paramref name="n"/> ("Enemy1Name", "Enemy2Name", …).</summary>
    public static string EnemyName(int n) => "Enemy" + n.ToString(CultureInfo.InvariantCulture) + "Name";
}
