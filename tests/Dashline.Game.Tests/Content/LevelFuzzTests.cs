using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Resources;
using Dashline.Engine.Scenes;
using Dashline.Game.Content;
using Dashline.Game.Levels;
using Dashline.Game.Tests.Levels;

namespace Dashline.Game.Tests.Content;

/// <summary>
/// Every shipped level damaged in every way an outside probe tried (<see cref="LevelMutation"/>), a few seeds each,
/// and loaded the way the game loads a level scene: each is either refused with one short, clear log line and the
/// error notice, or built and raced for a few seconds of game time with the player holding on. Nothing may throw.
/// </summary>
public sealed class LevelFuzzTests : IDisposable
{
    private const int SeedsPerCase = 4;

    // Three seconds of countdown, then three of racing; one physics step per frame.
    private const float PlaySeconds = 6f;
    private const float FrameTime = 1f / 50f;

    // A refusal lists at most 24 problems, each quoting at most a couple of hundred characters of a value.
    private const int MaxErrorLength = 10_000;

    // The most volumes an accepted level may put in the physics: every limit of the format taken at once (100 spike
    // rows across 8 lanes, 100 camera events, the runners, the finish, the jump and ladder volumes) stays below it.
    private const int MaxColliders = 2_000;

    // Damage that no usable level can hold: malformed text, a key twice, bytes that are not UTF-8, a list past
    // every limit, a name or colour of 10,000 characters.
    private static readonly LevelMutation[] AlwaysRefused =
    {
        LevelMutation.NotANumber, LevelMutation.HugeArray, LevelMutation.DuplicateKey, LevelMutation.Truncation,
        LevelMutation.BadUtf8, LevelMutation.LongString,
    };

    private readonly string _root = Path.Combine(Path.GetTempPath(), "dashline-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly ResourceStore _assets;

    public LevelFuzzTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, LevelScenes.FolderName));
        _assets = new ResourceStore(_root);
    }

    public static TheoryData<string, LevelMutation, int> Cases()
    {
        var data = new TheoryData<string, LevelMutation, int>();
        int seed = 0;
        foreach (string file in LevelTestWorld.Files())
        {
            foreach (var mutation in Enum.GetValues<LevelMutation>())
            {
                for (int k = 0; k < SeedsPerCase; k++)
                {
                    // Every case its own seed, so the same mutation picks other places in other files.
                    data.Add(file, mutation, ++seed);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void DamagedLevel_IsRefusedClearlyOrRaces(string file, LevelMutation mutation, int seed)
    {
        byte[] bytes = LevelMutator.Apply(File.ReadAllText(LevelTestWorld.PathOf(file)), mutation, seed, out string what);
        string name = $"{Path.GetFileNameWithoutExtension(file)}-{mutation}-{seed}";
        File.WriteAllBytes(Path.Combine(_root, LevelScenes.ResourceName(name)), bytes);
        var log = new MemoryLog();
        using var world = new World(random: new GameRandom(seed), prefs: new MemoryPreferenceStore(), log: log) { Resources = _assets };
        bool built = false;
        world.Scenes.Add(name, w => built = LevelScenes.Build(w, LevelScenes.ResourceName(name)));

        world.LoadSceneNow(0);
        if (built)
        {
            world.CreateObject("Hold", o => o.AddComponent<HoldAlways>());
        }

        GameFixtures.Run(world, PlaySeconds, FrameTime);

        if (built)
        {
            Assert.False(AlwaysRefused.Contains(mutation), $"{what}: accepted");
            Assert.True(GameManager.instance is not null, $"{what}: built without a race manager");
            Assert.True(world.Physics.ColliderCount <= MaxColliders, $"{what}: {world.Physics.ColliderCount} volumes");
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        }
        else
        {
            var errors = log.Lines.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal)).ToList();
            Assert.True(errors.Count == 1, $"{what}: {errors.Count} error lines");
            Assert.StartsWith($"ERROR Level file '{name}.json'", errors[0], StringComparison.Ordinal);
            Assert.True(errors[0].Length <= MaxErrorLength, $"{what}: an error line of {errors[0].Length} characters");
            Assert.NotNull(world.FindObject("Level Error"));
            Assert.Null(GameManager.instance);
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>Presses the hold area every frame, as a player who never lets go.</summary>
    private sealed class HoldAlways : Component
    {
        protected override void Update() => World.FindObjectOfType<PlayerInputUI>()?.Move(true);
    }
}
