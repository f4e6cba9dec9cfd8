using System.Numerics;

namespace Dashline.Engine.Physics;

/// <summary>A collider's world-space volume, placed again whenever its transform or shape changed.</summary>
internal struct ShapeData
{
    public ColliderShape Kind;
    public bool Trigger;
    public int Layer;
    public int ContactId;

    /// <summary>World centre (box, sphere) or segment midpoint (capsule).</summary>
    public Vector3 Center;

    /// <summary>Unit world axes of a box.</summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    /// <summary>Half extents of a box along its axes.</summary>
    public Vector3 Half;

    /// <summary>Radius of a sphere or capsule.</summary>
    public float Radius;

    /// <summary>Ends of a capsule's inner segment.</summary>
    public Vector3 P0;
    public Vector3 P1;

    /// <summary>World bounding box.</summary>
    public Vector3 Min;
    public Vector3 Max;

    /// <summary>True for a volume too big for the grid, tested against everything instead.</summary>
    public bool Large;

    /// <summary>Number of grid cells covered (0 for a large volume).</summary>
    public int CellCount;

    /// <summary>The range of grid cells covered (inclusive).</summary>
    public int CellX0;
    public int CellY0;
    public int CellZ0;
    public int CellX1;
    public int CellY1;
    public int CellZ1;
}
