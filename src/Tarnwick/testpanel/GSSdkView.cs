using System.Globalization;
using System.Text;
using Engine;
using Sdk;
using Sdk.Ads;
using Sdk.Attribution;
using Sdk.Social;

namespace Tarnwick;

/// <summary>
/// The SDK view: what the desktop stand-ins of the vendor SDKs were asked to do, newest last, and buttons
/// for the two stand-alone bridges a scene may hold (the social initialiser and the direct rewarded video).
/// </summary>
public sealed class GSSdkView : Component
{
    /// <summary>Calls shown; older ones stay in the journals and their files.</summary>
    public const int ShownCalls = 60;

    public Text? _txtCalls;
    public RectTransform? _cotentRect;
    public ScrollRect? _scroll;

    private readonly List<CallJournal> _journals = new();
    private readonly List<SdkCall> _merged = new();
    private readonly StringBuilder _sb = new();
    private int _seen = -1;
    private float _wait;
    private bool _showNewest;

    protected override void Start()
    {
        _journals.Add(SocialSdk.Instance.Journal);
        _journals.Add(AttributionSdk.Instance.Journal);
        _journals.Add(AdNetwork.Current.Journal);
    }

    // ---- the social bridge --------------------------------------------------------------------------

    public void OnClickSocialEvent()
    {
        if (MNFacebook.instance is not { } fb) { Log("No social bridge in this scene."); return; }
        fb.LogEvent("TEST_PANEL_EVENT", new Dictionary<string, object> { [MNFacebook.VALUE_TO_SUM] = 3, ["WHERE"] = "TestPanel" });
        Log("Social bridge: TEST_PANEL_EVENT with valueToSum 3 and WHERE.");
    }

    public void OnClickSocialValue()
    {
        if (MNFacebook.instance is not { } fb) { Log("No social bridge in this scene."); return; }
        fb.LogEvent("TEST_PANEL_VALUE", MNFacebook.VALUE_TO_SUM, 1.5f);
        Log("Social bridge: TEST_PANEL_VALUE with valueToSum 1.5.");
    }

    // ---- the direct rewarded-video bridge -----------------------------------------------------------

    public void OnClickBridgeRewardedVideo()
    {
        if (AdNetworkManager.instance is not { } bridge) { Log("No rewarded-video bridge in this scene."); return; }
        bool loaded = bridge.IsRwdAdLoaded();
        Log(loaded ? "Rewarded-video bridge: showing the video." : "Rewarded-video bridge: no video loaded yet; a load was asked for.");
        bridge.ShowRewardAd(OnBridgeReward);
    }

    private void OnBridgeReward() => Log("Rewarded-video bridge: reward earned.");

    public void OnClickBridgeInterstitial()
    {
        if (AdNetworkManager.instance is not { } bridge) { Log("No rewarded-video bridge in this scene."); return; }
        bridge.ShowInterstitialAd();
        Log("Rewarded-video bridge: interstitial asked for (the bridge never makes one).");
    }

    // ---- recorded calls -----------------------------------------------------------------------------

    protected override void Update()
    {
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f) return;
        _wait = 0.25f;
        int total = 0;
        foreach (var j in _journals) total += j.Count;
        if (total == _seen) return;
        _seen = total;
        Refresh();
    }

    private void Refresh()
    {
        _merged.Clear();
        foreach (var j in _journals) _merged.AddRange(j.Calls);
        _merged.Sort(static (a, b) => a.UtcTime != b.UtcTime ? a.UtcTime.CompareTo(b.UtcTime) : a.Sequence.CompareTo(b.Sequence));
        _sb.Clear();
        int from = Math.Max(0, _merged.Count - ShownCalls);
        if (_merged.Count == 0) _sb.Append("No calls yet.");
        for (int i = from; i < _merged.Count; i++)
        {
            var c = _merged[i];
            if (i > from) _sb.Append('\n');
            _sb.Append(c.UtcTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append("  ").Append(c.ToString());
        }
        if (_txtCalls is not { IsAlive: true } t) return;
        t.text = _sb.ToString();
        if (_cotentRect is { IsAlive: true } rt) rt.sizeDelta = new Vec2(rt.sizeDelta.X, t.preferredHeight + 20f);
        _showNewest = true;
    }

    protected override void LateUpdate()
    {
        if (!_showNewest) return;
        _showNewest = false;
        if (_scroll is { IsAlive: true } s) s.verticalNormalizedPosition = 0f;
    }

    private static void Log(string line) => GSLogView.Instance.AddLog(line);
}
