namespace Dashline.Engine.Physics;

/// <summary>A disabled collider's last placement, for when it is enabled again.</summary>
internal sealed class ParkedPlacement
{
    public ShapeData Shape;
    public Placement From;
}
