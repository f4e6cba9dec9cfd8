using System.Numerics;

namespace Dashline.Game.Levels;

/// <summary>A point of the course and the heading there (degrees about up; 0 runs toward -Z, positive turns left).</summary>
/// <param name="Position">World position on the centre line.</param>
/// <param name="Heading">Heading in degrees.</param>
public readonly record struct CoursePose(Vector3 Position, float Heading)
{
    /// <summary>The horizontal unit direction of travel.</summary>
    public Vector3 Forward
    {
        get
        {
            float r = Heading * (MathF.PI / 180f);
            return new Vector3(-MathF.Sin(r), 0f, -MathF.Cos(r));
        }
    }

    /// <summary>The horizontal unit direction to the right of travel.</summary>
    public Vector3 Right
    {
        get
        {
            float r = Heading * (MathF.PI / 180f);
            return new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r));
        }
    }

    /// <summary>The rotation whose forward (-Z) is <see cref="Forward"/>, upright.</summary>
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Heading * (MathF.PI / 180f));

    /// <summary>A point given in this pose's frame (x right, y up, z behind) in world space.</summary>
    public Vector3 ToWorld(Vector3 local) => Position + (Right * local.X) + (Vector3.UnitY * local.Y) - (Forward * local.Z);
}
