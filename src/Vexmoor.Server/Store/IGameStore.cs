namespace Vexmoor.Server.Store;

/// <summary>
/// Everything the server keeps. Each call is one transaction; a call that returns has made its write
/// durable, so an acknowledged answer is never lost to a crash.
/// </summary>
internal interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates or migrates the schema; refuses a database newer than this server.</summary>
    Task InitializeAsync(CancellationToken ct);

    Task<int> SchemaVersionAsync(CancellationToken ct);

    /// <summary>Finds or creates the user of (authType, authId) and stores the new token's hash.</summary>
    Task<SignInOutcome> SignInAsync(string authType, string authId, string name, byte[] tokenHash, long expiresAt, long now, CancellationToken ct);

    /// <summary>The uid of an unexpired token, or null.</summary>
    Task<int?> FindTokenOwnerAsync(byte[] tokenHash, long now, CancellationToken ct);

    Task<StoredUser?> GetUserAsync(int uid, CancellationToken ct);

    /// <summary>Writes the changes (all or none) and answers the updated row; null when there is no such user.</summary>
    Task<StoredUser?> UpdateUserAsync(int uid, IReadOnlyList<UserChange> changes, long now, CancellationToken ct);

    /// <summary>Stores the record and answers its id.</summary>
    Task<long> AddAdTrackingAsync(int uid, string type, string eventName, string eventValue, long time, CancellationToken ct);

    Task<IReadOnlyList<AdTrackingRecord>> ListAdTrackingAsync(int uid, CancellationToken ct);

    /// <summary>Rows per table, for health checks, tests and the benchmark's lost-write count.</summary>
    Task<long> CountAsync(string table, CancellationToken ct);

    /// <summary>A cheap round trip to the database.</summary>
    Task PingAsync(CancellationToken ct);
}
