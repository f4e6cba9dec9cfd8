using Dashline.Tests.Shared;

namespace Dashline.Game.Tests.Multiplayer;

/// <summary>A fact that needs the bundled game server; skipped, saying what is missing, where it cannot run.</summary>
internal sealed class GameServerFactAttribute : FactAttribute
{
    public GameServerFactAttribute()
    {
        if (GameServerProcess.Missing is string missing)
        {
            Skip = missing;
        }
    }
}
