using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// Four on/off switches of the online services, kept in the preference store as the strings "true" and "false":
/// reading yields true exactly for "true" (an absent key reads false); writing stores the string and flushes at once.
/// Nothing in the game reads them. The properties are static, on the store of the last live <see cref="AdsData"/>
/// of this thread (or the one given to <see cref="Store"/>).
/// </summary>
public sealed class AdsData : Component
{
    [ThreadStatic]
    private static IPreferenceStore? t_store;

    /// <summary>The store the switches live in; set by an <see cref="AdsData"/> when it is created.</summary>
    public static IPreferenceStore Store
    {
        get => t_store ?? throw new InvalidOperationException("No AdsData has been created on this thread, and no store was given.");
        set => t_store = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The AdMob switch ("AdmobIsEnable").</summary>
    public static bool AdmobIsEnable
    {
        get => Read(PreferenceKeys.AdmobIsEnable);
        set => Write(PreferenceKeys.AdmobIsEnable, value);
    }

    /// <summary>The second ad network's switch ("SecondNetworkAdsIsEnable").</summary>
    public static bool SecondNetworkAdsIsEnable
    {
        get => Read(PreferenceKeys.SecondNetworkAdsIsEnable);
        set => Write(PreferenceKeys.SecondNetworkAdsIsEnable, value);
    }

    /// <summary>The Facebook switch ("FacebookIsEnable").</summary>
    public static bool FacebookIsEnable
    {
        get => Read(PreferenceKeys.FacebookIsEnable);
        set => Write(PreferenceKeys.FacebookIsEnable, value);
    }

    /// <summary>The in-app purchase switch (note the key's case: "IapIsEnable").</summary>
    public static bool IAPIsEnable
    {
        get => Read(PreferenceKeys.IapIsEnable);
        set => Write(PreferenceKeys.IapIsEnable, value);
    }

    /// <inheritdoc />
    protected override void Awake() => Store = Prefs;

    private static bool Read(string key) => Store.GetString(key) == "true";

    private static void Write(string key, bool value)
    {
        var store = Store;
        store.SetString(key, value ? "true" : "false");
        store.Flush();
    }
}
