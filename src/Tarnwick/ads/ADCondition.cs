/*
 * Keeps the ad rules received from the server in memory and the progress of multiple-ad chains in
 * the preference store. The setters translate server records into switches, gates and conditions,
 * and the queries read them back. For a chain, AddMultipleAd registers a key with its cycle
 * length, GetTypeOfMultipleAd picks the kind of the next ad, and CompleteWatchingMultipleAd moves
 * the stored count on by one. A key has to be registered before the other chain methods accept it;
 * otherwise they log an error and return Unknown, 0 or nothing.
 */
using Engine;

namespace Tarnwick;

/// <summary>
/// The server's display rules for ads: whether banners and multiple ads are enabled, the automatic
/// interstitial gates and conditions, and per multiple-ad key the max count of one cycle. The completed steps
/// of each chain are counted in the preference store under "AdKey_" + key and outlive the run.
/// </summary>
public class ADCondition
{
    public const string AdKeyPrefix = "AdKey_";

    public bool _enableBanner;
    public bool _enableMultipleAd;
    public bool _enableInterstitial;
    public MultipleAdType _multipleAdType;

    // Gates keep the order of their first addition; overwriting keeps the place.
    public readonly OrderedDictionary<InterstitialApplyType, float> _interstitialApplies = new();
    /// <summary>
    /// One value per condition type; a later record of the same type overwrites the earlier one.
    /// </summary>
    public readonly Dictionary<InterstitialType, ADConditionValue> _interstitialData = new();
    /// <summary>
    /// Cycle length per key, at least 1. Keys are compared ordinally, so case matters.
    /// </summary>
    public readonly Dictionary<string, int> _multipleAdrewardItems = new(StringComparer.Ordinal);

    public ResponseAdInfo? _bannerInfo;
    public ResponseContinuousAdInfo? _multipleAdInfo;
    public List<ResponseInterstitialAdInfo>? _interstitalInfo;

    // ---- setters -------------------------------------------------------------------------------

    public void SetBannerInfo(ResponseAdInfo? bannerInfo)
    {
        // A missing record leaves the previous rules in force instead of switching banners off.
        if (bannerInfo is null)
        {
            Debug.LogError("ResponseAdInfo is null.");
            return;
        }
        _bannerInfo = bannerInfo;
        // Only 1 switches banners on; any other number switches them off.
        _enableBanner = bannerInfo.apply == 1;
    }

    public void SetMultipleAdInfo(ResponseContinuousAdInfo? mulipleAdInfo)
    {
        if (mulipleAdInfo is null)
        {
            Debug.LogError("ResponseContinuousAdInfo is null.");
            return;
        }
        _multipleAdInfo = mulipleAdInfo;
        _enableMultipleAd = mulipleAdInfo.apply == 1;
        // The number is not checked. GetTypeOfMultipleAd compares it with AllReward alone, so
        // every other value leads to plain interstitials.
        _multipleAdType = (MultipleAdType)mulipleAdInfo.condition;
    }

    /// <summary>
    /// Holds until the next SetMultipleAdInfo, which overwrites it with the server's value.
    /// </summary>
    public void SetMultipleAdTye(MultipleAdType multipleAdType) => _multipleAdType = multipleAdType;

    /// <summary>
    /// Replaces the whole rule set. Null keeps the old one, while an empty list switches
    /// interstitials off and clears all gates and conditions.
    /// </summary>
    public void SetInterstitial(List<ResponseInterstitialAdInfo>? interstitalInfo)
    {
        if (interstitalInfo is null)
        {
            Debug.LogError("ResponseInterstitialAdInfo is null.");
            return;
        }
        _interstitalInfo = interstitalInfo;
        // Only the first record's switch counts.
        _enableInterstitial = interstitalInfo.Count > 0 && interstitalInfo[0] is { apply: 1 };
        // Cleared first, so that gates and conditions missing from the new list do not survive
        // from the previous one.
        ClearAllInterstitials();
        foreach (var info in interstitalInfo)
        {
            if (info is null) continue;
            // Each record brings one gate and one condition, whatever its own apply says. If two
            // records share a gate, the later value wins but the gate keeps its earlier place.
            AddInterstitialApplyType((InterstitialApplyType)info.timing_apply, info.timing_value);
            AddInterstitial((InterstitialType)info.condition, new ADConditionValue { value1 = info.condition_value });
        }
    }

    public void ClearAllInterstitials()
    {
        _interstitialApplies.Clear();
        _interstitialData.Clear();
    }

    public void AddInterstitialApplyType(InterstitialApplyType applyType, float value)
    {
        if (_interstitialApplies.ContainsKey(applyType))
            Debug.Log("Auto interstitialApplyes value is already exist. type :" + applyType);
        _interstitialApplies[applyType] = value;
    }

    public void AddInterstitial(InterstitialType type, ADConditionValue value)
    {
        if (_interstitialData.ContainsKey(type))
            Debug.Log("Auto interstitial value is already exist. type :" + type);
        _interstitialData[type] = value;
    }

    // ---- queries -------------------------------------------------------------------------------

