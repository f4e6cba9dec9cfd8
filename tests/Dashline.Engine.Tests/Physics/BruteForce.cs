/*
 * Works out afresh where a collider's volume belongs, by copying its world placement and shape
 * settings to a lone collider in a new world and letting that world's physics place it. No state
 * from earlier steps can therefore reach the result.
 */
using Dashline.Engine.Physics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Physics;

/// <summary>Reads a collider's world volume the way the physics step places it, for checks against the broad phase.</summary>
internal static class BruteForce
{
    public static ShapeData ShapeOf(Collider c)
    {
        var world = new World();
        var copy = world.CreateObject("Copy");
        copy.Transform.Position = c.Transform.Position;
        copy.Transform.Rotation = c.Transform.Rotation;
        // The copy has no parent, so the scale gathered from the source's parents must go into its
        // local scale.
        copy.Transform.LocalScale = c.Transform.LossyScale;
        Collider clone = c switch
        {
            BoxCollider b => Set(copy.AddComponent<BoxCollider>(), x => x.Size = b.Size),
            SphereCollider s => Set(copy.AddComponent<SphereCollider>(), x => x.Radius = s.Radius),
            CapsuleCollider k => Set(copy.AddComponent<CapsuleCollider>(), x =>
            {
                x.Radius = k.Radius;
                x.Height = k.Height;
                x.Direction = k.Direction;
            }),
            _ => throw new NotSupportedException(),
        };
        clone.Center = c.Center;
        world.Physics.SyncTransforms();
        // The clone is the only collider in its world, hence index 0; SyncTransforms must run
        // first to place it.
        return world.Physics.ShapeAt(0);
    }

    private static T Set<T>(T c, Action<T> set)
    {
        set(c);
        return c;
    }
}
