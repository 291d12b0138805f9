using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Vexmoor.Server.Store;

/// <summary>
/// The embedded store: one SQLite file in WAL mode with synchronous FULL, so a committed write survives
/// a crash of the process or of the machine. SQLite has one writer at a time and pays one disk flush per
/// commit, so writes go through one queue: a single writer takes every write waiting, runs each inside
/// a savepoint of one transaction and commits them together (group commit). A write is answered only
/// after that commit; a failing write rolls back to its savepoint and fails alone. Reads use pooled
/// connections and never wait for the writer. Other processes on the same file wait up to the busy timeout.
/// </summary>
internal sealed class SqliteGameStore : SqlGameStore
{
    private const int MaxBatch = 256;

    private readonly string _connectionString;
    private readonly Channel<PendingWrite> _writes = Channel.CreateUnbounded<PendingWrite>(
        new UnboundedChannelOptions { SingleReader = true, SingleWriter = false });
    private readonly Task _writer;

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
        _writer = Task.Run(WriteLoopAsync);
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

    protected override Task<T> WriteAsync<T>(Func<WriteScope, Task<T>> work, CancellationToken ct)
    {
        var pending = new PendingWrite<T>(work);
        if (!_writes.Writer.TryWrite(pending))
            throw new ObjectDisposedException(nameof(SqliteGameStore));
        return pending.Task;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var done = new List<PendingWrite>(MaxBatch);
        var reader = _writes.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            done.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var next))
                batch.Add(next);
            try
            {
                await using var conn = new SqliteConnection(_connectionString);
                await conn.OpenAsync().ConfigureAwait(false);
                // IMMEDIATE: take the write lock at the start, so another process waits instead of failing mid-way.
                await using var tx = conn.BeginTransaction(deferred: false);
                var scope = new WriteScope(conn, tx);
                foreach (var write in batch)
                {
                    tx.Save("w");
                    try
                    {
                        await write.RunAsync(scope).ConfigureAwait(false);
                        tx.Release("w");
                        done.Add(write);
                    }
                    catch (Exception e) when (e is DbException or InvalidOperationException or FormatException or InvalidCastException)
                    {
                        tx.Rollback("w");
                        tx.Release("w");
                        write.Fail(e);
                    }
                }
                await tx.CommitAsync().ConfigureAwait(false);
                foreach (var write in done)
                    write.Complete();
            }
            catch (Exception e)
            {
                // Nothing of this batch was committed: every write not failed yet fails now.
                foreach (var write in batch)
                    write.Fail(e);
            }
        }
    }

    public override async ValueTask DisposeAsync()
    {
        _writes.Writer.TryComplete();
        await _writer.ConfigureAwait(false);
        // Pooled connections hold the file open; release this file's so it can be moved or deleted.
        using var conn = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(conn);
    }

    private abstract class PendingWrite
    {
        public abstract Task RunAsync(WriteScope scope);
        public abstract void Complete();
        public abstract void Fail(Exception e);
    }

    private sealed class PendingWrite<T>(Func<WriteScope, Task<T>> work) : PendingWrite
    {
        // Answers run on the thread pool, not on the writer's loop.
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _done.Task;

        public override async Task RunAsync(WriteScope scope) => _result = await work(scope).ConfigureAwait(false);

        public override void Complete() => _done.TrySetResult(_result!);

        public override void Fail(Exception e) => _done.TrySetException(e);
    }
}
