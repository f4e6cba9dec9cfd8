/*
 * Supplies the smallest game a host can run under test: scene 0 creates a player object carrying a
 * probe and scene 1 creates nothing. Tests steer each frame through a callback and count the
 * host's calls.
 */
using System.Text.Json;
using Dashline.Engine.Hosting;
using Dashline.Engine.Scenes;
using Dashline.Engine.Tests.Scenes;

namespace Dashline.Engine.Tests.Hosting;

/// <summary>A game with two scenes ("first" holding one probe, "second" empty) and one report field.</summary>
public sealed class TestGame : IGame
{
    public int AfterFrameCalls { get; private set; }

    public Action<World>? EachFrame { get; set; }

    public string Name => "Test";

    public void DeclareOptions(CommandLine commandLine)
    {
    }

    public void Configure(World world, HostOptions options)
    {
        world.Scenes.Add("first", w => w.CreateObject("player", o => o.AddComponent(new Probe())));
        world.Scenes.Add("second", _ => { });
    }

    public int ResolveStartScene(World world, string? requested)
    {
        if (requested is null)
        {
            return 0;
        }

        // A number is tried as an index before a name: with two scenes "1" gives 1 and "2" gives
        // -1, while "second" is looked up by name.
        return int.TryParse(requested, out int index) ? (index < world.Scenes.Count ? index : -1) : world.Scenes.IndexOf(requested);
    }

    public void AfterFrame(World world)
    {
        AfterFrameCalls++;
        // Runs after the count has risen, so the callback sees its own frame included.
        EachFrame?.Invoke(world);
    }

    public void WriteReport(World world, Utf8JsonWriter writer) => writer.WriteNumber("objects", world.Objects.Count);
}
