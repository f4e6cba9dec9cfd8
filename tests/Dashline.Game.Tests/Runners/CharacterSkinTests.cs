/*
 * Checks which skin a runner ends up wearing and how it is painted on the figure. Runner builds an
 * object with a figure and a CharacterSkin whose settings are made before it is returned, and each
 * test then calls Init to choose a skin or SetUp to apply a given one. The worlds made in a test
 * share its preference store and log, through which a stored choice goes in and warnings come out.
 * xUnit makes a new instance for each test case, so neither carries over.
 */
using Dashline.Engine.Imaging;
using Dashline.Engine.Logging;
using Dashline.Engine.Prefs;
using Dashline.Engine.Randomness;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;

namespace Dashline.Game.Tests.Runners;

public sealed class CharacterSkinTests
{
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly MemoryLog _log = new();

    [Fact]
    public void Init_ConfiguredList_IsUsedAsItIsAndTheFolderIsNotRead()
    {
        // Declared before the world, so it is disposed after it and the world's resources outlive
        // the world.
        using var a = new TempAssets();
        using var world = World(a);
        var mine = new List<CharacterInfo> { Skin("Mine", Color.Black), Skin("Other", Color.White) };

        var skin = Runner(world, s =>
        {
            s.skinList = mine;
            s.randomSkin = false;
            s.selected = 1;
        });
        skin.Init();

        Assert.Same(mine[1], skin.skin);
        Assert.Equal(2, skin.skinList.Count);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The stored number is an index into the records A, B and C: 2 gives C, while 3 and -1 lie
    /// outside and give A.
    /// </summary>
    [Theory]
    [InlineData(2, "C")]
    [InlineData(3, "A")]
    [InlineData(-1, "A")]
    public void Init_PlayersRunner_WearsTheStoredShopChoiceAndAnIndexOutsideTheListFallsBackToTheFirst(int stored, string worn)
    {
        using var a = new TempAssets();
        // The three records share one icon that exists, so loading them adds no log line and the
        // count at the end reflects the index alone.
        a.Write("Icons/a.png", ImageCodec.EncodePng(new Image(4, 4)));
        foreach (var name in new[] { "A", "B", "C" })
        {
            a.Write($"Skins/{name}.json", "{ \"icon\": \"Icons/a.png\", \"skinMaterial\": { \"_ColorHigh\": \"#FF0000\" } }");
        }

        using var world = World(a);
        _prefs.SetInt("selectedSkin", stored);

        var skin = Runner(world, s =>
        {
            s.randomSkin = false;
            s.wearsShopChoice = true;
        });
        skin.Init();

        Assert.Equal(worn, skin.skin!.name);
        // A fallback must log exactly one line, a valid index none.
        Assert.Equal(worn == "A" && stored != 0 ? 1 : 0, _log.Lines.Count);
    }

    [Fact]
    public void Init_NewInstall_PlayerWearsTheFirstRecord()
    {
        using var world = World(null);
        var skin = Runner(world, s =>
        {
            s.randomSkin = false;
            s.wearsShopChoice = true;
        });

        // Nothing is stored under selectedSkin here, so the choice falls to the first shipped
        // record, which must be one that needs no unlocking.
        skin.Init();

        Assert.Equal(SkinRecords.Read(TempAssets.Shipped, _log)[0].name, skin.skin!.name);
        Assert.True(skin.skin!.isPreUnlocked);
    }

    [Fact]
    public void SetUp_RepaintsTheFigureAndNoRecordKeepsTheSkin()
    {
        using var world = World(null);
        var skin = Runner(world, null);
        var red = Skin("Red", new Color(1f, 0f, 0f));

        skin.SetUp(red);
        // Passing null must leave both the chosen skin and the colours of the call before it.
        skin.SetUp(null);

        Assert.Same(red, skin.skin);
        var figure = skin.Object.GetComponent<RunnerFigure>()!;
        Assert.Equal(red.Color, figure.skin);
        Assert.Equal(red.Color, figure.bodyRenderers[0].Material!.BaseColor);
    }

    [Fact]
    public void RandomSkin_SameSeed_SameSkinsAndTheRunsOwnDrawsAreUntouched()
    {
        var drawn = new List<string>[2];
        var main = new int[2];
        for (int run = 0; run < 2; run++)
        {
            using var world = World(null, seed: 9);
            drawn[run] = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                var skin = Runner(world, null);
                skin.Init();
                drawn[run].Add(skin.skin!.name);
            }

            // The skins must not draw from the world's own random source. After twelve of them its
            // next number still equals the first one of a fresh GameRandom with seed 9. More than
            // three different names show that the choice does vary.
            main[run] = world.Random.Range(0, 1_000_000);
        }

        Assert.Equal(drawn[0], drawn[1]);
        Assert.True(drawn[0].Distinct().Count() > 3, string.Join(", ", drawn[0]));
        Assert.Equal(new GameRandom(9).Range(0, 1_000_000), main[0]);
    }

    private static CharacterInfo Skin(string name, Color color)
    {
        var material = new Material(color);
        // The colour is set as the material's base and again under ColorProperty, so both ways of
        // reading it agree.
        material.SetColor(CharacterInfo.ColorProperty, color);
        return new CharacterInfo { name = name, skinMaterial = material };
    }

    private World World(TempAssets? assets, int seed = 1)
    {
        var world = new World(random: new GameRandom(seed), prefs: _prefs, log: _log);
        // Without temporary assets the world reads the shipped ones.
        world.Resources = assets?.Store ?? TempAssets.Shipped;
        return world;
    }

    private static CharacterSkin Runner(World world, Action<CharacterSkin>? configure)
    {
        CharacterSkin? skin = null;
        world.CreateObject("Runner", o =>
        {
            RunnerFigure.Build(o, Color.White);
            skin = o.AddComponent<CharacterSkin>();
            // Settings are applied after the component is added but before any test calls Init,
            // which depends on them.
            configure?.Invoke(skin);
        });
        return skin!;
    }
}
