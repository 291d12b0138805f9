/*
 * Answers the game client's requests by checking input, calling the store and writing JSON.
 * Refusals are thrown as ApiException, which the host's Guard turns into the error answer. Sign-in
 * issues a token and gives the store only its hash; saves and ad tracking later pass through
 * AuthorizeAsync, which looks that hash up and matches its owner to the path. One instance serves
 * the requests of a host, so per-request state stays in locals and in HttpContext.Items, where
 * Guard finds the uid for its log line.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using Vexmoor.Server.Security;
using Vexmoor.Server.Store;

namespace Vexmoor.Server.Protocol;

/// <summary>The game server's endpoints: version check, sign-in, user saves, ad tracking, health.</summary>
internal sealed class GameApi(IGameStore store, ServerSettings settings, TimeProvider time)
{
    /// <summary>The uid a request was authenticated as, for the request log.</summary>
    public const string UidItem = "vexmoor.uid";

    private const int MaxIdLength = 256;
    private const int MaxShortText = 1024;

    /// <summary>
    /// Unix seconds from the injected clock. Methods that use the time more than once read it into
    /// a local, so the stored and the answered time agree.
    /// </summary>
    private long Now => time.GetUtcNow().ToUnixTimeSeconds();

    public async Task VersionAsync(HttpContext ctx)
    {
        var device = SingleQuery(ctx, "device") ?? throw new ApiException(400, "The query needs \"device\".");
        var version = SingleQuery(ctx, "version");
        // NumberStyles.None admits digits only: "12" passes, while "-1", "+1" and " 1" are
        // refused. The number is only checked; the answer depends on the device alone.
        if (version is not null && !int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            throw new ApiException(400, "The query's \"version\" must be a whole number.");
        if (!settings.Versions.TryGetValue(device, out var info))
            throw new ApiException(404, "No version is configured for this device.");
        await WriteJsonAsync(ctx, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("spec_version", info.SpecVersion);
            w.WriteNumber("status", info.Status);
            w.WriteNumber("max_version", info.MaxVersion);
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    public async Task SignInAsync(HttpContext ctx)
    {
        string authType, authId, name;
        using (var doc = await JsonBody.ReadObjectAsync(ctx, settings.MaxBodyBytes).ConfigureAwait(false))
        {
            var body = doc.RootElement;
            authType = JsonBody.RequiredString(body, "auth_type", 32);
            if (!settings.AuthTypes.Contains(authType))
                throw new ApiException(400, "The member \"auth_type\" names an identity kind this server does not accept.");
            authId = JsonBody.RequiredString(body, "auth_id", MaxIdLength);
            if (authId.Length == 0)
                throw new ApiException(400, "The member \"auth_id\" is empty.");
            name = JsonBody.OptionalString(body, "name", MaxShortText) ?? "unknown";
            // Called for their checks alone; the values are dropped and do not reach the store.
            foreach (var member in (ReadOnlySpan<string>)["device", "device_id", "version", "email"])
                JsonBody.OptionalString(body, member, MaxShortText);
            if (body.TryGetProperty("is_new", out var isNew))
                JsonBody.IntValue(isNew, "is_new");
            if (body.TryGetProperty("adid", out var adid) && adid.ValueKind != JsonValueKind.Null)
                JsonBody.StringValue(adid, "adid", MaxShortText);
        }

        long now = Now;
        var (token, hash) = TokenService.Issue();
        // Expiry is in the same unit as now: a lifetime of 30 days adds 2592000 seconds.
        long expires = now + (long)TimeSpan.FromDays(settings.TokenLifetimeDays).TotalSeconds;
        // Not tied to the request's abort token, so a client that disconnects does not cancel the
        // write halfway.
        var outcome = await store.SignInAsync(authType, authId, name, hash, expires, now, CancellationToken.None).ConfigureAwait(false);
        ctx.Items[UidItem] = outcome.User.Uid;
        await WriteJsonAsync(ctx, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("uid", outcome.User.Uid);
            w.WriteNumber("isNew", outcome.IsNew ? 1 : 0);
            // The plain token appears only in this answer; the store was given the hash, so the
            // token cannot be read back from there.
            w.WriteString("token", token);
            w.WriteNumber("serverTime", now);
            w.WriteString("adStatisticsLog", "");
            w.WritePropertyName("user");
            UserJson.Write(w, outcome.User);
            w.WritePropertyName("banner");
            JsonSerializer.Serialize(w, settings.Banner.ToArray());
            w.WritePropertyName("continuous");
            JsonSerializer.Serialize(w, settings.Continuous.ToArray());
            w.WritePropertyName("interstitial");
            JsonSerializer.Serialize(w, settings.Interstitial.ToArray());
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    public async Task SaveUserAsync(HttpContext ctx)
    {
        // Authorization runs before the body is read, so a caller without a valid token gets 401
        // whatever the body holds.
        int uid = await AuthorizeAsync(ctx).ConfigureAwait(false);
        var changes = new List<UserChange>();
        using (var doc = await JsonBody.ReadObjectAsync(ctx, settings.MaxBodyBytes).ConfigureAwait(false))
        {
            // Every member is checked before anything is written: one wrong type changes nothing.
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                var field = UserField.Find(member.Name);
                // Names that UserField does not know are skipped rather than refused, so a body of
                // unknown members reaches the store with an empty change list.
                if (field is null)
                    continue;
                object value = field.Kind switch
                {
                    UserFieldKind.Int => JsonBody.IntValue(member.Value, field.Name),
                    UserFieldKind.Float => JsonBody.FloatValue(member.Value, field.Name),
                    _ => JsonBody.StringValue(member.Value, field.Name, settings.MaxBodyBytes),
                };
                changes.Add(new UserChange(field, value));
            }
        }
        // A null result means the store found no such user, which can still happen after the token
        // check has passed.
        var user = await store.UpdateUserAsync(uid, changes, Now, CancellationToken.None).ConfigureAwait(false)
            ?? throw new ApiException(404, "There is no such user.");
        await WriteJsonAsync(ctx, w => UserJson.Write(w, user)).ConfigureAwait(false);
    }

    public async Task AdTrackingAsync(HttpContext ctx)
    {
        int uid = await AuthorizeAsync(ctx).ConfigureAwait(false);
        // Declared outside the using block because the strings must outlive the parsed document.
        string type, eventName, eventValue;
        using (var doc = await JsonBody.ReadObjectAsync(ctx, settings.MaxBodyBytes).ConfigureAwait(false))
        {
            var body = doc.RootElement;
            type = JsonBody.RequiredString(body, "type", 32);
            eventName = JsonBody.RequiredString(body, "event_name", MaxIdLength);
            eventValue = JsonBody.RequiredString(body, "event_value", settings.MaxBodyBytes);
        }
        long now = Now;
        long id = await store.AddAdTrackingAsync(uid, type, eventName, eventValue, now, CancellationToken.None).ConfigureAwait(false);
        await WriteJsonAsync(ctx, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("id", id);
            w.WriteNumber("time", now);
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    public async Task HealthAsync(HttpContext ctx)
    {
        try
        {
            await store.PingAsync(ctx.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new ApiException(503, ErrorAnswer.DefaultMessage(503));
        }
        await WriteJsonAsync(ctx, w =>
        {
            w.WriteStartObject();
            w.WriteString("status", "ok");
            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// The path's uid, once the bearer token is known, unexpired and that user's own: 404 for a path that
    /// is not a uid, 401 for a missing or bad token, 403 for someone else's uid.
    /// </summary>
    private async Task<int> AuthorizeAsync(HttpContext ctx)
    {
        // A leading sign is accepted, so "-5" goes on to the token check, while "abc" or a number
        // beyond int ends here as 404.
        if (ctx.Request.RouteValues["uid"] is not string text
            || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int pathUid))
            throw new ApiException(404, "There is no such user.");
        // A repeated Authorization header is treated like a missing one, so there is no choice to
        // make between two tokens.
        string? header = ctx.Request.Headers.Authorization.Count == 1 ? ctx.Request.Headers.Authorization[0] : null;
        const string scheme = "Bearer ";
        // The scheme matches in any letter case. "Bearer " with nothing behind it has exactly the
        // scheme's length and is refused.
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) || header.Length == scheme.Length)
            throw new ApiException(401, "A bearer token is required.");
        // Text that yields no hash and a hash without a live owner get the same answer, so the
        // caller cannot tell the two apart.
        var hash = TokenService.HashOf(header.AsSpan(scheme.Length).Trim())
            ?? throw new ApiException(401, "The token is unknown or has expired.");
        int owner = await store.FindTokenOwnerAsync(hash, Now, ctx.RequestAborted).ConfigureAwait(false)
            ?? throw new ApiException(401, "The token is unknown or has expired.");
        // Stored before the comparison, so the log line of a 403 names the token's owner and not
        // the uid in the path.
        ctx.Items[UidItem] = owner;
        if (owner != pathUid)
            throw new ApiException(403, "The token belongs to another user.");
        return owner;
    }

    /// <summary>
    /// Gives null when the key is absent and refuses duplicates: "?device=a&amp;device=b" is a 400.
    /// "?device=" gives an empty string, which passes a null check.
    /// </summary>
    private static string? SingleQuery(HttpContext ctx, string key)
    {
        StringValues values = ctx.Request.Query[key];
        if (values.Count > 1)
            throw new ApiException(400, $"The query names \"{key}\" more than once.");
        return values.Count == 1 ? values[0] : null;
    }

    /// <summary>
    /// The whole answer is built in memory first. This gives the exact length, and if the callback
    /// throws, the response has not started and Guard can still send an error.
    /// </summary>
    private static Task WriteJsonAsync(HttpContext ctx, Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(512);
        // Disposing the writer flushes it; WrittenCount would be too small if read earlier.
        using (var w = new Utf8JsonWriter(buffer))
            write(w);
        ctx.Response.StatusCode = 200;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        ctx.Response.ContentLength = buffer.WrittenCount;
        return ctx.Response.Body.WriteAsync(buffer.WrittenMemory).AsTask();
    }
}
