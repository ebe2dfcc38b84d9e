using Microsoft.Data.Sqlite;

namespace Countersteer.Leaderboard;

/// <summary>
/// The players and their best scores in one SQLite file. WAL mode: readers never wait for the writer, and a kill at
/// any moment leaves every committed report in place. Writes go one at a time through a gate rather than racing
/// for SQLite's lock. Every statement is parameterised.
/// </summary>
public sealed class LeaderboardDatabase
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);
    private readonly TimeProvider _clock;

    public LeaderboardDatabase(string path, TimeProvider? clock = null)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = full, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        _clock = clock ?? TimeProvider.System;
        FilePath = full;
        CreateSchema();
    }

    public string FilePath { get; }

    private void CreateSchema()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS players (
                id INTEGER PRIMARY KEY,
                name TEXT NOT NULL,
                token_hash BLOB NOT NULL UNIQUE,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS scores (
                board TEXT NOT NULL,
                player_id INTEGER NOT NULL REFERENCES players(id),
                score INTEGER NOT NULL CHECK (score >= 0),
                achieved_at INTEGER NOT NULL,
                PRIMARY KEY (board, player_id)) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (board, score DESC, achieved_at, player_id);
            """;
        command.ExecuteNonQuery();
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // NORMAL in WAL mode keeps every commit through a process kill; only a power cut may lose the last few.
        command.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>Adds a player under a new token's hash; returns the player's id.</summary>
    public async Task<long> AddPlayerAsync(string name, byte[] tokenHash, CancellationToken cancel)
    {
        await _writeGate.WaitAsync(cancel);
        try
        {
            await using var connection = Open();
            await using var command = connection.CreateCommand();
            command.CommandText = "INSERT INTO players (name, token_hash, created_at) VALUES ($name, $hash, $now) RETURNING id;";
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$hash", tokenHash);
            command.Parameters.AddWithValue("$now", Now());
            return (long)(await command.ExecuteScalarAsync(cancel))!;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>The player whose token hashes to this, if any.</summary>
    public async Task<(long Id, string Name)?> FindPlayerAsync(byte[] tokenHash, CancellationToken cancel)
    {
        await using var connection = Open();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT id, name FROM players WHERE token_hash = $hash;";
        command.Parameters.AddWithValue("$hash", tokenHash);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return (reader.GetInt64(0), reader.GetString(1));
    }

    /// <summary>Keeps the higher of the player's best and this score; returns the best and its rank after.</summary>
    public async Task<ReportResponse> ReportAsync(string board, long playerId, long score, CancellationToken cancel)
    {
        await _writeGate.WaitAsync(cancel);
        try
        {
            await using var connection = Open();
            await using (var upsert = connection.CreateCommand())
            {
                upsert.CommandText = """
                    INSERT INTO scores (board, player_id, score, achieved_at) VALUES ($board, $player, $score, $now)
                    ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, achieved_at = excluded.achieved_at
                    WHERE excluded.score > scores.score;
                    """;
                upsert.Parameters.AddWithValue("$board", board);
                upsert.Parameters.AddWithValue("$player", playerId);
                upsert.Parameters.AddWithValue("$score", score);
                upsert.Parameters.AddWithValue("$now", Now());
                await upsert.ExecuteNonQueryAsync(cancel);
            }
            var own = await OwnEntryAsync(connection, board, playerId, cancel);
            return new ReportResponse(own!.Score, own.Rank);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>The top entries by score (ties: first to reach it first), the number of players, and the caller's line.</summary>
    public async Task<BoardResponse> BoardAsync(string board, int top, long? playerId, CancellationToken cancel)
    {
        await using var connection = Open();
        // One read transaction, so the top, the count and the caller's line come from the same moment.
        await using var transaction = connection.BeginTransaction(deferred: true);
        var entries = new List<BoardEntry>(top);
        await using (var command = connection.CreateCommand())
        {
            command.CommandText = """
                SELECT rank() OVER (ORDER BY s.score DESC), p.name, s.score
                FROM scores s JOIN players p ON p.id = s.player_id
                WHERE s.board = $board
                ORDER BY s.score DESC, s.achieved_at, s.player_id
                LIMIT $top;
                """;
            command.Parameters.AddWithValue("$board", board);
            command.Parameters.AddWithValue("$top", top);
            await using var reader = await command.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel)) entries.Add(new BoardEntry(reader.GetInt64(0), reader.GetString(1), reader.GetInt64(2)));
        }
        long players;
        await using (var count = connection.CreateCommand())
        {
            count.CommandText = "SELECT count(*) FROM scores WHERE board = $board;";
            count.Parameters.AddWithValue("$board", board);
            players = (long)(await count.ExecuteScalarAsync(cancel))!;
        }
        var you = playerId is long id ? await OwnEntryAsync(connection, board, id, cancel) : null;
        return new BoardResponse(board, players, entries, you);
    }

    private static async Task<BoardEntry?> OwnEntryAsync(SqliteConnection connection, string board, long playerId, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT p.name, s.score, 1 + (SELECT count(*) FROM scores o WHERE o.board = s.board AND o.score > s.score)
            FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = $board AND s.player_id = $player;
            """;
        command.Parameters.AddWithValue("$board", board);
        command.Parameters.AddWithValue("$player", playerId);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        return new BoardEntry(reader.GetInt64(2), reader.GetString(0), reader.GetInt64(1));
    }

    /// <summary>"ok" when SQLite finds the file sound.</summary>
    public string IntegrityCheck()
    {
        using var connection = Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check;";
        return (string)command.ExecuteScalar()!;
    }

    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();
}
