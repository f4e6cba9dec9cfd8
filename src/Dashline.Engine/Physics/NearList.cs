using System.Numerics;

namespace Dashline.Engine.Physics;

/// <summary>
/// For a volume with a body: the box its list of nearby static volumes (kept on the collider) was made for, the static
/// grid build it was made from (0: none) and its length. Kept apart from <see cref="VolumeSlot"/>, which every refresh
/// reads for every volume.
/// </summary>
internal struct NearList
{
    /// <summary>Low corner of the box the list was made for.</summary>
    public Vector3 Min;

    /// <summary>High corner of that box.</summary>
    public Vector3 Max;

    /// <summary>The static grid build the list was made from (0: none).</summary>
    public int Build;

    /// <summary>Length of the list.</summary>
    public int Count;
}
