/*
 * Checks the race section of the JSON report against worlds whose state is set by hand, and checks
 * which helpers the scene hooks add to a loaded level. Report and Full wrap the writer's output in
 * an object, parse it back and hand the tests an element to query. The race tests first run to
 * gameplay, then force falls and arrivals directly on the runners and the manager, so the expected
 * values do not depend on how a race happens to go.
 */
using System.Text.Json;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Race;

public class RaceReportTests
{
    private static JsonElement Report(World world)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read because disposing the writer flushes it;
        // without that, ToArray could return cut-off JSON.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            RaceReport.WriteRunners(world, writer);
            writer.WriteEndObject();
        }

        // Clone detaches the element from the parsed document, so the caller can keep it after
        // this method returns.
        return JsonDocument.Parse(stream.ToArray()).RootElement.GetProperty("runners").Clone();
    }

    [Fact]
    public void Runners_ListsTheRunnersOnTheTrackThenTheFinishedOnes()
    {
        using var f = new RaceFixture();
        f.Path("A", 0f, 10f);
        f.Path("B", 2f, 10f);
        f.Path("C", 4f, 10f);
        f.Prefs.SetString("Enemy1Name", "Ann");
        f.Prefs.SetString("Enemy2Name", "Bob");
        var gm = f.Manager();
        f.RunUntilGameplay();
        var player = gm.players[0].GetComponent<CharacterController>()!;
        // The order matters: the player runs for a second to gain a distance above zero, then
        // falls once, and only then does the runner at index 1 arrive. The report should therefore
        // show one fall for the player and put the finished runner third, behind the two still on
        // the track.
        player.Move();
        f.Seconds(1f);
        player.Fall();
        gm.PlayerArrived(gm.players[1]);

        var runners = Report(f.World);

        Assert.Equal(3, runners.GetArrayLength());
        Assert.Equal(new[] { "Char0", "Ann", "Bob" }, runners.EnumerateArray().Select(r => r.GetProperty("name").GetString()));
        Assert.Equal(new[] { false, false, true }, runners.EnumerateArray().Select(r => r.GetProperty("finished").GetBoolean()));
        var first = runners[0];
        Assert.Equal("Player", first.GetProperty("tag").GetString());
        Assert.Equal(1, first.GetProperty("falls").GetInt32());
        Assert.Equal(Math.Round(player.distanceTravelled, 3), first.GetProperty("distance").GetDouble());
        // The paths are 10 long, so the normalized position is the distance divided by 10: a
        // distance of 4.5 would be reported as 0.45.
        Assert.Equal(Math.Round(player.distanceTravelled / 10f, 2), first.GetProperty("normalizedPosition").GetDouble(), 2);
        Assert.Equal("Enemy", runners[1].GetProperty("tag").GetString());
    }

    [Fact]
    public void Runners_WithoutALevel_IsAnEmptyList()
    {
        using var world = new World();

        Assert.Equal(0, Report(world).GetArrayLength());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SceneHooks_GiveALevelItsCountdown_AndTheBotOnlyWithAutoplay(bool autoplay)
    {
        using var world = new World();
        world.Scenes.Add("menu", static _ => { });
        world.Scenes.Add("lvl", static w => w.CreateObject("Game Manager").AddComponent<GameManager>());
        RaceSceneHooks.Install(world, autoplay);

        // Scenes are loaded by the order they were added: 0 is the menu, which has no race manager
        // and so gets no countdown, and 1 is the level.
        world.LoadSceneNow(0);
        Assert.Null(world.FindObjectOfType<Countdown>());

        world.LoadSceneNow(1);
        Assert.NotNull(world.FindObjectOfType<Countdown>());
        Assert.Equal(autoplay, world.FindObjectOfType<AutoplayBot>() is not null);
    }

    [Fact]
    public void BonusLevel_ReportsTheCrowdLeftAndThePayout_AndListsEveryRunnerOfTheCrowd()
    {
        using var b = new Dashline.Game.Tests.Runners.BonusCrowd(6);
        b.F.Prefs.SetInt("playerLevel", 2);
        b.F.RunUntilGameplay();
        // The last of the six is knocked out, so the indexes of the five left do not shift and
        // index 2 below is still the third runner of the whole crowd.
        b.Crowd.bonusCharacters[5].KnockOut();

        var before = Full(b.F.World);
        Assert.Equal((6, 5), (before.GetProperty("bonusRunners").GetInt32(), before.GetProperty("bonusLeft").GetInt32()));
        // The payout stays null until a runner arrives; afterwards it is 10, with a player level
        // of 2 and five runners left.
        Assert.Equal(JsonValueKind.Null, before.GetProperty("bonusPayout").ValueKind);

        b.Manager.PlayerArrived(b.Crowd.bonusCharacters[2].Object);
        var after = Full(b.F.World);

        Assert.Equal(10, after.GetProperty("bonusPayout").GetInt32());
        var runners = after.GetProperty("runners");
        // The list covers the knocked-out runner too: six entries, with the arrival at index 2 and
        // the single fall at index 5.
        Assert.Equal(6, runners.GetArrayLength());
        Assert.Equal(new[] { false, false, true, false, false, false }, runners.EnumerateArray().Select(r => r.GetProperty("finished").GetBoolean()));
        Assert.Equal(1, runners[5].GetProperty("falls").GetInt32());
    }

    private static JsonElement Full(World world)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            RaceReport.Write(world, writer);
            writer.WriteEndObject();
        }

        return JsonDocument.Parse(stream.ToArray()).RootElement.Clone();
    }
}