    public bool IsEnableBanner() => _enableBanner;
    public bool IsEnableMultipleAd() => _enableMultipleAd;
    public bool IsEnableInterstitial() => _enableInterstitial;

    /// <summary>
    /// Returns a new list in gate order, so a caller may change it without touching the rules.
    /// </summary>
    public List<InterstitialApplyType> GetInterstitialApplies() => [.. _interstitialApplies.Keys];

    /// <summary>
    /// A missing gate gives 0, which can also be a stored value; GetInterstitialApplies tells the
    /// two apart.
    /// </summary>
    public float GetInterstitialApplyValue(InterstitialApplyType applyType)
    {
        if (_interstitialApplies.TryGetValue(applyType, out float v)) return v;
        Debug.Log("Can't found auto interstitial value. type :" + applyType);
        return 0f;
    }

    /// <summary>
    /// Logs on a miss; HasInterstitialValue answers the same question silently.
    /// </summary>
    public bool TryGetInterstitialValue(InterstitialType type, out ADConditionValue? value)
    {
        if (_interstitialData.TryGetValue(type, out value)) return true;
        Debug.Log("Can't found auto interstitial value. type :" + type);
        value = null;
        return false;
    }

    public bool HasInterstitialValue(InterstitialType type) => _interstitialData.ContainsKey(type);

    // ---- multiple ads ---------------------------------------------------------------------------

    public void AddMultipleAd(string key, int maxCount)
    {
        // Null and the empty string are the same key here and in the lookups below.
        key ??= "";
        // A cycle of fewer than one step has no position in it (the count would be divided by zero).
        if (maxCount < 1)
        {
            Debug.LogError($"A multiple ad needs a max count of at least 1. key:{key} maxCount:{maxCount}");
            return;
        }
        // The first registration stands: adding a key again with another max count changes nothing
        // until RemoveMultipleAd has taken it out.
        if (_multipleAdrewardItems.ContainsKey(key))
        {
            Debug.Log("This multiple ad reward already exist. key:" + key);
            return;
        }
        _multipleAdrewardItems[key] = maxCount;
    }

    /// <summary>
    /// Only the registration goes. The stored count stays, so a key added again carries on where it
    /// stopped.
    /// </summary>
    public void RemoveMultipleAd(string key) => _multipleAdrewardItems.Remove(key ?? "");

    public string MakeAdKey(string key) => AdKeyPrefix + key;

    /// <summary>
    /// Decides the kind of the next ad from the completed steps c and the cycle length m. With m =
    /// 3, c = 0 and 1 give the ordinary kind, c = 2 gives RewardedAd, c = 3 starts over and c = 5
    /// is rewarded again. With m = 1, c = 0 is ordinary because of the c &gt; 0 test, and every
    /// later step is rewarded.
    /// </summary>
    public ADType GetTypeOfMultipleAd(string key)
    {
        if (!_multipleAdrewardItems.TryGetValue(key ?? "", out int m))
        {
            Debug.LogError("Can't getting ad type that this multiple item is not registrated. key : " + key);
            return ADType.Unknown;
        }
        // A null key gets this far only if the empty key is registered, and both make the same
        // store key, "AdKey_".
        int c = StoredCount(key!);
        if (c > 0 && c % m == m - 1) return ADType.RewardedAd;
        return _multipleAdType == MultipleAdType.AllReward ? ADType.RewardedAdButNotPay : ADType.Interstitial;
    }

    public void CompleteWatchingMultipleAd(string key)
    {
        if (!_multipleAdrewardItems.ContainsKey(key ?? ""))
        {
            Debug.LogError("This multiple item is not registrated.");
            return;
        }
        // The raw total is stored, never wrapped at the max count; the readers reduce it to a
        // position in the cycle.
        PlayerPrefs.SetInt(MakeAdKey(key!), StoredCount(key!) + 1);
        PlayerPrefs.Save();
    }

    public int GetMulipleAdShowCount(string key)
    {
        if (!_multipleAdrewardItems.TryGetValue(key ?? "", out int m))
        {
            Debug.LogError("This multiple item is not registrated.");
            return 0;
        }
        return ShowCount(StoredCount(key!), m);
    }

    /// <summary>
    /// Steps left in the current cycle: with m = 3, counts 0, 1, 2, 3, 4 give 3, 2, 1, 0, 2.
    /// </summary>
    public int GetMultipleAdRemainCountFoReward(string key)
    {
        if (!_multipleAdrewardItems.TryGetValue(key ?? "", out int m))
        {
            Debug.LogError("This multiple item is not registrated.");
            return 0;
        }
        return m - ShowCount(StoredCount(key!), m);
    }

    /// <summary>
    /// Position in the cycle, where a finished cycle reads as full and not as zero: with m = 3,
    /// counts 0, 1, 2, 3, 4 give 0, 1, 2, 3, 1. Needs m of at least 1, which AddMultipleAd ensures.
    /// </summary>
    private static int ShowCount(int c, int m)
    {
        int p = c % m;
        return c > 0 && p == 0 ? m : p;
    }

    /// <summary>
    /// A key with no completed step yet counts as 0.
    /// </summary>
    private int StoredCount(string key) => PlayerPrefs.GetInt(MakeAdKey(key), 0);
}
