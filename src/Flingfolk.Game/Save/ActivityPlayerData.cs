/*
 * Carries the play counters that Activity loads, merges and saves, together with the file name and
 * keys they are stored under.
 */
namespace Flingfolk.Game.Save;

/// <summary>How the player plays: games played, days of play and the last session.</summary>
public sealed class ActivityPlayerData
{
    public static class SaveKeys
    {
        /// <summary>
        /// These names identify data already on players' disks: after a change, counters saved
        /// under the old name are no longer found and start from their defaults.
        /// </summary>
        public const string FILE_PATH = "ActivityData";
        public const string LAST_SESSION_DATE_TIME_KEY = "LAST_SESSION_DATE_TIME";
        public const string NUMBER_OF_GAMES_PLAYED_KEY = "NUMBER_OF_GAMES_PLAYED";
        public const string DAYS_IN_GAME_KEY = "DAYS_IN_GAME";
        public const string CONSECUTIVE_DAYS_IN_GAME_KEY = "CONSECUTIVE_DAYS_IN_GAME";
    }

    public DateTime lastSessionDateTime;
    public int numberOfGamesPlayed;
    public int daysInGame;
    public int consecutiveDaysInGame;

    public DateTime LastSessionDateTime { get => lastSessionDateTime; set => lastSessionDateTime = value; }

    public int NumberOfGamesPlayed { get => numberOfGamesPlayed; set => numberOfGamesPlayed = value; }

    public int DaysInGame { get => daysInGame; set => daysInGame = value; }
}
