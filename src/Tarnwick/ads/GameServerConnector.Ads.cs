namespace Tarnwick;

public sealed partial class GameServerConnector
{
    // The sign-in is the ad manager's first use; the automatic interstitials count seconds from it.
    partial void ApplyAuthToAdManager(ResponseAuth answer) => AdManager.Instance.AuthTime = AdManager.LocalNow;
}
