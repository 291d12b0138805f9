using Engine;
using Sdk.Attribution;

namespace Tarnwick;

/// <summary>
/// The scene object "AppsFlyerTracker" that receives the attribution SDK's notices: it writes them to the
/// developer log and opens a store link when the SDK generates one.
/// </summary>
public sealed class AppsFlyerTracker : Component, IAttributionReceiver
{
    public const string OBJECT_NAME = "AppsFlyerTracker";

    public void OnConversionDataSuccess(string conversionData) => Debug.Log("AppsFlyerTracker conversion data: " + conversionData);

    public void OnConversionDataFail(string error) => Debug.LogWarning("AppsFlyerTracker conversion data failed: " + error);

    public void OnAppOpenAttribution(string attributionData) => Debug.Log("AppsFlyerTracker app open attribution: " + attributionData);

    public void OnStoreLinkGenerated(string link)
    {
        Debug.Log("AppsFlyerTracker store link: " + link);
        Application.OpenURL(link);
    }

    /// <summary>The receiver of the running context: the scene's own, or a hidden one made and kept across loads.</summary>
    public static AppsFlyerTracker Ensure()
    {
        var found = GameObject.Find(OBJECT_NAME)?.GetComponent<AppsFlyerTracker>();
        if (found != null) return found;
        var go = new GameObject(OBJECT_NAME) { hideFlags = HideFlags.HideAndDontSave };
        DontDestroyOnLoad(go);
        return go.AddComponent<AppsFlyerTracker>();
    }
}
