/*
 * Checks how CameraTargetGroup turns its members into one centre and one radius, and when it does
 * so. Members are bare objects made by Member. The group moves its own transform during a world
 * frame, so each test steps the world before reading the position or radius.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Tests.Cameras;

public class CameraTargetGroupTests : IDisposable
{
    private readonly World _world = new();
    private readonly CameraTargetGroup _group;

    public CameraTargetGroupTests()
    {
        _group = _world.CreateObject("Group").AddComponent<CameraTargetGroup>();
    }

    public void Dispose() => _world.Dispose();

    private Transform Member(Vector3 position)
    {
        var o = _world.CreateObject("M");
        o.Transform.Position = position;
        return o.Transform;
    }

    [Fact]
    public void Centre_IsWeightAveraged_AndRadiusIncludesMemberRadii()
    {
        _group.AddMember(Member(Vector3.Zero), weight: 1f, radius: 0.5f);
        _group.AddMember(Member(new Vector3(4, 0, 0)), weight: 3f, radius: 1f);

        _world.Frame(1f / 60f);

        // The centre is (0 * 1 + 4 * 3) / 4 = 3. The radius is the largest distance plus member
        // radius: 3 + 0.5 beats 1 + 1.
        Assert.Equal(new Vector3(3, 0, 0), _group.Transform.Position);
        Assert.Equal(3.5f, _group.Radius, 4);
    }

    [Fact]
    public void AddMember_Twice_UpdatesInsteadOfDuplicating()
    {
        var t = Member(Vector3.One);
        _group.AddMember(t, 1f, 0f);
        // The same transform again overwrites its weight and radius, so a single removal is enough
        // to take it out.
        _group.AddMember(t, 2f, 3f);

        var m = Assert.Single(_group.Members);
        Assert.Equal(2f, m.Weight);
        Assert.Equal(3f, m.Radius);
        Assert.True(_group.RemoveMember(t));
        Assert.False(_group.RemoveMember(t));
    }

    [Fact]
    public void DestroyedMembers_AreDropped()
    {
        var keep = Member(new Vector3(2, 0, 0));
        var gone = Member(new Vector3(100, 0, 0));
        _group.AddMember(keep);
        _group.AddMember(gone);
        _world.Destroy(gone.Object);
        // The first frame carries out the destruction, and the second lets the group work without
        // the lost member. Had it still counted, the centre would be at 51.
        _world.Frame(1f / 60f);

        _world.Frame(1f / 60f);

        Assert.Equal(new Vector3(2, 0, 0), _group.Transform.Position);
        Assert.Single(_group.Members);
    }

    [Fact]
    public void ZeroTotalWeight_HoldsTheLastPositionAndRadius()
    {
        var t = Member(new Vector3(5, 0, 0));
        _group.AddMember(t, 1f, 2f);
        _world.Frame(1f / 60f);

        // With the only weight at 0 there is nothing to divide by, so the group keeps its last
        // result even though the member moves away.
        _group.AddMember(t, 0f, 2f);
        t.Position = new Vector3(50, 0, 0);
        _world.Frame(1f / 60f);
        Assert.Equal(new Vector3(5, 0, 0), _group.Transform.Position);
        Assert.Equal(2f, _group.Radius);

        // An empty group holds its place in the same way.
        _group.Clear();
        _world.Frame(1f / 60f);
        Assert.Equal(new Vector3(5, 0, 0), _group.Transform.Position);
    }

    [Fact]
    public void Group_IsUpdatedBeforeTheCamerasThatFollowIt_WhateverTheCreationOrder()
    {
        // The camera is made before the group on purpose: updating in creation order would show it
        // the group's old centre.
        var cam = _world.CreateObject("Top").AddComponent<VirtualCamera>();
        var main = _world.CreateObject("Main");
        main.AddComponent<MainCamera>();
        main.AddComponent<CameraBrain>();
        var late = _world.CreateObject("Late Group").AddComponent<CameraTargetGroup>();
        cam.Follow = late.Transform;
        cam.FollowOffset = new Vector3(0, 10, 0);
        cam.Damping = 0f;
        // Turns off the fitting distance, so the offset of 10 is used as given.
        cam.FrameTargetGroup = false;
        var t = Member(Vector3.Zero);
        late.AddMember(t);
        _world.Frame(1f / 60f);

        t.Position = new Vector3(7, 0, 0);
        // A single frame has to move the group and then the camera; a camera one step behind would
        // still be at X 0.
        _world.Frame(1f / 60f);

        Assert.Equal(new Vector3(7, 10, 0), cam.Transform.Position);
    }
}
