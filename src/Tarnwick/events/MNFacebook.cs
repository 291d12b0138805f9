using System.Globalization;
using Engine;
using Sdk.Social;

namespace Tarnwick;

/// <summary>
/// Initialises the social SDK when a scene holds it and activates the app again on every resume. Its two
/// LogEvent operations follow the SDK's "valueToSum" convention; the toolkit's own events go through
/// <see cref="AppEventManager"/>. The first copy wins and survives scene loads; a later one destroys itself.
/// </summary>
public sealed class MNFacebook : ComponentSingleton<MNFacebook>
{
    public const string VALUE_TO_SUM = "valueToSum";

    /// <summary>The live component, or null when no scene holds one (nothing creates it on demand).</summary>
    public static MNFacebook? instance => HasInstance ? Instance : null;

    /// <summary>The social application id: the "SocialInfo" settings' app id.</summary>
    public string FACEBOOK_APPID => SocialSdk.Instance.Settings._appId;

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad(gameObject);
        Init(FACEBOOK_APPID);
        Debug.LogWarning("Awake Facebook");
    }

    public void Init(string appId)
    {
        var sdk = SocialSdk.Instance;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        var queue = EngineContext.Current.MainThread;
        sdk.Init(appId, SocialSdk.DefaultLocale, () => queue.Post(InitCallback));
    }

    public void InitCallback()
    {
        var sdk = SocialSdk.Instance;
        if (sdk.IsInitialized) sdk.ActivateApp();
        else Debug.Log("Failed to Initialize the Facebook SDK");
    }

    /// <summary>Logs an event; a "valueToSum" entry is taken out of <paramref name="parameters"/> and becomes the value to sum.</summary>
    public void LogEvent(string eventName, Dictionary<string, object>? parameters)
    {
        var sdk = SocialSdk.Instance;
        if (!sdk.IsInitialized) return;
        float? valueToSum = null;
        if (parameters != null && parameters.Remove(VALUE_TO_SUM, out var raw)) valueToSum = ToFloat(eventName, raw);
        sdk.LogAppEvent(eventName, valueToSum, parameters);
    }

    public void LogEvent(string eventName, string parameterName, object? parameterValue)
    {
        var sdk = SocialSdk.Instance;
        if (!sdk.IsInitialized) return;
        if (parameterName == VALUE_TO_SUM)
        {
            sdk.LogAppEvent(eventName, ToFloat(eventName, parameterValue), null);
            return;
        }
        sdk.LogAppEvent(eventName, null, new Dictionary<string, object> { [parameterName] = parameterValue ?? "" });
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) return;
        var sdk = SocialSdk.Instance;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            return;
        }
        if (sdk.IsInitializing) return; // the start-up initialisation activates the app when it ends
        var queue = EngineContext.Current.MainThread;
        sdk.Init(() => queue.Post(InitCallback));
    }

    // A value that is not a number is dropped with an error instead of failing the caller.
    private static float? ToFloat(string eventName, object? value)
    {
        try
        {
            return value is string s
                ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture)
                : Convert.ToSingle(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Debug.LogError($"The value to sum of {eventName} is not a number: {value}");
            return null;
        }
    }
}
