/*
 * Runs shipped levels without a window and checks how level loading copes with bad input. The play
 * tests build a LevelTestWorld, keep the hold area pressed and step frames until the time or the
 * race is over. The loading tests write a changed, broken or missing level file into a TempAssets
 * folder, use its store as the world's resources and load the scene. A failed load must leave a
 * "Level Error" object and an ERROR log line, and must not throw.
 */
using System.Text;
using Dashline.Engine.Logging;
using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;
using Dashline.Engine.UI;
using Dashline.Game.Levels;

namespace Dashline.Game.Tests.Levels;

/// <summary>A shipped level runs headless as a race.</summary>
public sealed class LevelSmokeTests
{
    [Fact]
    public void Lvl01_HeldForAMinute_PlayerRunsAndRunnersFinish()
    {
        using var t = new LevelTestWorld("lvl01.json", seed: 3);
        t.World.CreateObject("Stand-in Hold", o => o.AddComponent<HoldAlways>());
        float lastDistance = 0f;
        bool grew = false;
        // 3,600 frames of 1/60 s make one minute of game time.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            t.World.Frame(1f / 60f);
            var player = t.World.FindObjectOfType<PlayerInput>()?.characterController;
            // Samples every five seconds. One gain of more than 1 is enough to set grew, since the
            // player may stand still in later samples, for example after finishing.
            if (player is not null && frame % 300 == 299)
            {
                grew |= player.distanceTravelled > lastDistance + 1f;
                lastDistance = player.distanceTravelled;
            }
        }

