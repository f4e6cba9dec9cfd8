/*
 * Builds the race HUD in a RaceFixture world and checks what it shows against the runners and the
 * stored preferences. Tests set up paths and preferences first, then call RaceHud.Build, and then
 * add a GameManager where runners are needed. Preferences must be stored before the build, since
 * the level bar is read right after it without a frame being run. Dress replaces the fixture's
 * runners with ones that have a figure and a skin, which the trackers take their picture and
 * colour from.
 */
using System.Numerics;
using Dashline.Engine.Animation;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Tests.Race;

namespace Dashline.Game.Tests.Presentation;

/// <summary>The race HUD: trackers on the strip, the level bar, the game-over panel and the coin payout.</summary>
public sealed class RaceHudTests
{
    [Fact]
    public void Trackers_ThreeRunners_RowsAt03_06_09WithThePlayers13TimesLargerInItsSkin()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        f.Path("B", 2f);
        f.Path("C", 4f);
        var hud = RaceHud.Build(f.World, 0.9f);
        var gm = f.Manager(g => Dress(g));
        f.Frames(1);

        // GetComponent gives null for a child without a tracker, and OfType drops those nulls, so
        // the strip may hold other children.
        var trackers = hud.HUDPanel!.Transform.Children.Select(c => c.Object.GetComponent<Tracker>()).OfType<Tracker>().ToList();

