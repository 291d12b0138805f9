using Engine;

namespace Sdk.Social;

/// <summary>
/// Desktop stand-in for the social SDK: initialise with a completion, is-initialised, activate the app and
/// log app events with a value to sum and parameters. Initialisation takes a short while and completes on
/// a worker thread, as the phone SDK's does; it can be set to fail. Every call is recorded in
/// <see cref="Journal"/> and in "social-journal.jsonl" in the data folder.
/// </summary>
public sealed class SocialSdk : Singleton<SocialSdk>
{
    public const string DefaultLocale = "en_US";
    public const string JournalFileName = "social-journal.jsonl";

    private readonly Logger _log;
    private volatile bool _initialized;
    private int _initializing;
    private int _activations;

    public SocialSdk()
    {
        var ctx = EngineContext.Current;
        _log = ctx.Log;
        Settings = SettingsAssets.Load<SocialSettings>(SocialSettings.AssetName) ?? new SocialSettings();
        InitDelaySeconds = Settings._initDelaySeconds;
        Journal = new CallJournal("social", Path.Combine(ctx.DataDir, JournalFileName), ctx.GetSystem<UtcClock>(), ctx.Log);
    }

    public SocialSettings Settings { get; }
    public CallJournal Journal { get; }

    /// <summary>Seconds from an init call to its completion.</summary>
    public float InitDelaySeconds { get; set; }

    /// <summary>Makes the next initialisations report failure (the stand-in of a refused app id or no network).</summary>
    public bool FailInit { get; set; }

    public bool IsInitialized => _initialized;

    /// <summary>An initialisation is on its way.</summary>
    public bool IsInitializing => Volatile.Read(ref _initializing) > 0;

    /// <summary>The app id and locale of the last initialisation.</summary>
    public string? AppId { get; private set; }
    public string? Locale { get; private set; }

    public int ActivationCount => Volatile.Read(ref _activations);

    /// <summary>Initialises with the app id of the settings and the default options.</summary>
    public void Init(Action? onInitComplete) => Init(Settings._appId, DefaultLocale, onInitComplete);

    /// <summary>
    /// Starts the initialisation; <paramref name="onInitComplete"/> runs on a worker thread when it ends,
    /// whatever the outcome (read <see cref="IsInitialized"/> there). An empty app id fails.
    /// </summary>
    public void Init(string? appId, string? locale, Action? onInitComplete)
    {
        Journal.Record("Init", ("appId", appId ?? ""), ("locale", locale ?? DefaultLocale));
        AppId = appId;
        Locale = string.IsNullOrEmpty(locale) ? DefaultLocale : locale;
        bool fail = FailInit || string.IsNullOrWhiteSpace(appId);
        int delayMs = (int)MathF.Max(0f, InitDelaySeconds * 1000f);
        Interlocked.Increment(ref _initializing);
        _ = Task.Run(async () =>
        {
            if (delayMs > 0) await Task.Delay(delayMs).ConfigureAwait(false);
            // Once initialised the SDK stays so; a failed later attempt does not undo it.
            if (!fail) _initialized = true;
            Interlocked.Decrement(ref _initializing);
            Journal.Record("InitComplete", ("initialized", _initialized),
                ("error", fail ? (string.IsNullOrWhiteSpace(appId) ? "no app id" : "initialisation refused") : null));
            if (onInitComplete is null) return;
            try { onInitComplete(); }
            catch (Exception e) { _log.Exception(e, "social SDK init completion"); }
        });
    }

    /// <summary>Reports an app activation (a launch or a resume).</summary>
    public void ActivateApp()
    {
        Journal.Record("ActivateApp", ("initialized", _initialized));
        if (_initialized) Interlocked.Increment(ref _activations);
    }

    /// <summary>Logs an app event; before initialisation it is recorded but goes nowhere.</summary>
    public void LogAppEvent(string logEvent, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        Journal.Record("LogAppEvent", ("logEvent", logEvent), ("valueToSum", valueToSum),
            ("parameters", parameters is null ? null : new Dictionary<string, object>(parameters)), ("initialized", _initialized));
    }
}
