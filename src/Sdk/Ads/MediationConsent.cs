/*
 * Turns each mediation consent call into a text value under a "Network.Method" key, which Set
 * records and then stores on the current context's network.
 */
namespace Sdk.Ads;

/// <summary>The consent calls of the mediation networks; each is recorded and kept on the network.</summary>
public static class MediationConsent
{
    public static void AppLovinInitialize() => Set("AppLovin.Initialize", "");
    public static void AppLovinSetHasUserConsent(bool consent) => Set("AppLovin.SetHasUserConsent", consent ? "true" : "false");
    public static void AppLovinSetIsAgeRestrictedUser(bool restricted) => Set("AppLovin.SetIsAgeRestrictedUser", restricted ? "true" : "false");
    public static void ChartboostSetGdprConsent(bool consent) => Set("Chartboost.SetGdprConsent", consent ? "true" : "false");
    public static void VungleUpdateConsentStatus(VungleConsent status) => Set("Vungle.UpdateConsentStatus", status.ToString());

    private static void Set(string call, string value)
    {
        var network = AdNetwork.Current;
        network.Record(call, value);
        // The dictionary serves as its own lock, so code elsewhere that touches Consent must lock
        // the same object. A repeated call replaces the earlier value.
        lock (network.Consent) network.Consent[call] = value;
    }
}

public enum VungleConsent { Accepted, Denied }
