using Dashline.Engine.Prefs;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Economy;

/// <summary>
/// The name field of the menu: shows the stored display name ("playerName", "New Player" when none) and stores the
/// field's text, exactly as typed (the empty text included), whenever editing ends. Needs a text field on its object.
/// </summary>
public sealed class PlayerName : Component
{
    /// <summary>The name a player has before choosing one.</summary>
    public const string DefaultName = "New Player";

    /// <summary>The text field on the same object.</summary>
    public UiTextInput? field;

    /// <summary>Stores the field's current text as "playerName" (no flush; the next scene change saves it).</summary>
    public void SaveName()
    {
        if (field is not null)
        {
            Prefs.SetString(PreferenceKeys.PlayerName, field.Text);
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        field = GetComponent<UiTextInput>();
        if (field is null)
        {
            Log.Warn($"'{Object.Name}' has no text field; the player's name cannot be edited here.");
            return;
        }

        field.Text = Prefs.ReadString(PreferenceKeys.PlayerName, DefaultName, Log);
        field.EndEdit += EditEnded;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (field is not null)
        {
            field.EndEdit -= EditEnded;
        }
    }

    private void EditEnded(string text) => SaveName();
}
