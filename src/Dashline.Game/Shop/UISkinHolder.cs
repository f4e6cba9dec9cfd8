using Dashline.Engine.Audio;
using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

/// <summary>
/// One slot of the skin shop: the skin's icon in its colour when the skin is owned, or a lock with the price when it
/// is not; and the purchase of that skin with coins.
/// </summary>
public sealed class UISkinHolder : Component
{
    /// <summary>Played after a purchase.</summary>
    public AudioClip? buy;

    /// <summary>The price.</summary>
    public UiText? skinCost;

    /// <summary>The skin's icon.</summary>
    public UiImage? skinIcon;

    /// <summary>The lock over the slot.</summary>
    public SceneObject? skinLock;

    /// <summary>The skin this slot shows.</summary>
    public CharacterInfo? mySkin;

    /// <summary>True when <paramref name="skin"/> is owned: flagged pre-unlocked, or its "State" key is not 0.</summary>
    public static bool Owns(IPreferenceStore prefs, CharacterInfo skin, Dashline.Engine.Logging.ILog log)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(skin);
        return skin.isPreUnlocked || prefs.ReadInt(PreferenceKeys.SkinState(skin.name), 0, log) != 0;
    }

    /// <summary>Shows <paramref name="record"/>: unlocked when pre-unlocked or its "State" key is exactly 1, locked otherwise.</summary>
    public void SetSkin(CharacterInfo record)
    {
        ArgumentNullException.ThrowIfNull(record);
        mySkin = record;
        if (record.isPreUnlocked || Prefs.ReadInt(PreferenceKeys.SkinState(record.name), 0, Log) == 1)
        {
            Unlock();
        }
        else
        {
            Lock();
        }

        if (skinCost is not null)
        {
            skinCost.Text = NumberText.Of(record.cost);
        }

        if (skinIcon is not null)
        {
            skinIcon.Picture = record.icon;
            skinIcon.Color = record.Color;
        }
    }

    /// <summary>The owned look: the icon, no lock, no price.</summary>
    public void Unlock()
    {
        skinLock?.SetActive(false);
        if (skinIcon is not null)
        {
            skinIcon.Enabled = true;
        }

        skinCost?.Object.SetActive(false);
    }

    /// <summary>The locked look: the lock and the price, no icon.</summary>
    public void Lock()
    {
        skinLock?.SetActive(true);
        if (skinIcon is not null)
        {
            skinIcon.Enabled = false;
        }

        skinCost?.Object.SetActive(true);
    }

    /// <summary>
    /// Buys the slot's skin: nothing happens when it is owned already or the balance (150 on a new install) is below
    /// its cost; otherwise the balance less the cost and the skin's "State" = 1 are stored, the coin counter shows the
    /// new balance, the slot unlocks and the purchase sound plays. Buying does not choose the skin.
    /// </summary>
    public void Buy()
    {
        if (mySkin is null)
        {
            return;
        }

        int gold = Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, Log);
        if (Owns(Prefs, mySkin, Log) || gold < mySkin.cost)
        {
            return;
        }

        gold -= mySkin.cost;
        Prefs.SetInt(PreferenceKeys.Gold, gold);
        Prefs.SetInt(PreferenceKeys.SkinState(mySkin.name), 1);
        UICoinsDisplay.instance?.UpdateCoins(gold);
        SetSkin(mySkin);
        SoundManager.instance?.PlaySound(buy);
        Log.Info($"Skin '{mySkin.name}' bought for {mySkin.cost} coins; {gold} left.");
    }
}