        Assert.True(grew);
        Assert.True(lastDistance > 50f, $"the player ran {lastDistance:F1}");
        Assert.NotEmpty(GameManager.instance!.finishedPlayers);
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    // Held from the start, the crowd meets every hazard as it comes: some fall for good, the rest reach the finish,
    // and the balance grows by exactly the runners left times the stored level.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Bonus01_CrowdOfTwentyRunsThinsOutAndIsPaidRunnersTimesLevel(int fps)
    {
        using var t = new LevelTestWorld("bonus01.json");
        // The level and balance are stored after the world is created, so the payout has to use
        // the values stored by then.
        t.Prefs.SetInt("playerLevel", 3);
        t.Prefs.SetInt("gold", 100);
        var area = t.World.FindObjectOfType<PlayerInputUI>()!;
        area.Move(true);
        // Ends at the payout or after 60 s of game time, whatever the frame rate. The hold is
        // renewed after each frame so that it never lapses.
        for (int frame = 0; frame < 60 * fps && GameManager.instance!.BonusPayout is null; frame++)
        {
            t.World.Frame(1f / fps);
            area.Move(true);
        }

        var crowd = BonusCharacterController.instance!;
        // AllCharacters keeps the full twenty, while bonusCharacters holds the runners left. The
        // range 1 to 19 demands that some fell and some survived.
        Assert.Equal(20, crowd.AllCharacters.Count);
        int left = crowd.bonusCharacters.Count;
        Assert.InRange(left, 1, 19);
        Assert.True(GameManager.instance!.bonusFinished);
        Assert.Equal(left * 3, GameManager.instance.BonusPayout);
        // With 12 runners left at level 3, for example, the payout is 36 and the balance 136.
        Assert.Equal(100 + (left * 3), t.Prefs.GetInt("gold", 150));
        Assert.DoesNotContain(t.Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void LevelScenes_ReadTheirFilesFromTheWorldsResources()
    {
        using var assets = new TempAssets();
        // The renamed level makes the source visible: only a build from this folder's copy can log
        // "Meadow Copy".
        string text = File.ReadAllText(LevelTestWorld.PathOf("lvl01.json")).Replace("\"Meadow Dash\"", "\"Meadow Copy\"", StringComparison.Ordinal);
        assets.Write("levels/lvl01.json", text);
        var log = new MemoryLog();
        using var world = new World(log: log) { Resources = assets.Store };
        LevelScenes.Register(world);

        world.LoadSceneNow(world.Scenes.IndexOf("lvl01"));

        // Drops each line's first word, the severity, before comparing; a line without a space
        // stays whole, because IndexOf gives -1 and the slice starts at 0.
        Assert.Contains("Level 'Meadow Copy' built from lvl01.json.", log.Lines.Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.NotNull(GameManager.instance);
    }

    /// <summary>
    /// The first text is JSON cut off before its closing brace, whose error must name the file;
    /// null means that no file is written at all.
    /// </summary>
    public static TheoryData<string?, string> BadLevels => new()
    {
        { "{ \"format\": 1, \"name\": \"x\" ", "lvl99.json" },
        { null, "was not found in" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void BrokenOrMissingLevelFile_ShowsANoticeAndTheLoopGoesOn(string? text, string logged)
    {
        using var assets = new TempAssets();
        if (text is not null)
        {
            assets.Write("levels/lvl99.json", text);
        }

        var log = new MemoryLog();
        using var world = new World(log: log) { Resources = assets.Store };
        world.Scenes.Add("lvl99", w => LevelScenes.Build(w, "levels/lvl99.json"));
        world.LoadSceneNow(0);
        world.Frame(1f / 60f);

        Assert.NotNull(world.FindObject("Level Error"));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("lvl99.json", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
    }

    [Fact]
    public void InvalidUtf8InTheLevelFile_ShowsANotice()
    {
        using var assets = new TempAssets();
        // The "@" is a one-byte marker that can be found again after encoding. 0xC3 opens a
        // two-byte UTF-8 sequence, but the "D" after it is no continuation byte, so the text is
        // invalid at that point.
        byte[] text = Encoding.UTF8.GetBytes(File.ReadAllText(LevelTestWorld.PathOf("lvl01.json")).Replace("Meadow Dash", "Meadow @Dash", StringComparison.Ordinal));
        text[Array.IndexOf(text, (byte)'@')] = 0xC3;
        assets.Write("levels/lvl01.json", text);
        var log = new MemoryLog();
        using var world = new World(log: log) { Resources = assets.Store };
        LevelScenes.Register(world);

        world.LoadSceneNow(world.Scenes.IndexOf("lvl01"));

        // The load stops before a race manager exists, so no half-built race remains beside the
        // notice.
        Assert.Null(GameManager.instance);
        Assert.NotNull(world.FindObject("Level Error"));
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("not valid UTF-8", StringComparison.Ordinal));
    }

    [Fact]
    public void AHugeBadValueAndManyProblems_AreShownShortInTheLogAndTheNotice()
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(LevelTestWorld.PathOf("lvl01.json")))!;
        // One value of ten million characters tests the limit on a single problem's text, and the
        // 80 unknown obstacle kinds below test the limit on the number listed.
        root["levelType"] = new string('R', 10_000_000);
        var obstacles = root["obstacles"]!.AsArray();
        for (int i = 0; i < 80; i++)
        {
            obstacles.Add(new System.Text.Json.Nodes.JsonObject { ["kind"] = "hammer " + i, ["at"] = 50 });
        }

        using var assets = new TempAssets();
        assets.Write("levels/lvl01.json", root.ToJsonString());
        var log = new MemoryLog();
        using var world = new World(log: log) { Resources = assets.Store };
        LevelScenes.Register(world);

        world.LoadSceneNow(world.Scenes.IndexOf("lvl01"));
        world.Frame(1f / 60f);

        string logged = Assert.Single(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.True(logged.Length < 10_000, $"the log line is {logged.Length} characters long");
        // With one problem for the level type and one for each hammer there are 81, so the log
        // names 24 and the shorter notice names 8.
        Assert.Contains("and 57 more", logged, StringComparison.Ordinal);
        string shown = world.FindObject("Message")!.GetComponent<UiText>()!.Text;
        Assert.True(shown.Length < 1200, $"the notice holds {shown.Length} characters");
        Assert.True(shown.Split('\n').Length <= 12, $"the notice holds {shown.Split('\n').Length} lines");
        Assert.Contains("and 73 more", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void AWorldWithoutResources_ShowsANoticeInsteadOfTheLevel()
    {
        var log = new MemoryLog();
        // Resources is never set here; registering must still work, and the failure may only show
        // when a scene loads.
        using var world = new World(log: log);
        LevelScenes.Register(world);

        world.LoadSceneNow(0);
        world.Frame(1f / 60f);

        Assert.NotNull(world.FindObject("Level Error"));
        Assert.Null(GameManager.instance);
        Assert.Contains(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("no assets folder", StringComparison.Ordinal));
    }

    /// <summary>A resource store over a fresh temp folder, deleted afterwards.</summary>
    private sealed class TempAssets : IDisposable
    {
        /// <summary>
        /// The GUID gives each instance its own folder, so tests running at the same time cannot
        /// touch each other's files.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "dashline-assets-" + Guid.NewGuid().ToString("N"));

        public TempAssets()
        {
            Directory.CreateDirectory(_root);
            Store = new ResourceStore(_root);
        }

        public ResourceStore Store { get; }

        public void Write(string name, string text) => Write(name, Encoding.UTF8.GetBytes(text));

        /// <summary>
        /// Creates the subfolder first, because names such as "levels/lvl01.json" contain one.
        /// Taking raw bytes lets a test store text that is not valid UTF-8.
        /// </summary>
        public void Write(string name, byte[] bytes)
        {
            string path = Path.Combine(_root, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        /// <summary>
        /// Tests declare the assets before the world, and using declarations dispose in reverse
        /// order, so the world is gone before its folder is deleted.
        /// </summary>
        public void Dispose() => Directory.Delete(_root, recursive: true);
    }

    /// <summary>Presses the hold area every frame, as a player who never lets go.</summary>
    private sealed class HoldAlways : Component
    {
        /// <summary>
        /// Does nothing in a frame where no hold area exists.
        /// </summary>
        protected override void Update() => World.FindObjectOfType<PlayerInputUI>()?.Move(true);
    }
}
