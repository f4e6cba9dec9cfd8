/*
 * Stores a character id and a dance id, starts lvl01 and checks the runner at players[0]. Its look
 * must be the very object that the world's MarketCatalog holds for the character, and Dance must
 * pass the stored dance on to the animator.
 */
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Shop;

/// <summary>The race uses the character and the dance chosen in the market.</summary>
public sealed class ChosenLookInRaceTests
{
    [Theory]
    [InlineData(9, 9, CharacterAccessory.TopHat, 4)]
    [InlineData(10, 10, CharacterAccessory.Spiky, 2)]
    [InlineData(42, 6, CharacterAccessory.Cap, 0)]
    public void PlayersRunner_IsTheChosenCharacter_AndDancesTheChosenDanceAtTheFinish(int stored, int raced, CharacterAccessory wears, int dance)
    {
        using var t = new LevelTestWorld("lvl01.json");
        // Both go in before the first frame, so the starting race finds them. Id 42 names no
        // character: 6 races instead and the log says so, while 9 and 10 race as stored without
        // that line.
        t.Prefs.SetInt("selectedCharacter", stored);
        t.Prefs.SetInt("selectedDance", dance);
        t.World.Frame(1f / 60f);
        t.World.Frame(1f / 60f);

        var player = GameManager.instance!.players[0];
        var figure = player.GetComponent<RunnerFigure>()!;
        Assert.Equal(wears, figure.look.Accessory);
        Assert.Same(MarketCatalog.Of(t.World).LookOf(raced), figure.look);
        Assert.Equal(stored != raced, t.Log.Lines.Any(l => l.Contains($"Stored character id {stored}", StringComparison.Ordinal)));

        var runner = player.GetComponent<CharacterController>()!;
        runner.Dance();
        Assert.Equal(dance, runner.anim!.GetInteger("AnimationType"));
    }
}
