using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Vexmoor.Server.Store;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Writes are queued on one in-process lock, so they
/// never spin on the database's busy lock; other processes on the same file wait up to the busy timeout.
/// synchronous stays FULL, so a committed write survives a crash of the process or of the machine.
/// </summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);

    public SqliteGameStore(string path)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.GetFullPath(path),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30, // seconds: also the busy timeout
        }.ToString();
    }

    public string ConnectionString => _connectionString;

    protected override IReadOnlyList<string[]> Migrations { get; } =
    [
        [
            UsersTable("uid INTEGER PRIMARY KEY AUTOINCREMENT", "REAL", "INTEGER"),
            "CREATE TABLE tokens (token_hash BLOB PRIMARY KEY, uid INTEGER NOT NULL REFERENCES users (uid), expires_at INTEGER NOT NULL)",
            "CREATE INDEX tokens_by_uid ON tokens (uid)",
            "CREATE TABLE ad_tracking (id INTEGER PRIMARY KEY AUTOINCREMENT, uid INTEGER NOT NULL REFERENCES users (uid), " +
            "type TEXT NOT NULL, event_name TEXT NOT NULL, event_value TEXT NOT NULL, tracked_at INTEGER NOT NULL)",
            "CREATE INDEX ad_tracking_by_uid ON ad_tracking (uid)",
        ],
    ];

    protected override async Task PrepareAsync(CancellationToken ct)
    {
        var dir = Path.GetDirectoryName(new SqliteConnectionStringBuilder(_connectionString).DataSource);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        // WAL is a property of the file: readers never wait for the writer.
        cmd.CommandText = "PRAGMA journal_mode = WAL";
        var mode = (string?)await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"The SQLite database could not switch to WAL mode (it reports \"{mode}\").");
    }

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var conn = new SqliteConnection(_connectionString);
        await conn.OpenAsync(ct).ConfigureAwait(false);
        return conn;
    }

    protected override async ValueTask<WriteScope> BeginWriteAsync(CancellationToken ct)
    {
        await _writeLock.WaitAsync(ct).ConfigureAwait(false);
        SqliteConnection? conn = null;
        try
        {
            conn = new SqliteConnection(_connectionString);
            await conn.OpenAsync(ct).ConfigureAwait(false);
            // IMMEDIATE: take the write lock at the start, so a second process waits instead of failing mid-way.
            var tx = conn.BeginTransaction(deferred: false);
            return new WriteScope(conn, tx, () => _writeLock.Release());
        }
        catch
        {
            conn?.Dispose();
            _writeLock.Release();
            throw;
        }
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections hold the file open; release this file's so it can be moved or deleted.
        using (var conn = new SqliteConnection(_connectionString))
            SqliteConnection.ClearPool(conn);
        _writeLock.Dispose();
        return ValueTask.CompletedTask;
    }
}
