using Dashline.Engine.Scenes;
using Dashline.Engine.UI;

/// <summary>
/// The on-screen hold area of a level: a full-screen pointer area (Space holds it too) carrying the
/// <see cref="PlayerInputUI"/> that routes each press and release to the player's runner or the bonus crowd, with
/// the "Hold to run" hint on it until the player's first counted press.
/// </summary>
public static class HoldArea
{
    /// <summary>Creates the UI canvas with the hold area; returns the area's object.</summary>
    public static SceneObject Build(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var area = world.CreateObject("Hold Area", canvas.Transform);
        area.AddComponent<UiRect>().Stretch();
        area.AddComponent<UiPointerArea>().HoldWithSpace = true;
        area.AddComponent<PlayerInputUI>();
        HoldHint.Create(area);
        return area;
    }
}
