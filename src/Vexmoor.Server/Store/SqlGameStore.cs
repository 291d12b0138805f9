/*
 * Implements the game store's statements once and leaves connections, transactions and migrations
 * to the derived class. Plain reads open a connection through OpenAsync and dispose it when done;
 * writes pass a delegate to WriteAsync, which runs it on a WriteScope and commits afterwards.
 * InitializeAsync has to finish before the other calls, because it creates the tables they use.
 * User rows are read by column position, so UserColumns and ReadUserAsync must change together.
 */
using System.Data.Common;
using System.Text;

namespace Vexmoor.Server.Store;

/// <summary>
/// The store over ADO.NET, shared by both databases: the statements are the same standard SQL (upsert
/// with ON CONFLICT, RETURNING); only the schema text, connections and write transactions differ.
/// Every value travels as a parameter; the only names written into SQL text are this class's constants.
/// </summary>
internal abstract class SqlGameStore : IGameStore
{
    /// <summary>The schema versions in order; migration i+1 turns version i into i+1.</summary>
    protected abstract IReadOnlyList<string[]> Migrations { get; }

    /// <summary>
    /// An override must return a connection that is already open, as callers create commands on it
    /// at once, and must hand over ownership, as callers dispose it.
    /// </summary>
    protected abstract ValueTask<DbConnection> OpenAsync(CancellationToken ct);

    /// <summary>
    /// Runs <paramref name="work"/> inside a write transaction and returns once that transaction is
    /// committed; when the work throws, none of its writes remain.
    /// </summary>
    protected abstract Task<T> WriteAsync<T>(Func<WriteScope, Task<T>> work, CancellationToken ct);

    /// <summary>Runs before the version is read, inside the migration transaction (a cross-process lock).</summary>
    protected virtual Task LockForMigrationAsync(WriteScope scope, CancellationToken ct) => Task.CompletedTask;

    /// <summary>Runs once before migrating, outside any transaction.</summary>
    protected virtual Task PrepareAsync(CancellationToken ct) => Task.CompletedTask;

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// The order is a contract with ReadUserAsync, which reads by position from uid at 0 to
    /// updated_at at 24. A column added in the middle shifts the ones after it.
    /// </summary>
    internal const string UserColumns =
        "uid, auth_type, auth_id, name, coin, play_count, item1, item2, item3, item4, item5, record1, record2, record3, " +
        "idle1, idle2, idle3, pay_count, pay_price, ad_banner, ad_interstitial, ad_continuous, ad_reward, created_at, updated_at";

    /// <summary>
    /// The list of table names CountAsync accepts before it joins one into SQL text.
    /// </summary>
    private static readonly string[] CountedTables = ["users", "tokens", "ad_tracking"];

    public int LatestVersion => Migrations.Count;

