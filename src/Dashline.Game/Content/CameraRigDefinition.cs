using Dashline.Game.Shared;

namespace Dashline.Game.Content;

/// <summary>The level's virtual cameras, named after the camera angles they show.</summary>
public sealed class CameraRigDefinition
{
    /// <summary>The angle shown at the start: "Back", "Side", "Top" or "Win".</summary>
    public string Start { get; set; } = GameNames.Cameras.Back;

    /// <summary>Behind the runner.</summary>
    public required VirtualCameraDefinition Back { get; set; }

    /// <summary>Beside the runner.</summary>
    public required VirtualCameraDefinition Side { get; set; }

    /// <summary>Above the runner.</summary>
    public required VirtualCameraDefinition Top { get; set; }

    /// <summary>Beyond the finish, looking back at the arch; its offset is from the finish line's centre.</summary>
    public required VirtualCameraDefinition Win { get; set; }
}
