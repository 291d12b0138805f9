using Engine;
using Sdk.Ads;

namespace Tarnwick;

/// <summary>
/// The ad settings asset "ADInfo" (settings/ADInfo.json): the network's application id, the unit ids in
/// priority order, the load wait limit and the test-ad switch. <see cref="Init"/> fills the effective ids;
/// it also builds the ad requests and gives the mediation networks their consent flags. All ids are
/// deployment settings; none is written to the log.
/// </summary>
public class ADInfo
{
    public const string _assetName = "ADInfo";
    public const string _extention = "asset";

    public string _androidAppId = "";
    public string _androidBannerId = "";
    public string[] _androidInterstitialId = [];
    public string[] _androidRewardId = [];
    public string _iosAppId = "";
    public string _iosBannerId = "";
    public string[] _iosInterstitialId = [];
    public string[] _iosRewardId = [];
    public string _vungleAndroidPlacementId = "";
    public string _vungleIOSPlacementId = "";
    public float _loadWaitingLimitTime = 8f;
    public bool _useTestAD;
    public string _testDeviceID = "";

    public string _appId = "";
    public string _bannderId = "";
    public List<string> _interstitialId = [];
    public List<string> _rewardId = [];

    private bool _initialized;

    private sealed class Slot
    {
        public ADInfo? value;
    }

    /// <summary>The asset of the running context, read on first use (built-in values when it is missing or malformed).</summary>
    public static ADInfo Instance
    {
        get => Singleton<Slot>.Instance.value ??= Load();
        set => Singleton<Slot>.Instance.value = value;
    }

    public static ADInfo Load()
    {
        var info = Util.LoadAsset<ADInfo>(_assetName) ?? new ADInfo();
        info._androidInterstitialId ??= [];
        info._androidRewardId ??= [];
        info._iosInterstitialId ??= [];
        info._iosRewardId ??= [];
        info._interstitialId = [];
        info._rewardId = [];
        if (!(info._loadWaitingLimitTime >= 0f) || float.IsInfinity(info._loadWaitingLimitTime))
        {
            Debug.LogError($"Settings asset '{_assetName}': _loadWaitingLimitTime must be a number of seconds >= 0; 8 is used.");
            info._loadWaitingLimitTime = 8f;
        }
        return info;
    }

    /// <summary>Consent flags, then the effective ids. Runs once: a second call would append the ids again, so it is ignored.</summary>
    public void Init()
    {
        if (_initialized) return;
        _initialized = true;
        MediationConsent.AppLovinInitialize();
        MediationConsent.AppLovinSetHasUserConsent(true);
        MediationConsent.AppLovinSetIsAgeRestrictedUser(true);
        MediationConsent.ChartboostSetGdprConsent(true);
        MediationConsent.VungleUpdateConsentStatus(VungleConsent.Accepted);

        _appId = _androidAppId ?? "";
        if (_useTestAD && string.IsNullOrEmpty(_testDeviceID))
        {
            var sample = AdNetwork.Current.Settings;
            _bannderId = sample.sampleBannerId ?? "";
            _interstitialId.Add(sample.sampleInterstitialId ?? "");
            _rewardId.Add(sample.sampleRewardedId ?? "");
            return;
        }
        _bannderId = _androidBannerId ?? "";
        foreach (var id in _androidInterstitialId) _interstitialId.Add(id ?? "");
        foreach (var id in _androidRewardId) _rewardId.Add(id ?? "");
    }

    public bool IsInitialized => _initialized;

    public string GetAppID() => _appId;
    public string GetBannerID() => _bannderId;
    public List<string> GetInterstitialID() => _interstitialId;
    public List<string> GetRewardID() => _rewardId;
    public float GetLoadWaitingLimitTime() => _loadWaitingLimitTime;
    public bool UseTestAD() => _useTestAD;
    public string GetTestDeviceID() => _testDeviceID;

    public AdRequest CreateAdRequest(bool isRewardRequest)
    {
        var builder = new AdRequest.Builder();
        if (_useTestAD && !string.IsNullOrEmpty(_testDeviceID)) builder.AddTestDevice(_testDeviceID);
        builder.AddMediationExtras(new NetworkExtras("AdColony")
            .Set("ShowPrePopup", "true")
            .Set("ShowPostPopup", "true")
            .Set("TestMode", _useTestAD ? "true" : "false"));
        if (!string.IsNullOrEmpty(_vungleAndroidPlacementId))
        {
            builder.AddMediationExtras(new NetworkExtras(isRewardRequest ? "VungleRewardedVideo" : "VungleInterstitial")
                .Set("AllPlacements", _vungleAndroidPlacementId));
        }
        return builder.Build();
    }

    /// <summary>The banner's own request: only the test device, no network extras.</summary>
    internal AdRequest CreateBannerRequest()
    {
        var builder = new AdRequest.Builder();
        if (_useTestAD && !string.IsNullOrEmpty(_testDeviceID)) builder.AddTestDevice(_testDeviceID);
        return builder.Build();
    }
}
