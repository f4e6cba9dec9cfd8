using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>The skin shop's Buy button: shown and pressable only while the current slot's skin is not owned yet.</summary>
public sealed class SkinBuyButton : Component
{
    /// <summary>The current slot.</summary>
    public UISkinHolder? holder;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        bool forSale = holder?.mySkin is { } skin && !UISkinHolder.Owns(Prefs, skin, Log);
        if (GetComponent<UiButton>() is { } button)
        {
            button.Interactable = forSale;
        }

        if (GetComponent<UiRect>() is { } rect)
        {
            rect.Alpha = forSale ? 1f : 0f;
        }
    }
}
