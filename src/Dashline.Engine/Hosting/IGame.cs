using System.Text.Json;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Hosting;

/// <summary>The hooks through which a game plugs into the host; the engine knows nothing else of it.</summary>
public interface IGame
{
    /// <summary>
    /// The game's name: the window title and the first word of the usage and of every message the program prints.
    /// In lower case it names the data folders and the log file (see <see cref="Storage.DataFolders"/>).
    /// </summary>
    string Name { get; }

    /// <summary>Declares the game's own command-line options and the scene names the usage gives as examples.</summary>
    void DeclareOptions(CommandLine commandLine);

    /// <summary>Fills the scene list and adds the game's systems and services to a new world.</summary>
    void Configure(World world, HostOptions options);

    /// <summary>The build index of the first scene: <paramref name="requested"/> (a name or an index) or the game's default.</summary>
    int ResolveStartScene(World world, string? requested);

    /// <summary>Called every frame after the world's frame, before drawing (a bot that plays for the player or a tool hooks here).</summary>
    void AfterFrame(World world);

    /// <summary>Adds the game's own fields to the quit report.</summary>
    void WriteReport(World world, Utf8JsonWriter writer);
}
