namespace Dashline.Engine.Physics;

/// <summary>What a volume was last placed from, so an unchanged one is not placed again.</summary>
internal struct Placement
{
    /// <summary>The cell-size epoch of the placement (a placement of another cell size is redone).</summary>
    public int Epoch;

    /// <summary>The transform's world version then.</summary>
    public int TransformVersion;

    /// <summary>The collider's shape version then.</summary>
    public int ShapeVersion;

    /// <summary>True when a body moved the volume at its last refresh.</summary>
    public bool HadBody;
}
