using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Game.Economy;

/// <summary>
/// The entry scene's way on: a player whose login is remembered ("FacebookUserId" not empty) goes on to the menu at
/// once; anyone else stays on the entry scene until "Play" (<see cref="LoginWithout"/>), which goes to the menu behind
/// the transition. The login itself (its dialog and the profile requests) is not part of the desktop game yet; the
/// entry scene keeps a place for its button.
/// </summary>
public sealed class FacebookOperation : Component
{
    /// <summary>True when a login from an earlier run is remembered.</summary>
    public bool LoginRemembered => Prefs.ReadString(PreferenceKeys.FacebookUserId, string.Empty, Log).Length > 0;

    /// <summary>Goes on to the menu without logging in.</summary>
    public void LoginWithout()
    {
        if (LevelLoader.instance is { } loader)
        {
            loader.LoadLevel(GameScenes.MenuIndex);
        }
        else
        {
            World.LoadScene(GameScenes.MenuIndex);
        }
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (LoginRemembered)
        {
            Log.Info("A login is remembered: straight on to the menu.");
            World.LoadScene(GameScenes.MenuIndex);
        }
    }
}
