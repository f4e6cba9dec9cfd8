/*
 * Tests when a level's hold hint is visible and when it goes: it waits out the countdown, then
 * fades after a press that starts the runner, at game over, or once the runners exist in a level
 * without the player's own. Each test loads a level into its own LevelTestWorld, steps it at 60
 * frames per second and reads the hint's state.
 */
using System.Numerics;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Presentation;

public class HoldHintTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Inactive objects are included because a hint that has faded out deactivates its object, and
    /// the tests still look it up then.
    /// </summary>
    private static HoldHint Hint(World world) => world.FindObjectOfType<HoldHint>(includeInactive: true)!;

    private static PlayerInputUI Area(World world) => world.FindObjectOfType<PlayerInputUI>()!;

    [Fact]
    public void Hint_WaitsThroughAPressInTheCountdown_AndFadesOutOnceARacePressSetsTheRunnerGoing()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 1f, Dt);
        var hint = Hint(t.World);
        Assert.True(hint.rect!.Alpha > 0.95f, $"alpha {hint.rect.Alpha}");

        // A press while the countdown runs is a stop: the runner does not go, so the hint stays.
        Area(t.World).Move(true);
        GameFixtures.Run(t.World, 0.5f, Dt);
        Assert.True(hint.Waiting);

        GameFixtures.RunUntilGameplay(t.World, Dt, 5f);
        Area(t.World).Move(true);
        // The fade must be part way 0.2 s after the press and finished 0.5 s later, so a hint that
        // vanishes at once fails too.
        GameFixtures.Run(t.World, 0.2f, Dt);
        float fading = hint.rect.Alpha;
        GameFixtures.Run(t.World, 0.5f, Dt);

        Assert.False(hint.Waiting);
        Assert.InRange(fading, 0.05f, 0.95f);
        Assert.False(hint.Object.ActiveSelf);
    }

    [Fact]
    public void Hint_LetsAPressOnItReachTheHoldArea()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 1f, Dt);
        var box = Hint(t.World).rect!.ScreenRect;
        Assert.True(box.Width > 100f && box.Y > t.World.Input.WindowHeight * 0.5f, $"hint at {box.X}, {box.Y}, {box.Width} × {box.Height}");

        // The ray goes through the centre of the hint's box. The topmost hit must be the hold
        // area, so nothing in the hint may take the press.
        var hit = UiSystem.Of(t.World).RaycastTop(new Vector2(box.X + (box.Width * 0.5f), box.Y + (box.Height * 0.5f)));

        Assert.Same(Area(t.World).Object, hit?.Object);
    }

    [Fact]
    public void Hint_FadesAtGameOver_WhenNobodyPressed()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.RunUntilGameplay(t.World, Dt, 5f);

        GameManager.instance!.StartGameOver();
        GameFixtures.Run(t.World, 1f, Dt);

        Assert.False(Hint(t.World).Object.ActiveSelf);
    }

    [Fact]
    public void Hint_InALevelWithoutThePlayersRunner_GoesAsSoonAsTheRunnersAreThere()
    {
        using var t = new LevelTestWorld("bonus01.json");

        GameFixtures.Run(t.World, 1f, Dt);

        Assert.False(Hint(t.World).Object.ActiveSelf);
    }
}
