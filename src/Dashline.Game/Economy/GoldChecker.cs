using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// Tells the player whether the match lobby's stake is covered: every frame it shows <see cref="HasCoinPanel"/>
/// while the stored balance is 30 or more and <see cref="NoCoinPanel"/> otherwise, so the panels follow a change of
/// balance within a frame.
/// </summary>
public sealed class GoldChecker : Component
{
    /// <summary>Shown while the balance covers the stake.</summary>
    public SceneObject? HasCoinPanel;

    /// <summary>Shown while it does not.</summary>
    public SceneObject? NoCoinPanel;

    /// <inheritdoc />
    protected override void Update()
    {
        bool enough = Prefs.ReadInt(PreferenceKeys.Gold, UICoinsDisplay.DefaultGold, Log) >= UILoaderButton.LobbyEntryCoins;
        if (HasCoinPanel is not null && HasCoinPanel.ActiveSelf != enough)
        {
            HasCoinPanel.SetActive(enough);
        }

        if (NoCoinPanel is not null && NoCoinPanel.ActiveSelf == enough)
        {
            NoCoinPanel.SetActive(!enough);
        }
    }
}
