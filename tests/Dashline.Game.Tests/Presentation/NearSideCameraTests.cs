using Dashline.Engine.Cameras;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Presentation;

public class NearSideCameraTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void SideCamera_SitsOnTheSideOfThePlayersLane(int seed)
    {
        using var t = new LevelTestWorld("lvl01.json", seed);
        GameFixtures.Run(t.World, 0.2f, 1f / 60f);
        var side = t.World.FindObject("Side")!.GetComponent<VirtualCamera>()!;
        var player = t.World.FindObjectOfType<PlayerInput>()!.Transform;
        float lane = side.Object.GetComponent<NearSideCamera>()!.LaneOffsetOf(player)!.Value;

        Assert.Same(player, side.Follow);
        Assert.Equal(lane < 0f ? -1f : 1f, MathF.Sign(side.FollowOffset.X));
        Assert.Equal(MathF.Abs(t.Level.Cameras.Side.Offset.X), MathF.Abs(side.FollowOffset.X));
    }
}
