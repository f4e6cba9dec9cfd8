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
        string stored = string.Concat(Enumerable.Repeat("Zoë🏁", (length / 4) + 1))[..length];
        t.Prefs.SetString(PreferenceKeys.PlayerName, stored);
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
            Assert.Equal(stored, runner.Name);
            var tag = runner.GetComponent<NameTag>()!;
            Assert.Equal(DisplayNames.MaxLength, new System.Globalization.StringInfo(tag.text!.Text).LengthInTextElements);
            Assert.EndsWith(TextCut.Ellipsis, tag.text.Text, StringComparison.Ordinal);
            Assert.Equal(tag.text.Text, tag.Label);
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

        Assert.Equal(NameTag.MinScale, farScale, 3);
        Assert.True(ownScale > 0.95f, $"the player's own label is at {ownScale}");
    }
}
