using System.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Physics;

/// <summary>What the physics keeps per registered volume beside its placed shape.</summary>
internal struct VolumeSlot
{
    /// <summary>What the volume was last placed from.</summary>
    public Placement From;

    /// <summary>The parent the moving body was looked up under (a change of parent looks it up again).</summary>
    public Transform? AttachedFrom;

    /// <summary>False until the moving body has been looked up since the volume was enabled.</summary>
    public bool AttachKnown;

    /// <summary>For a volume with a body: the box its list of nearby static volumes was made for.</summary>
    public Vector3 NearMin;

    /// <summary>High corner of that box.</summary>
    public Vector3 NearMax;

    /// <summary>The static grid build the list was made from (0: none).</summary>
    public int NearBuild;

    /// <summary>Length of the list (kept on the collider).</summary>
    public int NearCount;
}
