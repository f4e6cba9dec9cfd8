/*
 * Pins down the conventions and arithmetic of Transform and the MathX rotation helpers. Most tests
 * build a small hierarchy in a fresh TestWorld, set local or world values, and compare the result
 * with numbers worked out by hand. Angles given as Euler vectors are in degrees, and forward is
 * local -Z. Comparisons allow a small tolerance, except where a value must be left exactly as it
 * was.
 */
using System.Numerics;
using Dashline.Engine.Numerics;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Scenes;

public class TransformTests
{
    private const float Tol = 1e-4f;

    [Fact]
    public void Axes_ForwardIsMinusZ_RightIsPlusX_UpIsPlusY()
    {
        using var t = new TestWorld();
        var tr = t.World.CreateObject("a").Transform;
        AssertNear(new Vector3(0, 0, -1), tr.Forward);
        AssertNear(Vector3.UnitX, tr.Right);
        AssertNear(Vector3.UnitY, tr.Up);

        // A quarter turn to the left (about +Y) faces -X.
        tr.LocalEulerAngles = new Vector3(0, 90, 0);
        AssertNear(new Vector3(-1, 0, 0), tr.Forward);
        AssertNear(new Vector3(0, 0, -1), tr.Right);
    }

    [Fact]
    public void ChildWorldPose_ComposesTheParentsScaleRotationAndPosition()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(5, 0, 0);
        parent.LocalRotation = MathX.FromEuler(new Vector3(0, 90, 0));
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = t.World.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, -1);

        // Scale comes first, then rotation, then position: (0, 0, -1) doubles to (0, 0, -2), the
        // quarter turn takes it to (-2, 0, 0), and the parent's offset of 5 gives x = 3.
        AssertNear(new Vector3(3, 0, 0), child.Position);
        AssertNear(new Vector3(-1, 0, 0), child.Forward);
        AssertNear(new Vector3(2, 2, 2), child.LossyScale);
        AssertNear(child.Position, parent.TransformPoint(child.LocalPosition));
        // The inverse has to undo the same three steps in reverse order, including the division by
        // scale.
        AssertNear(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void MovingAParent_MovesItsCachedChildren()
    {
        using var t = new TestWorld();
        var root = t.World.CreateObject("root").Transform;
        var mid = t.World.CreateObject("mid", root).Transform;
        var leaf = t.World.CreateObject("leaf", mid).Transform;
        leaf.LocalPosition = new Vector3(0, 1, 0);
        // This read fills the caches along the chain, so the moves below have something stale to
        // replace.
        AssertNear(new Vector3(0, 1, 0), leaf.Position);

        root.LocalPosition = new Vector3(10, 0, 0);
        AssertNear(new Vector3(10, 1, 0), leaf.Position);
        mid.LocalPosition = new Vector3(0, 0, 3);
        AssertNear(new Vector3(10, 1, 3), leaf.Position);
        // The leaf must notice a change two levels up, with no change to the transform between
        // them.
        root.LocalPosition = new Vector3(20, 0, 0);
        AssertNear(new Vector3(20, 1, 3), leaf.Position);
    }

    [Fact]
    public void SettingWorldPositionAndRotation_UnderATurnedParent_GivesThoseWorldValues()
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        // Pitch and yaw together make the parent's turn differ from its inverse, so a setter that
        // mixed up the two would miss the target.
        parent.LocalRotation = MathX.FromEuler(new Vector3(10, 40, 0));
        var child = t.World.CreateObject("child", parent).Transform;

        var target = MathX.FromEuler(new Vector3(0, 180, 0));
        child.Position = new Vector3(-4, 0, 7);
        // Set after the position and checked together with it below, so turning the child must not
        // shift it.
        child.Rotation = target;

        AssertNear(new Vector3(-4, 0, 7), child.Position);
        Assert.True(MathX.Angle(target, child.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsEitherTheWorldPoseOrTheLocalValues(bool worldPositionStays)
    {
        using var t = new TestWorld();
        var parent = t.World.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(0, 10, 0);
        parent.LocalRotation = MathX.FromEuler(new Vector3(0, 90, 0));
        var obj = t.World.CreateObject("obj").Transform;
        // With no parent yet, these local values are also the world pose.
        obj.LocalPosition = new Vector3(1, 0, 0);

        obj.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            AssertNear(new Vector3(1, 0, 0), obj.Position);
            // The parent's 90 degree yaw has to be cancelled in the local rotation for the object
            // to go on facing -Z.
            AssertNear(new Vector3(0, 0, -1), obj.Forward);
        }
        else
        {
            AssertNear(new Vector3(1, 0, 0), obj.LocalPosition);
            // Local (1, 0, 0) under the quarter turn becomes (0, 0, -1), and the parent's height
            // adds 10.
            AssertNear(new Vector3(0, 10, -1), obj.Position);
        }

        Assert.Same(obj, parent.GetChild(0));
    }

    [Fact]
    public void SetParent_ToItsOwnDescendant_IsRefused()
    {
        using var t = new TestWorld();
        var a = t.World.CreateObject("a").Transform;
        var b = t.World.CreateObject("b", a).Transform;
        // Accepting this would close a loop in which walking up the parents never reaches a root.
        // The next line is the shortest such loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // A refused call must leave the hierarchy as it was.
        Assert.Null(a.Parent);
    }

    [Fact]
    public void LookAtAndForward_TurnTheObjectToFaceTheTarget_KeepingUpRight()
    {
        using var t = new TestWorld();
        var tr = t.World.CreateObject("a").Transform;
        tr.LocalPosition = new Vector3(1, 0, 1);
        // From (1, 0, 1) the target lies 10 units along +Z, which is straight behind the default
        // facing.
        tr.LookAt(new Vector3(1, 0, 11));
        AssertNear(Vector3.UnitZ, tr.Forward);
        AssertNear(Vector3.UnitY, tr.Up);

        // The length of 3 must not matter, only the direction.
        tr.Forward = new Vector3(3, 0, 0);
        AssertNear(Vector3.UnitX, tr.Forward);

        // Straight up: another up hint is chosen instead of producing NaN.
        tr.Forward = Vector3.UnitY;
        AssertNear(Vector3.UnitY, tr.Forward);
        Assert.False(float.IsNaN(tr.Up.X));

        // Looking at its own position leaves the rotation alone.
        var before = tr.Rotation;
        tr.LookAt(tr.Position);
        // The direction to its own position has zero length and can't be normalised. Exact
        // equality shows that the rotation isn't rewritten at all.
        Assert.Equal(before, tr.Rotation);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(89.9f, 10, 0)]
    [InlineData(89.5f, 10, 30)]
    [InlineData(-89.7f, 250, 5)]
    [InlineData(90, 30, 20)]
    [InlineData(-90, 0, 45)]
    [InlineData(0, 359, 0)]
    public void Euler_RoundTripsToTheSameRotation(float x, float y, float z)
    {
        var q = MathX.FromEuler(new Vector3(x, y, z));
        // Compares rotations and not angles, because several Euler triples can describe one
        // rotation. At a pitch of 90 or -90, yaw and roll turn about the same axis and only their
        // combination can be recovered; the cases close to 90 probe the approach to that point.
        var back = MathX.FromEuler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.02f, $"({x}, {y}, {z}) came back as {MathX.ToEuler(q)}");
        var e = MathX.ToEuler(q);
        // A negative input such as -20 therefore has to come back as its positive equivalent, 340
        // for a plain pitch.
        Assert.InRange(e.X, 0f, 360f - float.Epsilon);
        Assert.InRange(e.Y, 0f, 360f - float.Epsilon);
    }

    [Fact]
    public void RenderMatrix_OfAnInterpolatedObject_BlendsItsLastTwoPhysicsPoses()
    {
        using var t = new TestWorld();
        var runner = t.World.CreateObject("runner").AddComponent(new StepMover());
        // Set before any frame runs, so both physics steps are recorded for blending.
        runner.Transform.Interpolate = true;
        var hat = t.World.CreateObject("hat", runner.Transform).Transform;
        hat.LocalPosition = new Vector3(0, 1, 0);

        // Two physics steps move the runner to x = 2; the frame ends half a step past the second.
        t.World.Frame(0.05f);
        Assert.Equal(0.5f, t.World.Time.Alpha, 3);
        AssertNear(new Vector3(2, 0, 0), runner.Transform.Position);
        // The last two poses are x = 1 and x = 2, so alpha 0.5 draws 1.5 and alpha 0 draws the
        // older pose.
        AssertNear(new Vector3(1.5f, 0, 0), runner.Transform.GetRenderMatrix(0.5f).Translation);
        AssertNear(new Vector3(1, 0, 0), runner.Transform.GetRenderMatrix(0f).Translation);
        // The hat doesn't interpolate itself, but it must be drawn with its parent's blended pose
        // or it would drift off the runner between steps.
        AssertNear(new Vector3(1.5f, 1, 0), hat.GetRenderMatrix(0.5f).Translation);

        // A transform that does not interpolate, with no interpolating parent, draws where it is.
        var still = t.World.CreateObject("still").Transform;
        still.LocalPosition = new Vector3(4, 0, 0);
        Assert.Equal(still.LocalToWorld, still.GetRenderMatrix(0.3f));
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(1f)]
    [InlineData(90f)]
    [InlineData(179f)]
    public void Angle_MeasuresSmallAndLargeTurns(float degrees)
    {
        var a = MathX.FromEuler(new Vector3(10, 20, 30));
        var b = a * Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), degrees * MathX.Deg2Rad);
        // The tolerance scales with the angle, so 0.01 degrees must be right to 0.00001. The arc
        // cosine of a float dot product can't manage that, as the cosine of so small a half angle
        // rounds to 1.
        Assert.Equal(degrees, MathX.Angle(a, b), degrees * 1e-3f);
        // A quaternion and its negation are the same rotation, so the sign must not change the
        // measured angle.
        Assert.Equal(degrees, MathX.Angle(a, -b), degrees * 1e-3f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // A NaN in either vector makes the comparison false, so it fails the assertion too.
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");
    }
}
