using Dashline.Engine.Audio;

namespace Dashline.Engine.UI;

/// <summary>
/// A push button: <see cref="Clicked"/> fires when a press on the button is released over it. While pressed it
/// squashes (to <see cref="UiSelectable.PressedScale"/>, 0.92) and darkens; hovered it grows a little; with a
/// <see cref="ClickSound"/> it plays it on every click. Give it a <see cref="UiImage"/> for its face and a child
/// <see cref="UiText"/> for its label.
/// </summary>
public sealed class UiButton : UiSelectable
{
    /// <summary>Creates a button with the squash and hover feedback set.</summary>
    public UiButton()
    {
        PressedScale = 0.92f;
        HoverScale = 1.03f;
    }

    /// <summary>Raised on each click.</summary>
    public event Action? Clicked;

    /// <summary>Played on each click, or null.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>Volume of the click sound.</summary>
    public float ClickVolume { get; set; } = 1f;

    /// <summary>The mixer group the click sound goes through, or null.</summary>
    public AudioMixerGroup? ClickMixerGroup { get; set; }

    /// <summary>Clicks the button from code (sound and event), if it is interactable and active.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable)
        {
            return;
        }

        if (ClickSound is not null)
        {
            AudioSystem.Of(World).PlayOneShot(ClickSound, ClickVolume, ClickMixerGroup);
        }

        Clicked?.Invoke();
    }

    internal override void OnReleased(bool inside)
    {
        if (inside)
        {
            Click();
        }
    }
}
