using System.Numerics;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Presentation;

public class NearSideCameraTests
{
    // Seeds 1 to 6 hand the player's runner each of lvl01's four lanes (two left of the centre line, two right).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void SideCamera_FilmsThePlayerFromTheSideOfTheTrackNearestItsLane(int seed)
    {
        using var t = new LevelTestWorld("lvl01.json", seed);
        GameFixtures.Run(t.World, 2.5f, 1f / 60f);
        var player = t.World.FindObjectOfType<PlayerInput>()!.characterController!;
        float laneOffset = t.Level.Lanes.Single(l => l.Name == player.racePath!.Object.Name).Offset!.Value;
        var camera = t.World.FindObject("Side")!.Transform.Position;

        // Sideways from the runner, in the runner's own frame: negative is its left.
        float side = Vector3.Dot(camera - player.Transform.Position, player.Transform.Right);
        Assert.True(laneOffset < 0f ? side < -1f : side > 1f, $"lane {laneOffset}: the camera stands {side:F2} to the runner's right");

        // The runners on the far half of the track never stand between the camera and the player's runner.
        foreach (var other in GameManager.instance!.players)
        {
            float otherLane = t.Level.Lanes.Single(l => l.Name == other.GetComponent<CharacterController>()!.racePath!.Object.Name).Offset!.Value;
            if (MathF.Sign(otherLane) != MathF.Sign(laneOffset))
            {
                float otherSide = Vector3.Dot(other.Transform.Position - player.Transform.Position, player.Transform.Right);
                Assert.True(MathF.Sign(otherSide) != MathF.Sign(side), $"a runner of lane {otherLane} stands {otherSide:F2} to the side, between the camera and the player");
            }
        }
    }
}
