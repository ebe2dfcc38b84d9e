using Microsoft.Data.Sqlite;

namespace Countersteer.Game.Services;

/// <summary>
/// The leaderboards kept on this machine, in "leaderboard.db" in the data folder: each name's highest score per
/// board. SQLite in WAL mode with full syncs, so a crash or a kill leaves every finished report in place. A file
/// that is not a database is kept aside and a new one begun; a folder that can't hold one leaves the board in
/// memory for this run. Each problem is reported once. Safe to use from any thread, one call at a time.
/// </summary>
public sealed class LocalBoard : IDisposable
{
    public const string FileName = "leaderboard.db";

    private readonly object _gate = new();
    private readonly Action<string> _report;
    // Opened on a worker: loading the database engine and opening the file take tens of milliseconds that the
    // game's start spends better elsewhere. The first call waits for it.
    private readonly Task<SqliteConnection> _opening;
    private SqliteConnection? _openConnection;
    private string? _filePath;
    private bool _writeFailed;

    /// <summary>A board in a data folder, or in memory when there is none.</summary>
    public LocalBoard(string? dataDirectory, Action<string> report)
    {
        _report = report;
        _filePath = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
        _opening = Task.Run(() => OpenFile() ?? OpenInMemory());
    }

    /// <summary>The database file; null when the board lives in memory.</summary>
    public string? FilePath
    {
        get
        {
            lock (_gate)
            {
                _ = Connection;
                return _filePath;
            }
        }
    }

    private SqliteConnection Connection => _openConnection ??= _opening.GetAwaiter().GetResult();

    private SqliteConnection? OpenFile()
    {
        if (_filePath is null) return null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_filePath)!);
            return Prepare(_filePath);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 26 or 11)
        {
            // 26 is "not a database", 11 "malformed": keep the file for whoever wants to look, start afresh.
            var aside = $"{_filePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                SqliteConnection.ClearAllPools();
                File.Move(_filePath, aside, overwrite: true);
                foreach (var extra in new[] { "-wal", "-shm" })
                    if (File.Exists(_filePath + extra)) File.Move(_filePath + extra, aside + extra, overwrite: true);
                _report($"leaderboard file {_filePath} is damaged ({e.Message}); kept it as {aside} and started a new board");
                return Prepare(_filePath);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or SqliteException)
            {
                return GiveUpOnFile(again.Message);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            return GiveUpOnFile(e.Message);
        }
    }

    private SqliteConnection? GiveUpOnFile(string why)
    {
        _report($"leaderboard file {_filePath} can't be used ({why}); this run's board is kept in memory only");
        _filePath = null;
        return null;
    }

    private static SqliteConnection OpenInMemory() => Prepare(":memory:");

    private static SqliteConnection Prepare(string dataSource)
    {
        // One connection for the game's lifetime, no pool: the file stays ours and nothing lingers after Dispose.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dataSource, Pooling = false }.ToString());
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = """
                PRAGMA journal_mode = WAL;
                PRAGMA synchronous = FULL;
                CREATE TABLE IF NOT EXISTS scores (
                    board TEXT NOT NULL,
                    name TEXT NOT NULL,
                    score INTEGER NOT NULL,
                    achieved_at INTEGER NOT NULL,
                    PRIMARY KEY (board, name)) WITHOUT ROWID;
                PRAGMA quick_check;
                """;
            command.ExecuteNonQuery();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Keeps the higher of the name's best and this score; returns whether the board took it.</summary>
    public bool Report(string board, string name, long score)
    {
        if (score < 0) return false;
        lock (_gate)
        {
            try
            {
                using var command = Connection.CreateCommand();
                command.CommandText = """
                    INSERT INTO scores (board, name, score, achieved_at) VALUES ($board, $name, $score, $now)
                    ON CONFLICT (board, name) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
                    WHERE excluded.score > scores.score;
                    """;
                command.Parameters.AddWithValue("$board", board);
                command.Parameters.AddWithValue("$name", name);
                command.Parameters.AddWithValue("$score", score);
                command.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                command.ExecuteNonQuery();
                _writeFailed = false;
                return true;
            }
            catch (SqliteException e)
            {
                // A full disk or a file gone read-only: the total is still in the saved progress and goes again next time.
                if (!_writeFailed) _report($"couldn't write to the leaderboard file {FilePath} ({e.Message}); the total goes again at the next garage visit");
                _writeFailed = true;
                return false;
            }
        }
    }

    /// <summary>The top lines of a board (ties: first to reach it first) and the named player's own line.</summary>
    public LeaderboardView Read(string board, int top, string name)
    {
        lock (_gate)
        {
            var entries = new List<LeaderboardEntry>(top);
            using (var command = Connection.CreateCommand())
            {
                command.CommandText = """
                    SELECT rank() OVER (ORDER BY score DESC), name, score FROM scores WHERE board = $board
                    ORDER BY score DESC, achieved_at, name LIMIT $top;
                    """;
                command.Parameters.AddWithValue("$board", board);
                command.Parameters.AddWithValue("$top", top);
                using var reader = command.ExecuteReader();
                while (reader.Read()) entries.Add(new LeaderboardEntry(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2)));
            }
            long players;
            using (var count = Connection.CreateCommand())
            {
                count.CommandText = "SELECT count(*) FROM scores WHERE board = $board;";
                count.Parameters.AddWithValue("$board", board);
                players = (long)count.ExecuteScalar()!;
            }
            LeaderboardEntry? own = null;
            using (var mine = Connection.CreateCommand())
            {
                mine.CommandText = """
                    SELECT s.score, 1 + (SELECT count(*) FROM scores o WHERE o.board = s.board AND o.score > s.score)
                    FROM scores s WHERE s.board = $board AND s.name = $name;
                    """;
                mine.Parameters.AddWithValue("$board", board);
                mine.Parameters.AddWithValue("$name", name);
                using var reader = mine.ExecuteReader();
                if (reader.Read()) own = new LeaderboardEntry(reader.GetInt64(1), name, reader.GetInt64(0));
            }
            return new LeaderboardView(board, entries, players, own);
        }
    }

    public void Dispose()
    {
        lock (_gate) Connection.Dispose();
    }
}