    /// <summary>
    /// Preparation comes first because it must run outside the transaction that WriteAsync opens.
    /// On a schema already at the latest version no migration runs.
    /// </summary>
    public async Task InitializeAsync(CancellationToken ct)
    {
        await PrepareAsync(ct).ConfigureAwait(false);
        await WriteAsync(scope => MigrateAsync(scope, ct), ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Pending migrations share one transaction, so a failing statement leaves the database at the
    /// version it had before. The result carries no meaning; WriteAsync just needs a value to
    /// return.
    /// </summary>
    private async Task<bool> MigrateAsync(WriteScope scope, CancellationToken ct)
    {
        // The lock must precede the version read, or two servers starting together could read the
        // same version and both run the same migration.
        await LockForMigrationAsync(scope, ct).ConfigureAwait(false);
        await scope.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", ct).ConfigureAwait(false);
        int current = await ReadVersionAsync(scope.Connection, scope.Transaction, ct).ConfigureAwait(false);
        if (current > LatestVersion)
            throw new InvalidOperationException(
                $"The database's schema version {current} is newer than this server's {LatestVersion}; start a newer server.");
        // With version 1 stored and three migrations known, this runs Migrations[1] and
        // Migrations[2] and records 2, then 3.
        for (int v = current; v < LatestVersion; v++)
        {
            foreach (var statement in Migrations[v])
                await scope.ExecuteAsync(statement, ct).ConfigureAwait(false);
            // At v == 0 the table has no row yet, so the first step inserts one; later steps
            // update it, which keeps a single version row.
            await using var cmd = scope.Command(v == 0
                ? "INSERT INTO schema_version (version) VALUES (@v)"
                : "UPDATE schema_version SET version = @v");
            Param(cmd, "v", v + 1);
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        return true;
    }

    /// <summary>
    /// Reads schema_version without creating it, so on an empty database InitializeAsync must have
    /// run before.
    /// </summary>
    public async Task<int> SchemaVersionAsync(CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        return await ReadVersionAsync(conn, null, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// MAX over an empty table yields a database null, which becomes 0 and makes migration start at
    /// the first entry. The transaction is null for a read outside a write scope.
    /// </summary>
    private static async Task<int> ReadVersionAsync(DbConnection conn, DbTransaction? tx, CancellationToken ct)
    {
        await using var cmd = conn.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT MAX(version) FROM schema_version";
        var value = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return value is null or DBNull ? 0 : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public Task<SignInOutcome> SignInAsync(string authType, string authId, string name, byte[] tokenHash, long expiresAt, long now, CancellationToken ct) =>
        WriteAsync(scope => SignInAsync(scope, authType, authId, name, tokenHash, expiresAt, now, ct), ct);

    /// <summary>
    /// The steps share one transaction, so a failure while storing the token also undoes a user
    /// created here.
    /// </summary>
    private static async Task<SignInOutcome> SignInAsync(WriteScope scope, string authType, string authId, string name, byte[] tokenHash, long expiresAt, long now, CancellationToken ct)
    {
        int uid;
        bool isNew;
        // Inserting first lets the unique key on (auth_type, auth_id) decide, with no gap between
        // a lookup and an insert. If the pair exists, DO NOTHING returns no row, the scalar is
        // null and isNew is false. The stored name then stays as it was; the name argument is used
        // for new users only.
        await using (var insert = scope.Command(
            "INSERT INTO users (auth_type, auth_id, name, created_at, updated_at) VALUES (@type, @id, @name, @now, @now) " +
            "ON CONFLICT (auth_type, auth_id) DO NOTHING RETURNING uid"))
        {
            Param(insert, "type", authType);
            Param(insert, "id", authId);
            Param(insert, "name", name);
            Param(insert, "now", now);
            var created = await insert.ExecuteScalarAsync(ct).ConfigureAwait(false);
            isNew = created is not null and not DBNull;
            uid = isNew ? Convert.ToInt32(created, System.Globalization.CultureInfo.InvariantCulture) : 0;
        }
        // The 0 set above is only a placeholder; an existing user's uid is looked up here before
        // the token statements need it.
        if (!isNew)
        {
            await using var find = scope.Command("SELECT uid FROM users WHERE auth_type = @type AND auth_id = @id");
            Param(find, "type", authType);
            Param(find, "id", authId);
            uid = Convert.ToInt32(await find.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
        }
        // Old tokens stay valid until they expire; expired ones of this user go now, so the table stays small.
        await using (var purge = scope.Command("DELETE FROM tokens WHERE uid = @uid AND expires_at <= @now"))
        {
            Param(purge, "uid", uid);
            Param(purge, "now", now);
            await purge.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        await using (var token = scope.Command("INSERT INTO tokens (token_hash, uid, expires_at) VALUES (@hash, @uid, @expires)"))
        {
            Param(token, "hash", tokenHash);
            Param(token, "uid", uid);
            Param(token, "expires", expiresAt);
            await token.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
        StoredUser user;
        // Reading the row back gives new and existing users the same path, including column
        // defaults the insert did not name. The row was inserted or found in this transaction, so
        // a null result is not expected.
        await using (var read = scope.Command($"SELECT {UserColumns} FROM users WHERE uid = @uid"))
        {
            Param(read, "uid", uid);
            user = (await ReadUserAsync(read, ct).ConfigureAwait(false))!;
        }
        return new SignInOutcome(user, isNew);
    }

    /// <summary>
    /// The comparison is strict and complements the purge at sign-in: a token with expires_at 1000
    /// is found at 999, and no longer at 1000. Unknown and expired tokens both give null.
    /// </summary>
    public async Task<int?> FindTokenOwnerAsync(byte[] tokenHash, long now, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT uid FROM tokens WHERE token_hash = @hash AND expires_at > @now";
        Param(cmd, "hash", tokenHash);
        Param(cmd, "now", now);
        var value = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return value is null or DBNull ? null : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<StoredUser?> GetUserAsync(int uid, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = $"SELECT {UserColumns} FROM users WHERE uid = @uid";
        Param(cmd, "uid", uid);
        return await ReadUserAsync(cmd, ct).ConfigureAwait(false);
    }

    public Task<StoredUser?> UpdateUserAsync(int uid, IReadOnlyList<UserChange> changes, long now, CancellationToken ct)
    {
        var sql = new StringBuilder("UPDATE users SET ");
        for (int i = 0; i < changes.Count; i++)
            sql.Append(changes[i].Field.Name).Append(" = @v").Append(i).Append(", ");
        sql.Append("updated_at = @now WHERE uid = @uid RETURNING ").Append(UserColumns);
        var text = sql.ToString();
        return WriteAsync(async scope =>
        {
            await using var cmd = scope.Command(text);
            // The numbering must match the loop that built the text, so the list may not change
            // between the two.
            for (int i = 0; i < changes.Count; i++)
                Param(cmd, "v" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), changes[i].Value);
            Param(cmd, "now", now);
            Param(cmd, "uid", uid);
            // RETURNING delivers the row as updated, sparing a second query; an unknown uid
            // matches no row and gives null.
            return await ReadUserAsync(cmd, ct).ConfigureAwait(false);
        }, ct);
    }

    /// <summary>
    /// The id comes from the insert's RETURNING clause, so it belongs to this very row even when
    /// other writers are active.
    /// </summary>
    public Task<long> AddAdTrackingAsync(int uid, string type, string eventName, string eventValue, long time, CancellationToken ct) =>
        WriteAsync(async scope =>
        {
            await using var cmd = scope.Command(
                "INSERT INTO ad_tracking (uid, type, event_name, event_value, tracked_at) VALUES (@uid, @type, @name, @value, @time) RETURNING id");
            Param(cmd, "uid", uid);
            Param(cmd, "type", type);
            Param(cmd, "name", eventName);
            Param(cmd, "value", eventValue);
            Param(cmd, "time", time);
            return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
        }, ct);

    public async Task<IReadOnlyList<AdTrackingRecord>> ListAdTrackingAsync(int uid, CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        // The reader below takes columns by position, so this list must keep the order of its
        // calls. A uid without records gives an empty list.
        cmd.CommandText = "SELECT id, uid, type, event_name, event_value, tracked_at FROM ad_tracking WHERE uid = @uid ORDER BY id";
        Param(cmd, "uid", uid);
        var list = new List<AdTrackingRecord>();
        await using var reader = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await reader.ReadAsync(ct).ConfigureAwait(false))
            list.Add(new AdTrackingRecord(reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetInt64(5)));
        return list;
    }

    public async Task<long> CountAsync(string table, CancellationToken ct)
    {
        // A table name cannot travel as a parameter, so it must match a listed name exactly,
        // including case, before it is joined into the SQL.
        if (Array.IndexOf(CountedTables, table) < 0)
            throw new ArgumentException($"No table {table} is counted.", nameof(table));
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM " + table;
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Success means a connection could be opened and a statement answered; a failure reaches the
    /// caller as an exception.
    /// </summary>
    public async Task PingAsync(CancellationToken ct)
    {
        await using var conn = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT 1";
        await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Expects a command that selects or returns UserColumns, and reads at most one row. There are
    /// no null checks because UsersTable declares the columns read here NOT NULL, leaving only the
    /// uid definition to its caller.
    /// </summary>
    private static async Task<StoredUser?> ReadUserAsync(DbCommand cmd, CancellationToken ct)
    {
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await r.ReadAsync(ct).ConfigureAwait(false))
            return null;
        var u = new StoredUser
        {
            Uid = r.GetInt32(0),
            AuthType = r.GetString(1),
            AuthId = r.GetString(2),
            Name = r.GetString(3),
            Coin = r.GetInt32(4),
            PlayCount = r.GetInt32(5),
        };
        // The arrays are filled in place, so a new StoredUser must already hold 5, 3 and 3 slots.
        // Items take positions 6 to 10, records 11 to 13 and idles 14 to 16, which is why
        // pay_count follows at 17.
        for (int i = 0; i < 5; i++) u.Items[i] = r.GetString(6 + i);
        for (int i = 0; i < 3; i++) u.Records[i] = r.GetString(11 + i);
        for (int i = 0; i < 3; i++) u.Idles[i] = r.GetString(14 + i);
        u.PayCount = r.GetInt32(17);
        u.PayPrice = r.GetDouble(18);
        u.AdBanner = r.GetString(19);
        u.AdInterstitial = r.GetString(20);
        u.AdContinuous = r.GetString(21);
        u.AdReward = r.GetString(22);
        u.CreatedAt = r.GetInt64(23);
        u.UpdatedAt = r.GetInt64(24);
        return u;
    }

    /// <summary>
    /// Names are passed without the @ they carry in the SQL text.
    /// </summary>
    protected static void Param(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    /// <summary>The user table's columns, the same in both databases apart from the types given.</summary>
    protected static string UsersTable(string uidColumn, string floatType, string timeType) =>
        "CREATE TABLE users (" +
        uidColumn + ", " +
        "auth_type TEXT NOT NULL, auth_id TEXT NOT NULL, name TEXT NOT NULL DEFAULT '', " +
        "coin INTEGER NOT NULL DEFAULT 0, play_count INTEGER NOT NULL DEFAULT 0, " +
        "item1 TEXT NOT NULL DEFAULT '', item2 TEXT NOT NULL DEFAULT '', item3 TEXT NOT NULL DEFAULT '', " +
        "item4 TEXT NOT NULL DEFAULT '', item5 TEXT NOT NULL DEFAULT '', " +
        "record1 TEXT NOT NULL DEFAULT '', record2 TEXT NOT NULL DEFAULT '', record3 TEXT NOT NULL DEFAULT '', " +
        "idle1 TEXT NOT NULL DEFAULT '', idle2 TEXT NOT NULL DEFAULT '', idle3 TEXT NOT NULL DEFAULT '', " +
        "pay_count INTEGER NOT NULL DEFAULT 0, pay_price " + floatType + " NOT NULL DEFAULT 0, " +
        "ad_banner TEXT NOT NULL DEFAULT '', ad_interstitial TEXT NOT NULL DEFAULT '', " +
        "ad_continuous TEXT NOT NULL DEFAULT '', ad_reward TEXT NOT NULL DEFAULT '', " +
        "created_at " + timeType + " NOT NULL, updated_at " + timeType + " NOT NULL, " +
        "UNIQUE (auth_type, auth_id))";

    /// <summary>The connection and transaction a write runs in; the store commits it, not the work.</summary>
    protected sealed class WriteScope(DbConnection connection, DbTransaction transaction)
    {
        /// <summary>
        /// Exposed so that ReadVersionAsync, which also serves reads outside a transaction, can run
        /// inside this one.
        /// </summary>
        public DbConnection Connection { get; } = connection;
        public DbTransaction Transaction { get; } = transaction;

        /// <summary>
        /// Build write commands here rather than on the connection, so that they are tied to the
        /// scope's transaction. The caller disposes the command.
        /// </summary>
        public DbCommand Command(string sql)
        {
            var cmd = Connection.CreateCommand();
            cmd.Transaction = Transaction;
            cmd.CommandText = sql;
            return cmd;
        }

        /// <summary>
        /// Meant for statements without parameters or results, such as the schema text; the
        /// affected row count is dropped.
        /// </summary>
        public async Task ExecuteAsync(string sql, CancellationToken ct)
        {
            await using var cmd = Command(sql);
            await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
        }
    }
}
