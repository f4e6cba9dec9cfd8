using Dashline.Engine.Scenes;

/// <summary>
/// The texts of a free-gold reminder. It keeps them and schedules nothing (there are no reminders on the desktop).
/// </summary>
public sealed class Notify : Component
{
    /// <summary>The reminder's title.</summary>
    public string title = "Free Gold";

    /// <summary>The reminder's text.</summary>
    public string content = "Your free gold is ready. Enter the game now to get it.";
}
