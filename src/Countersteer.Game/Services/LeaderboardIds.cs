/*
 * Holds the board id that GameServicesSettings.DefaultLeaderboardId repeats as a separate literal.
 */
namespace Countersteer.Game.Services;

/// <summary>The game's leaderboards.</summary>
public static class LeaderboardIds
{
    public const string leaderboard_drift_kings = "drift_kings";
}
