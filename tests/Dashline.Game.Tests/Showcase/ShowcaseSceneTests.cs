/*
 * Loads the showcase scene into a fresh world and checks its contents, its camera changes and its
 * running figures. NewShowcase gives each test a world with a fixed random seed, and the tests
 * advance it in frames of a sixtieth of a second.
 */
using System.Numerics;
using Dashline.Engine.Cameras;
using Dashline.Engine.Randomness;
using Dashline.Engine.Rendering;
using Dashline.Engine.Scenes;
using Dashline.Engine.Time;
using Dashline.Game.Showcase;

namespace Dashline.Game.Tests.Showcase;

public class ShowcaseSceneTests
{
    [Fact]
    public void Showcase_HasItsFiguresPiecesAndShadows()
    {
        using var world = NewShowcase();
        var registry = RenderRegistry.Of(world);

        int parts = ShowcaseScene.DefaultFigures * ShowcaseScene.PartsPerFigure;
        // One mesh renderer is expected beyond the figures' parts and the static pieces.
        Assert.Equal(parts + ShowcaseScene.DefaultStaticPieces + 1, registry.MeshRenderers.Count);
        Assert.Equal(ShowcaseScene.DefaultFigures, registry.Shadows.Count);
        Assert.NotNull(registry.Settings);
        Assert.NotNull(MainCamera.Find(world));
    }

    [Fact]
    public void Showcase_SwitchesBetweenItsTwoCamerasEveryThreeSeconds()
    {
        using var world = NewShowcase();
        var brain = world.FindObjectOfType<CameraBrain>()!;
        var seen = new List<string>();
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            world.Frame(1f / 60f);
            var name = brain.LiveCamera?.Name ?? "none";
            // A name is added when it differs from the last one, so 600 frames shrink to a list of
            // changes. Over ten seconds the switches fall at about 3, 6 and 9 seconds, which gives
            // four entries.
            if (seen.Count == 0 || seen[^1] != name)
            {
                seen.Add(name);
            }
        }

        Assert.Equal(new[] { "Wide", "Chase", "Wide", "Chase" }, seen);
    }

    [Fact]
    public void Showcase_FiguresRunRoundTheirCircles_SameRunForTheSameSeed()
    {
        using var a = NewShowcase();
        using var b = NewShowcase();
        var figureA = a.FindObject("Figure 5")!.Transform;
        var figureB = b.FindObject("Figure 5")!.Transform;
        var start = figureA.Position;
        // The distance from the origin is measured in the ground plane, leaving height out. It
        // must be the same to three decimals after 1.5 seconds of running.
        float radius = new Vector2(start.X, start.Z).Length();
        for (int frame = 0; frame < 90; frame++)
        {
            a.Frame(1f / 60f);
            b.Frame(1f / 60f);
        }

        var end = figureA.Position;
        Assert.True(Vector3.Distance(start, end) > 1f, "the figure moved");
        Assert.Equal(radius, new Vector2(end.X, end.Z).Length(), 3);
        // Both worlds use the same seed and the same frames, so the positions must match exactly,
        // without a tolerance.
        Assert.Equal(end, figureB.Position);
        Assert.True(figureA.Interpolate, "figures are drawn between physics steps");
    }

    private static World NewShowcase()
    {
        // The seed is fixed at 11 so that runs repeat. The scene must be added before the load,
        // which asks for it by index 0.
        var world = new World(new GameTime(), new GameRandom(11));
        world.Scenes.Add(ShowcaseScene.SceneName, ShowcaseScene.Build);
        world.LoadSceneNow(0);
        return world;
    }
}
