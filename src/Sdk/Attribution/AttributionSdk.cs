using System.Text.Json;
using Engine;

namespace Sdk.Attribution;

/// <summary>
/// Desktop stand-in for the attribution SDK: developer key, app id, a start call naming the scene object
/// that receives the SDK's notices, the customer user id and named (rich) events. Starting takes a short
/// while on a worker thread and can be set to fail; its notice then reaches the receiver on the main thread.
/// Every call is recorded in <see cref="Journal"/> and in "attribution-journal.jsonl" in the data folder;
/// the developer key is held in memory only and recorded as <see cref="CallJournal.Redacted"/>, the customer
/// user id is recorded masked (<see cref="UserIdMask"/>).
/// </summary>
public sealed class AttributionSdk : Singleton<AttributionSdk>
{
    public const string JournalFileName = "attribution-journal.jsonl";

    private readonly EngineContext _context;
    private volatile bool _started;
    private int _starting;

    public AttributionSdk()
    {
        _context = EngineContext.Current;
        Journal = new CallJournal("attribution", Path.Combine(_context.DataDir, JournalFileName),
            _context.GetSystem<UtcClock>(), _context.Log);
    }

    public CallJournal Journal { get; }

    /// <summary>Seconds from the start call to the conversion notice.</summary>
    public float StartDelaySeconds { get; set; } = 0.25f;

    /// <summary>Makes the next starts fail with a conversion-data failure notice.</summary>
    public bool FailStart { get; set; }

    /// <summary>The key in use; never written anywhere.</summary>
    internal string? DevKey { get; private set; }

    public bool HasDevKey => !string.IsNullOrEmpty(DevKey);

    /// <summary>True when <paramref name="key"/> is the key in use (lets a check compare without reading it).</summary>
    public bool IsDevKey(string? key) => HasDevKey && string.Equals(DevKey, key, StringComparison.Ordinal);

    public string? AppId { get; private set; }
    public string? CustomerUserId { get; private set; }
    public string? ReceiverName { get; private set; }

    /// <summary>The last start succeeded.</summary>
    public bool IsStarted => _started;

    public bool IsStarting => Volatile.Read(ref _starting) > 0;

    public void SetDevKey(string? devKey)
    {
        DevKey = devKey;
        Journal.Record("SetDevKey", ("devKey", Mask(devKey)));
    }

    public void SetAppId(string? appId)
    {
        AppId = appId;
        Journal.Record("SetAppId", ("appId", appId));
    }

    /// <summary>Starts tracking; the outcome arrives as a conversion notice at the object named <paramref name="receiverObjectName"/>.</summary>
    public void Start(string? devKey, string? receiverObjectName)
    {
        Journal.Record("Start", ("devKey", Mask(devKey)), ("receiver", receiverObjectName));
        if (!string.IsNullOrEmpty(devKey)) DevKey = devKey;
        ReceiverName = receiverObjectName;
        string? error = FailStart ? "start refused"
            : !HasDevKey ? "no developer key"
            : string.IsNullOrEmpty(AppId) ? "no app id"
            : null;
        int delayMs = (int)MathF.Max(0f, StartDelaySeconds * 1000f);
        Interlocked.Increment(ref _starting);
        _ = Task.Run(async () =>
        {
            if (delayMs > 0) await Task.Delay(delayMs).ConfigureAwait(false);
            _started = error is null;
            Interlocked.Decrement(ref _starting);
            if (error is null) Notify(nameof(IAttributionReceiver.OnConversionDataSuccess), ConversionData(), static (r, s) => r.OnConversionDataSuccess(s));
            else Notify(nameof(IAttributionReceiver.OnConversionDataFail), error, static (r, s) => r.OnConversionDataFail(s));
        });
    }

    public void SetCustomerUserId(string? customerUserId)
    {
        CustomerUserId = customerUserId;
        // A guest's customer id is its device id, its sign-in credential: the journal (memory and file) holds it masked.
        Journal.Record("SetCustomerUserId", ("customerUserId", UserIdMask.Mask(customerUserId)));
    }

    /// <summary>Sends a named event with text values (none allowed).</summary>
    public void TrackRichEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
        Journal.Record("TrackRichEvent", ("eventName", eventName),
            ("eventValues", eventValues is null ? null : new Dictionary<string, string>(eventValues)), ("started", _started));
    }

    /// <summary>Raises a store-link notice at the receiver, as the SDK does when it generates one (for the panel and tests).</summary>
    public void SimulateStoreLink(string link) =>
        Notify(nameof(IAttributionReceiver.OnStoreLinkGenerated), link, static (r, s) => r.OnStoreLinkGenerated(s));

    /// <summary>Raises an app-open attribution notice at the receiver (for the panel and tests).</summary>
    public void SimulateAppOpenAttribution(string attributionData) =>
        Notify(nameof(IAttributionReceiver.OnAppOpenAttribution), attributionData, static (r, s) => r.OnAppOpenAttribution(s));

    private static string Mask(string? key) => string.IsNullOrEmpty(key) ? "" : CallJournal.Redacted;

    private string ConversionData()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("af_status", "Organic");
            w.WriteBoolean("is_first_launch", Journal.CallsOf("Start").Count <= 1);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    // The phone SDK sends its notices as messages to a named scene object, which run on the main thread.
    private void Notify(string notice, string payload, Action<IAttributionReceiver, string> deliver)
    {
        string? receiver = ReceiverName;
        Journal.Record("Notice", ("notice", notice), ("payload", payload), ("receiver", receiver));
        var ctx = _context;
        ctx.MainThread.Post(() =>
        {
            var go = string.IsNullOrEmpty(receiver) ? null : GameObject.Find(receiver);
            var target = go?.GetComponent<IAttributionReceiver>();
            if (target is null)
            {
                ctx.Log.Warning($"Attribution notice {notice} has no receiver object \"{receiver}\".");
                return;
            }
            deliver(target, payload);
        });
    }
}
