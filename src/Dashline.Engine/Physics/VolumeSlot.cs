using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>What the physics keeps per registered volume beside its placed shape, read every refresh.</summary>
internal struct VolumeSlot
{
    /// <summary>What the volume was last placed from.</summary>
    public Placement From;

    /// <summary>The parent the moving body was looked up under (a change of parent looks it up again).</summary>
    public Transform? AttachedFrom;

    /// <summary>False until the moving body has been looked up since the volume was enabled.</summary>
    public bool AttachKnown;
}
