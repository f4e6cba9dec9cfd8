/*
 * Guards the cached values of a transform by reading them, changing something at or above the
 * transform, and reading again. The first read matters: without it nothing would be cached, and a
 * missing invalidation would go unnoticed. Expected rotations are rebuilt from the local ones
 * through Chain, so they don't depend on the cache under test.
 */
using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

/// <summary>
/// Transforms cache their world rotation and, for an interpolated root, the drawn matrix, and count changes of their
/// world matrix for the physics: the cached values must follow every change above them.
/// </summary>
public sealed class TransformCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's world.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Angles are in degrees; pitch goes in as X and yaw as Y, with no roll.
    /// </summary>
    private static Quaternion Turn(float yaw, float pitch = 0f) => MathX.FromEuler(new Vector3(pitch, yaw, 0));

    [Fact]
    public void WorldRotation_FollowsEveryChangeAbove_AfterItWasRead()
    {
        var top = _world.CreateObject("Top").Transform;
        var middle = _world.CreateObject("Middle", top).Transform;
        var leaf = _world.CreateObject("Leaf", middle).Transform;
        middle.LocalRotation = Turn(30);
        leaf.LocalRotation = Turn(0, 20);

        // The leaf turns by its own rotation, then its parent's, then the top's.
        void Check() => Assert.True(MathX.Angle(Chain(leaf.LocalRotation, middle.LocalRotation, top.LocalRotation), leaf.Rotation) < 0.01f);

        Check();
        top.LocalRotation = Turn(90);
        Check();
        _ = leaf.Rotation;
        middle.LocalRotation = Turn(-45);
        Check();
        // Reads the matrix as well as the rotation before the top turns, as the two may be brought
        // up to date separately.
        _ = leaf.LocalToWorld;
        top.Rotation = Turn(10, 10);
        Check();

        var other = _world.CreateObject("Other").Transform;
        other.LocalRotation = Turn(180);
        // Keeping the local values means the leaf's world rotation has to change with its new
        // ancestor, so a value cached under the old one would fail.
        middle.SetParent(other, worldPositionStays: false);
        Assert.True(MathX.Angle(Chain(leaf.LocalRotation, middle.LocalRotation, other.LocalRotation), leaf.Rotation) < 0.01f);
    }

    /// <summary>
    /// Quaternion.Concatenate applies its first argument first, so the order reads from the leaf up
    /// to the root.
    /// </summary>
    private static Quaternion Chain(Quaternion first, Quaternion then, Quaternion last) =>
        Quaternion.Concatenate(Quaternion.Concatenate(first, then), last);

    [Fact]
    public void WorldVersion_GrowsOnAnyChangeAboveAfterTheMatrixWasRead_AndNotOnWritingTheHeldValue()
    {
        var top = _world.CreateObject("Top").Transform;
        var leaf = _world.CreateObject("Leaf", top).Transform;
        // The version is only required to grow for changes made after a read of the matrix, hence
        // this read before the number is taken.
        _ = leaf.LocalToWorld;
        int v = leaf.WorldVersion;

        top.LocalPosition = top.LocalPosition;
        leaf.LocalRotation = leaf.LocalRotation;
        Assert.Equal(v, leaf.WorldVersion);

        top.LocalPosition = new Vector3(1, 0, 0);
        Assert.NotEqual(v, leaf.WorldVersion);
        Assert.Equal(new Vector3(1, 0, 0), leaf.Position);

        // Position was read after the move, so the scale change below again follows a read.
        v = leaf.WorldVersion;
        top.LocalScale = new Vector3(2, 2, 2);
        Assert.NotEqual(v, leaf.WorldVersion);
    }

    [Fact]
    public void RenderMatrix_OfAnInterpolatedRoot_FollowsMovesSnapshotsAndAlpha()
    {
        var runner = _world.CreateObject("Runner").Transform;
        runner.Interpolate = true;
        runner.LocalPosition = new Vector3(0, 0, 0);
        // One full physics step records x = 0 as the pose to blend from; the move to 10 then
        // supplies the other end.
        _world.Frame(_world.Time.FixedDeltaTime);
        runner.LocalPosition = new Vector3(10, 0, 0);

        Assert.Equal(5f, runner.GetRenderMatrix(0.5f).Translation.X, 4);
        // The repeated call must give the same answer from the cache, and the next one, with
        // another alpha, must not reuse it.
        Assert.Equal(5f, runner.GetRenderMatrix(0.5f).Translation.X, 4);
        Assert.Equal(2.5f, runner.GetRenderMatrix(0.25f).Translation.X, 4);

        runner.LocalPosition = new Vector3(20, 0, 0);
        // The blend still starts at 0, so halfway to 20 is 10.
        Assert.Equal(10f, runner.GetRenderMatrix(0.5f).Translation.X, 4);

        // A physics step takes the new pose as the one to blend from.
        _world.Frame(_world.Time.FixedDeltaTime);
        Assert.Equal(20f, runner.GetRenderMatrix(0.5f).Translation.X, 4);
    }
}
