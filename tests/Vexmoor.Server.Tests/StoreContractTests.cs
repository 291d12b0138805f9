/*
 * Puts the SQLite and PostgreSQL stores through the same checks, calling SqlGameStore directly
 * without a server or HTTP. OpenAsync builds a Fixture around a new, empty database, initialized
 * unless the test asks otherwise. Tests work on Fixture.Store, use Connect to reach the tables
 * behind the store's back, and use Reopen for a further store on the same data. Times are plain
 * numbers passed into the calls, so expiry needs neither a clock nor waiting.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Npgsql;
using Vexmoor.Server.Store;

namespace Vexmoor.Server.Tests;

/// <summary>The one table of store tests that both databases must pass.</summary>
public sealed class StoreContractTests
{
    private sealed class Fixture : IAsyncDisposable
    {
        public required SqlGameStore Store { get; init; }
        public required Func<DbConnection> Connect { get; init; }
        /// <summary>
        /// Returns a new store that has not been initialized. The caller owns it and must dispose
        /// it before the fixture goes.
        /// </summary>
        public required Func<SqlGameStore> Reopen { get; init; }
        public string? Folder { get; init; }
        public PostgresTestDatabase? Postgres { get; init; }

        public async ValueTask DisposeAsync()
        {
            // The store lets go of its connections first; only then are the schema or the folder
            // removed.
            await Store.DisposeAsync();
            if (Postgres is not null) await Postgres.DisposeAsync();
            if (Folder is not null) try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// With initialize false the database has no tables yet, which the test of parallel starts
    /// needs.
    /// </summary>
    private static async Task<Fixture> OpenAsync(string kind, bool initialize = true)
    {
        if (kind == "postgres")
        {
            var pg = await PostgresTestDatabase.CreateAsync();
            var store = new PostgresGameStore(pg.ConnectionString);
            if (initialize) await store.InitializeAsync(default);
            return new Fixture
            {
                Store = store, Postgres = pg,
                Connect = () => new NpgsqlConnection(pg.ConnectionString),
                Reopen = () => new PostgresGameStore(pg.ConnectionString),
            };
        }
        // The folder is only named here, not created; initializing the store has to do that.
        var folder = Path.Combine(Path.GetTempPath(), "vexmoor-store-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "store.db");
        var sqlite = new SqliteGameStore(file);
        if (initialize) await sqlite.InitializeAsync(default);
        return new Fixture
        {
            Store = sqlite, Folder = folder,
            Connect = () => new SqliteConnection(sqlite.ConnectionString),
            Reopen = () => new SqliteGameStore(file),
        };
    }

    /// <summary>
    /// Fresh random bytes on each call, so tokens within a test do not collide and an unknown hash
    /// is easy to get.
    /// </summary>
    private static byte[] Hash() => RandomNumberGenerator.GetBytes(32);

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Concurrent_sign_ins_of_one_identity_create_exactly_one_user(string kind)
    {
        await using var f = await OpenAsync(kind);
        // Task.Run puts the 24 calls on pool threads, so they compete even where a store does its
        // work synchronously. One caller may see IsNew; the others must find that same user, yet
        // each still stores its own token, giving 1 user and 24 tokens.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => Task.Run(() =>
            f.Store.SignInAsync("guest", "same-device", "unknown", Hash(), 2_000, 1_000, default))));
        Assert.Single(outcomes, o => o.IsNew);
        Assert.Single(outcomes.Select(o => o.User.Uid).Distinct());
        Assert.Equal(1, await f.Store.CountAsync("users", default));
        Assert.Equal(24, await f.Store.CountAsync("tokens", default));
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Tokens_are_found_only_until_they_expire_and_expired_ones_are_purged(string kind)
    {
        await using var f = await OpenAsync(kind);
        var first = Hash();
        var user = (await f.Store.SignInAsync("guest", "d", "n", first, expiresAt: 2_000, now: 1_000, default)).User;
        // The token expires at 2,000: it is found at 1,999 and no longer at 2,000 itself. An
        // unknown hash gives null just like an expired one.
        Assert.Equal(user.Uid, await f.Store.FindTokenOwnerAsync(first, 1_999, default));
        Assert.Null(await f.Store.FindTokenOwnerAsync(first, 2_000, default));
        Assert.Null(await f.Store.FindTokenOwnerAsync(Hash(), 1_000, default));

        // The next sign-in after expiry drops the expired token of that user.
        await f.Store.SignInAsync("guest", "d", "n", Hash(), 9_000, 2_500, default);
        // At 2,500 the first token is past its 2,000, so only the one that expires at 9,000 is
        // left.
        Assert.Equal(1, await f.Store.CountAsync("tokens", default));
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Updates_write_every_kind_of_member_and_miss_unknown_users(string kind)
    {
        await using var f = await OpenAsync(kind);
        var user = (await f.Store.SignInAsync("guest", "d", "n", Hash(), 2_000, 1_000, default)).User;
        // One change for each value type: integer, floating point and text. The quotes in the text
        // would break the statement if it were pasted into the SQL.
        var changes = new List<UserChange>
        {
            new(UserField.Find("coin")!, 12), new(UserField.Find("pay_price")!, 4.75), new(UserField.Find("idle3")!, "x'y\"z"),
        };
        var updated = await f.Store.UpdateUserAsync(user.Uid, changes, 1_500, default);
        // idle3 is the third entry, hence Idles[2]. UpdatedAt takes the time of the update, 1,500,
        // while CreatedAt stays at the sign-in's 1,000.
        Assert.Equal((12, 4.75, "x'y\"z", 1_500L, 1_000L), (updated!.Coin, updated.PayPrice, updated.Idles[2], updated.UpdatedAt, updated.CreatedAt));
        // The database holds a single user, so uid + 1 belongs to nobody. Both the update and the
        // read answer null instead of throwing.
        Assert.Null(await f.Store.UpdateUserAsync(user.Uid + 1, changes, 1_500, default));
        Assert.Null(await f.Store.GetUserAsync(user.Uid + 1, default));
        // Reads the value back, since the object returned by the update alone would not prove that
        // it was stored.
        Assert.Equal(12, (await f.Store.GetUserAsync(user.Uid, default))!.Coin);
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Ad_tracking_keeps_records_per_user_in_order(string kind)
    {
        await using var f = await OpenAsync(kind);
        var a = (await f.Store.SignInAsync("guest", "a", "n", Hash(), 2_000, 1_000, default)).User.Uid;
        var b = (await f.Store.SignInAsync("guest", "b", "n", Hash(), 2_000, 1_000, default)).User.Uid;
        long first = await f.Store.AddAdTrackingAsync(a, "banner", "BANNER_AD_CLICK", "{}", 1_001, default);
        long second = await f.Store.AddAdTrackingAsync(a, "reward", "REWARD_AD_ENDED", "{\"x\":1}", 1_002, default);
        await f.Store.AddAdTrackingAsync(b, "", "OTHER", "", 1_003, default);
        // Ids grow with each insert, and the list must come back in that order. It holds a's two
        // records only, while the count of 3 includes b's.
        Assert.True(second > first);
        Assert.Equal(["BANNER_AD_CLICK", "REWARD_AD_ENDED"], (await f.Store.ListAdTrackingAsync(a, default)).Select(r => r.EventName));
        Assert.Equal(3, await f.Store.CountAsync("ad_tracking", default));
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task A_failing_write_among_concurrent_writes_fails_alone(string kind)
    {
        await using var f = await OpenAsync(kind);
        var uid = (await f.Store.SignInAsync("guest", "a", "n", Hash(), 2_000, 1_000, default)).User.Uid;
        // A record for a uid that does not exist breaks the foreign key; the writes around it must land.
        var writes = Enumerable.Range(0, 60).Select(i => Task.Run(() =>
            f.Store.AddAdTrackingAsync(i % 3 == 0 ? uid + 1000 : uid, "", "E" + i, "", 1_000, default))).ToArray();
        // Awaiting WhenAll rethrows just one of the failures, but only after all the tasks have
        // ended. Swallowing it here lets the checks below look at each task separately.
        try { await Task.WhenAll(writes); } catch (System.Data.Common.DbException) { }
        // A task wraps its failure in an AggregateException, so the database error is the inner
        // one. The failing indexes are 0, 3 and so on up to 57, which makes 20 failures and leaves
        // 40 stored records.
        Assert.All(writes.Where((_, i) => i % 3 == 0), t => Assert.IsAssignableFrom<System.Data.Common.DbException>(t.Exception!.InnerException));
        Assert.All(writes.Where((_, i) => i % 3 != 0), t => Assert.True(t.IsCompletedSuccessfully));
        var stored = (await f.Store.ListAdTrackingAsync(uid, default)).Select(r => r.EventName).ToHashSet();
        Assert.Equal(Enumerable.Range(0, 60).Where(i => i % 3 != 0).Select(i => "E" + i).ToHashSet(), stored);
        Assert.Equal(40, await f.Store.CountAsync("ad_tracking", default));
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Migration_runs_once_keeps_data_and_refuses_a_newer_database(string kind)
    {
        await using var f = await OpenAsync(kind);
        var uid = (await f.Store.SignInAsync("guest", "keep", "n", Hash(), 2_000, 1_000, default)).User.Uid;
        // Initializing a second store on a migrated database must succeed, end at the latest
        // version and leave the user in place.
        await using (var again = f.Reopen())
        {
            await again.InitializeAsync(default);
            Assert.Equal(again.LatestVersion, await again.SchemaVersionAsync(default));
            Assert.NotNull(await again.GetUserAsync(uid, default));
        }

        // Writes version 99 past the store to pose as a database from a later release. The block
        // closes the connection before the next store opens.
        await using (var conn = f.Connect())
        {
            await conn.OpenAsync();
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = "UPDATE schema_version SET version = 99";
            await cmd.ExecuteNonQueryAsync();
        }
        await using var newer = f.Reopen();
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => newer.InitializeAsync(default));
        // The refusal must name the version it found.
        Assert.Contains("99", e.Message, StringComparison.Ordinal);
    }

    [Theory, Store("sqlite"), Store("postgres")]
    public async Task Parallel_starts_on_one_database_migrate_it_once(string kind)
    {
        // The fixture's own store stays uninitialized. The three others are separate instances, so
        // they can only agree through the database itself.
        await using var f = await OpenAsync(kind, initialize: false);
        await using var fresh1 = f.Reopen();
        await using var fresh2 = f.Reopen();
        await using var fresh3 = f.Reopen();
        await Task.WhenAll(
            Task.Run(() => fresh1.InitializeAsync(default)), Task.Run(() => fresh2.InitializeAsync(default)), Task.Run(() => fresh3.InitializeAsync(default)));
        await using var conn = f.Connect();
        await conn.OpenAsync();
        await using var cmd = conn.CreateCommand();
        // The table holds one row for the whole database. Starts that each recorded their own
        // migration would leave more.
        cmd.CommandText = "SELECT COUNT(*) FROM schema_version";
        Assert.Equal(1L, Convert.ToInt64(await cmd.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture));
    }
}
