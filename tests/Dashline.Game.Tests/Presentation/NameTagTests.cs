/*
 * Tests the name labels above the runners: the canvas, rim and badge of the player's own, the
 * cutting of long names, and how labels sink, shrink, stack and hide. Each test loads lvl01 into
 * its own LevelTestWorld and runs some frames so that GameManager has its players and the tags
 * have their labels. It then reads them, or first changes a runner or the camera and runs on until
 * the labels have settled. The tests take players[0] as the player's runner and later entries as
 * opponents.
 */
using System.Numerics;
using Dashline.Engine.Text;
using Dashline.Engine.UI;
using Dashline.Game.Economy;
using Dashline.Game.Shared;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Presentation;

public class NameTagTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void PlayersLabel_HasAWhiteRimOnItsOwnCanvasAboveTheOthers()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 0.2f, Dt);
        var gm = GameManager.instance!;

        var own = gm.players[0].GetComponent<NameTag>()!;
        var other = gm.players[1].GetComponent<NameTag>()!;
        // The canvas is looked up as the label's direct parent, so putting another object between
        // the two breaks this test.
        var ownCanvas = own.label!.Transform.Parent!.Object.GetComponent<Canvas>()!;
        var otherCanvas = other.label!.Transform.Parent!.Object.GetComponent<Canvas>()!;

        Assert.Equal(NameTag.PlayerCanvasName, ownCanvas.Object.Name);
        Assert.Equal(NameTag.CanvasName, otherCanvas.Object.Name);
        Assert.True(ownCanvas.SortOrder > otherCanvas.SortOrder);
        Assert.True(own.label.GetComponent<UiImage>()!.BorderWidth > 0f);
        Assert.Equal(0f, other.label.GetComponent<UiImage>()!.BorderWidth);
    }

    [Theory]
    [InlineData(10_000)]
    [InlineData(10_000_000)]
    public void AHugeStoredName_IsShownCutTo24Characters_AndFramesStillBuild(int length)
    {
        using var t = new LevelTestWorld("lvl01.json");
        // Zoë and the flag take 5 UTF-16 units, as the flag is a surrogate pair. Repeating length
        // / 4 + 1 times is therefore more than enough: for 10,000 it gives 2501 × 5 = 12,505
        // units. Both lengths are multiples of 5, so the cut never splits a flag.
        string stored = string.Concat(Enumerable.Repeat("Zoë🏁", (length / 4) + 1))[..length];
        // The names go into the store before the first frame, so they are there when the runners
        // get theirs.
        t.Prefs.SetString(PreferenceKeys.PlayerName, stored);
        // Opponents' names are keyed from 1; the remaining lane belongs to the player, whose name
        // has a key of its own.
        for (int k = 1; k < t.Level.Lanes.Count; k++)
        {
            t.Prefs.SetString(PreferenceKeys.EnemyName(k), stored);
        }

        GameFixtures.Run(t.World, 0.5f, Dt);

        var ui = UiSystem.Of(t.World);
        var gm = GameManager.instance!;
        Assert.Equal(t.Level.Lanes.Count, gm.players.Count);
        foreach (var runner in gm.players)
        {
            // The runner keeps the whole stored name; the cut applies to the shown text alone.
            Assert.Equal(stored, runner.Name);
            var tag = runner.GetComponent<NameTag>()!;
            // Counted in text elements, because a flag is one character to the reader but two in
            // Text.Length. The ellipsis is part of the allowed length, not added to it.
            Assert.Equal(DisplayNames.MaxLength, new System.Globalization.StringInfo(tag.text!.Text).LengthInTextElements);
            Assert.EndsWith(TextCut.Ellipsis, tag.text.Text, StringComparison.Ordinal);
            Assert.Equal(tag.text.Text, tag.Label);
            // The object's name must stay short as well, so it can't be built from the full stored
            // name.
            Assert.True(tag.label!.Object.Name.Length < 64, $"the label object is named with {tag.label.Object.Name.Length} characters");
            Assert.Contains(tag.label, ui.DrawList);
        }
    }

    [Fact]
    public void Label_EasesDownToAKnockedDownRunner_AndBackUpWhenItStands()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 0.2f, Dt);
        var runner = GameManager.instance!.players[1].GetComponent<CharacterController>()!;
        var follow = runner.GetComponent<NameTag>()!.label!.GetComponent<UiFollowTarget>()!;
        Assert.Equal(NameTag.Height, follow.WorldOffset.Y, 3);

        runner.Fall();
        t.World.Frame(Dt);
        float firstFrame = follow.WorldOffset.Y;
        GameFixtures.Run(t.World, 1f, Dt);
        float down = follow.WorldOffset.Y;
        runner.Revive();
        GameFixtures.Run(t.World, 1f, Dt);

        // One frame after the fall the label must have moved, but still be well above its resting
        // height. A jump straight to DownHeight would fail here.
        Assert.InRange(firstFrame, NameTag.DownHeight + 0.5f, NameTag.Height - 0.01f);
        Assert.InRange(down, NameTag.DownHeight - 0.02f, NameTag.DownHeight + 0.02f);
        Assert.InRange(follow.WorldOffset.Y, NameTag.Height - 0.02f, NameTag.Height + 0.02f);
    }

    [Fact]
    public void FarLabels_ShrinkButStayReadable()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 0.2f, Dt);
        var gm = GameManager.instance!;
        var far = gm.players[1];
        far.GetComponent<CharacterController>()!.Fall();
        far.Transform.Position += new Vector3(0f, 0f, -60f);
        GameFixtures.Run(t.World, 0.2f, Dt);

        float farScale = far.GetComponent<NameTag>()!.label!.Scale.X;
        float ownScale = gm.players[0].GetComponent<NameTag>()!.label!.Scale.X;

        // At 60 units further along −Z the scale must have stopped at its floor, MinScale, rather
        // than shrinking on with distance.
        Assert.Equal(NameTag.MinScale, farScale, 3);
        Assert.True(ownScale > 0.95f, $"the player's own label is at {ownScale}");
    }

    [Fact]
    public void LabelsThatWouldCoverOneAnother_Stack_TheNearerBelow_TheFartherAboveAndFainter()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 0.3f, Dt);
        var gm = GameManager.instance!;
        var near = gm.players[1];
        var far = gm.players[2];

        // A runner lying on another, as after a pile-up: the labels would sit on one another.
        near.GetComponent<CharacterController>()!.Fall();
        far.GetComponent<CharacterController>()!.Fall();
        // Both lie almost in line with the camera, with only 0.3 between them in depth, so without
        // stacking their labels would nearly coincide.
        near.Transform.Position = gm.players[0].Transform.Position + new Vector3(0.5f, 0f, -1f);
        far.Transform.Position = near.Transform.Position + new Vector3(0f, 0f, -0.3f);
        GameFixtures.Run(t.World, 1f, Dt);

        var a = near.GetComponent<NameTag>()!.label!;
        var b = far.GetComponent<NameTag>()!.label!;
        Assert.False(Overlap(a.ScreenRect, b.ScreenRect), $"{a.ScreenRect} and {b.ScreenRect}");
        // Screen Y grows downward, so the smaller Y is the higher label.
        Assert.True(b.ScreenRect.Y < a.ScreenRect.Y, "the farther label climbs above the nearer");
        Assert.Equal(1f, a.Alpha, 2);
        Assert.Equal(NameTagLayout.StackedAlpha, b.Alpha, 2);

        // Apart again, both come back down to their runners at full strength.
        far.Transform.Position = near.Transform.Position + new Vector3(4.4f, 0f, 0f);
        GameFixtures.Run(t.World, 1f, Dt);
        // The lift from stacking is held in ScreenOffset; zero means the label is back at its own
        // runner.
        Assert.Equal(0f, far.GetComponent<NameTag>()!.Follow!.ScreenOffset.Y, 1);
        Assert.Equal(1f, b.Alpha, 2);
    }

    [Fact]
    public void ARunnerFarBehindThePlayer_OrOffTheScreen_ShowsNoLabel()
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 0.3f, Dt);
        var gm = GameManager.instance!;
        var player = gm.players[0].GetComponent<CharacterController>()!;
        // Ordered by sideways distance from the player: the nearest opponent is the control whose
        // label must stay, and the next two each lose theirs for a different reason.
        var others = gm.players.Skip(1).OrderBy(p => MathF.Abs(p.Transform.Position.X - player.Transform.Position.X)).ToList();
        var shown = others[0].GetComponent<NameTag>()!.label!;
        var behind = others[1].GetComponent<CharacterController>()!;
        var aside = others[2].GetComponent<CharacterController>()!;

        // Counted far behind (its path holds it at the start line, in view).
        behind.distanceTravelled = player.distanceTravelled - NameTagLayout.FarBehind - 1f;
        // Felled before it is moved, since a runner on its feet is held by its path.
        aside.Fall();
        aside.Transform.Position = player.Transform.Position + new Vector3(60f, 0f, -5f);
        GameFixtures.Run(t.World, 1f, Dt);

        Assert.Equal(0f, behind.GetComponent<NameTag>()!.label!.Alpha, 2);
        Assert.Equal(0f, aside.GetComponent<NameTag>()!.label!.Alpha, 2);
        Assert.Equal(1f, shown.Alpha, 2);
    }

    [Theory]
    [InlineData(CameraController.CameraAngle.Back)]
    [InlineData(CameraController.CameraAngle.Side)]
    [InlineData(CameraController.CameraAngle.Top)]
    public void ThePlayersLabel_CarriesAYouBadgeInEveryView(CameraController.CameraAngle angle)
    {
        using var t = new LevelTestWorld("lvl01.json");
        GameFixtures.Run(t.World, 0.3f, Dt);
        CameraController.instance!.SwitchCamera(angle);
        // Gives the camera time to settle in the new view before screen positions are read.
        GameFixtures.Run(t.World, 1.5f, Dt);

        var own = GameManager.instance!.players[0].GetComponent<NameTag>()!;
        var badge = own.badge!;
        Assert.Equal(NameTag.YouBadgeText, badge.GetComponentInChildren<UiText>()!.Text);
        Assert.True(badge.EffectiveAlpha > 0.9f);
        // The badge's bottom edge may reach at most one unit below the label's top edge.
        Assert.True(badge.ScreenRect.Y + badge.ScreenRect.Height <= own.label!.ScreenRect.Y + 1f, "the badge sits over the label");
        Assert.InRange(badge.ScreenRect.Center.X, 0f, t.World.Input.WindowWidth);
        Assert.InRange(badge.ScreenRect.Y, 0f, t.World.Input.WindowHeight);
        Assert.Null(GameManager.instance.players[1].GetComponent<NameTag>()!.badge);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch don't overlap: one that ends at
    /// X 100 and one that starts at 100 give 100 &lt; 100, which is false.
    /// </summary>
    private static bool Overlap(Dashline.Engine.UI.ScreenRect a, Dashline.Engine.UI.ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
