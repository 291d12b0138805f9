namespace Sdk.Ads;

/// <summary>The network's entry point: initialisation with the application id.</summary>
public static class MobileAds
{
    /// <summary>Initialises the network; <paramref name="onDone"/> is told, on the network's worker thread, whether it worked.</summary>
    public static void Initialize(string appId, Action<bool>? onDone = null) => AdNetwork.Current.Initialize(appId, onDone);

    /// <summary>Recorded only: a desktop has no background to pause in.</summary>
    public static void SetiOSAppPauseOnBackground(bool pause) => AdNetwork.Current.Record("MobileAds.SetiOSAppPauseOnBackground", pause ? "true" : "false");
}
