namespace Multiplayer.Networking;

/// <summary>Where the match lobby stands.</summary>
public enum LobbyStage
{
    /// <summary>Matchmaking: waiting before the opponents are drawn.</summary>
    Waiting,

    /// <summary>Both opponents drawn; their pictures are on their way.</summary>
    Matched,

    /// <summary>The stake is taken and the pot counts; the race starts in 2 s.</summary>
    Staked,

    /// <summary>The race was started.</summary>
    Racing,

    /// <summary>Matchmaking ended without a race (too few people, no names file, too few coins).</summary>
    Ended,
}