        Assert.Equal(3, trackers.Count);
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f }, trackers.Select(t => MathF.Round(t.minAnchor.Y, 4)));
        // Equal anchors pin a tracker to a point, so its size doesn't stretch with the strip.
        Assert.All(trackers, t => Assert.Equal(t.minAnchor, t.maxAnchor));
        Assert.Equal(gm.players, trackers.Select(t => t.target!.Object));
        Assert.Equal(new[] { 1.3f, 1f, 1f }, trackers.Select(t => t.Object.GetComponent<UiRect>()!.Scale.X));
        var playerSkin = gm.players[0].GetComponent<CharacterSkin>()!.skin!;
        Assert.Same(playerSkin.icon, trackers[0].image!.Picture);
        Assert.Equal(playerSkin.Color, trackers[0].image!.Color);
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0f)]
    [InlineData(0.95f)]
    public void Tracker_RunnerAtAFractionOfItsPath_HasItsPivotAtThatFractionOfTheStripsWidth(float fraction)
    {
        using var f = new RaceFixture();
        f.Path("A", 0f, 50f);
        var hud = RaceHud.Build(f.World, 0.9f);
        var gm = f.Manager(g => Dress(g));
        f.Frames(1);
        var runner = gm.players[0].GetComponent<CharacterController>()!;

        // Set by hand on a path of 50: a fraction of 0.4 is a distance of 20, and the next frame
        // must carry it to the marker.
        runner.distanceTravelled = fraction * 50f;
        f.Frames(1);

        var tracker = hud.HUDPanel!.Transform.Children.Select(c => c.Object.GetComponent<Tracker>()).OfType<Tracker>().Single();
        var strip = hud.HUDPanel.GetComponent<UiRect>()!.ScreenRect;
        var marker = tracker.Object.GetComponent<UiRect>()!.ScreenRect;
        Assert.Equal(fraction, tracker.value, 4);
        Assert.Equal(fraction, (marker.Center.X - strip.X) / strip.Width, 3);
        // Anchors count up from the bottom while screen Y grows downward, so the height is
        // measured from the strip's bottom edge.
        Assert.Equal(0.3f, (strip.Bottom - marker.Center.Y) / strip.Height, 3);
    }

    [Fact]
    public void Trackers_BonusLevel_NoneAreMade()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        var hud = RaceHud.Build(f.World, 0.9f);
        // The bonus level has a runner with a skin too, so it is the level type that must keep the
        // trackers away.
        f.Manager(g => g.playerBonusTemplate = RaceFixture.Runner("Crowd", "Player", o => o.AddComponent<CharacterSkin>()), GameManager.LevelType.Bonus);
        f.Frames(1);

        Assert.DoesNotContain(hud.HUDPanel!.Transform.Children, c => c.Object.GetComponent<Tracker>() is not null);
    }

    /// <summary>
    /// The rows fit level / 2 + 1 segments in whole division: 4 gives 3 and 7 gives 4. The fill is
    /// wins over segments, so 2 wins of 3 give 2/3.
    /// </summary>
    [Theory]
    [InlineData(null, null, "1", "2", 1, 0f)]
    [InlineData(4, 2, "4", "5", 3, 2f / 3f)]
    [InlineData(2, 1, "2", "3", 2, 0.5f)]
    [InlineData(7, 0, "7", "8", 4, 0f)]
    public void LevelBar_ShowsLevelNextLevelSegmentsAndFill(int? level, int? wins, string current, string next, int segments, float fill)
    {
        using var f = new RaceFixture();
        // A null row leaves the key unset, which tests the defaults of level 1 and no wins.
        if (level is int l)
        {
            f.Prefs.SetInt("playerLevel", l);
        }

        if (wins is int w)
        {
            f.Prefs.SetInt("levelsCompleted", w);
        }

        RaceHud.Build(f.World, 0.9f);
        var bar = f.World.FindObjectOfType<UIProgressBar>()!;

        Assert.Equal((current, next), (bar.currentLevelText!.Text, bar.nextLevelText!.Text));
        Assert.Equal(segments, bar.Segments);
        Assert.Equal(segments, bar.fillImage!.Transform.Children.Count);
        Assert.Equal(fill, bar.fillImage.FillAmount, 4);
    }

    [Fact]
    public void GameOver_InARace_OnlyOpensThePanel()
    {
        using var f = new RaceFixture();
        var hud = RaceHud.Build(f.World, 0.9f);
        var panel = f.World.FindObjectOfType<GameOverPanel>()!;
        f.Frames(5);
        Assert.Equal(0f, panel.card!.Alpha);

        hud.GameOver();
        f.Frames(2);
        Assert.Equal(GameOverPanel.OpenState, hud.gameOverAnim!.CurrentStateName);
        // The panel is already in its open state, but the card must still be at most half visible,
        // so it can't just pop up.
        float early = panel.card.Alpha;
        f.Seconds(1f);

        Assert.InRange(early, 0f, 0.5f);
        Assert.Equal(1f, panel.card.Alpha, 3);
        Assert.Equal(1f, panel.card.Scale.X, 3);
        Assert.Equal("You lost", panel.title!.Text);
    }

    [Fact]
    public void AddCoin_OnACounterShowing100_CountsTo165In13StepsAndStores165()
    {
        using var f = new RaceFixture();
        f.Prefs.SetInt("gold", 100);
        var hud = RaceHud.Build(f.World, 0.9f);
        // The list starts with the text shown before any coin is added.
        var shown = new List<string> { hud.coin!.coinsText!.Text };

        hud.AddCoin(65);
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1, 1f / 60f);
            // A number can stay up for several frames, so only changes are recorded. Running one
            // frame at a time makes sure no shown value is missed.
            if (shown[^1] != hud.coin.coinsText.Text)
            {
                shown.Add(hud.coin.coinsText.Text);
            }
        }

        // That makes 14 texts: the initial 100 and 13 steps of 5, the last being 100 + 65 = 165.
        Assert.Equal(Enumerable.Range(0, 14).Select(k => (100 + (5 * k)).ToString()), shown);
        Assert.Equal(165, f.Prefs.GetInt("gold"));
    }

    [Fact]
    public void SecondUIManager_RemovesItsOwnObject()
    {
        using var f = new RaceFixture();
        var first = RaceHud.Build(f.World, 0.9f);
        var second = f.World.CreateObject("Another").AddComponent<UIManager>();
        f.Frames(1);

        // The first manager keeps the static instance; the latecomer destroys the object it sits
        // on.
        Assert.Same(first, UIManager.instance);
        Assert.True(second.Object.IsDestroyed);
    }

    [Fact]
    public void HudFrames_AfterWarmUp_TouchNoText()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f);
        f.Path("B", 2f);
        RaceHud.Build(f.World, 0.9f);
        f.Manager(g => Dress(g));
        // The versions are taken only once gameplay has begun, so text changes during the
        // countdown don't count.
        f.RunUntilGameplay();
        var texts = f.World.FindObjectsOfType<UiText>();
        // ToList reads the versions now. A lazy Select would read them after the run and compare
        // the new values with themselves.
        var versions = texts.Select(t => t.Version).ToList();

        f.Seconds(2f);

        Assert.Equal(versions, texts.Select(t => t.Version));
    }

    // The fixture's runners carry a skin as the level's do: the player's the shop's choice, the others drawn.
    private static void Dress(GameManager gm)
    {
        // Each character template is replaced, so the player's runner has a skin whichever one is
        // used.
        for (int i = 0; i < gm.characterObjects.Count; i++)
        {
            gm.characterObjects[i] = RaceFixture.Runner("Char" + i, "Player", o =>
            {
                RunnerFigure.Build(o, Color.White);
                var skin = o.AddComponent<CharacterSkin>();
                // With the random draw off, the skin comes from the shop's choice.
                skin.randomSkin = false;
                skin.wearsShopChoice = true;
            });
        }

        gm.enemys[0] = RaceFixture.Runner("Enemy", "Enemy", o =>
        {
            RunnerFigure.Build(o, Color.White);
            o.AddComponent<CharacterSkin>();
        });
    }
}
