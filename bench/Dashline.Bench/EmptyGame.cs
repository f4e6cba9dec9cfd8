using System.Text.Json;
using Dashline.Engine.Hosting;
using Dashline.Engine.Scenes;

namespace Dashline.Bench;

/// <summary>A game of one empty scene: what the host loop costs by itself.</summary>
public sealed class EmptyGame : IGame
{
    /// <inheritdoc />
    public string Name => "Bench";

    /// <inheritdoc />
    public void DeclareOptions(Engine.Hosting.CommandLine commandLine)
    {
    }

    /// <inheritdoc />
    public void Configure(World world, HostOptions options) => world.Scenes.Add("empty", static _ => { });

    /// <inheritdoc />
    public int ResolveStartScene(World world, string? requested) => 0;

    /// <inheritdoc />
    public void AfterFrame(World world)
    {
    }

    /// <inheritdoc />
    public void WriteReport(World world, Utf8JsonWriter writer)
    {
    }
}
