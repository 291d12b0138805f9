using System.Collections.Concurrent;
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
    // Calls arrive on any thread; they are shown in the order they were recorded.
    private readonly ConcurrentQueue<SdkCall> _arrived = new();
    private readonly Queue<SdkCall> _shown = new();
    private readonly StringBuilder _sb = new();
    private Action<SdkCall>? _onRecorded;
    private float _wait;
    private bool _changed = true;
    private bool _showNewest;

    protected override void Start()
    {
        _journals.Add(SocialSdk.Instance.Journal);
        _journals.Add(AttributionSdk.Instance.Journal);
        _journals.Add(AdNetwork.Current.Journal);
        _onRecorded = _arrived.Enqueue;
        // What was recorded before this view came up, oldest first, then every call as it comes.
        var earlier = new List<SdkCall>();
        foreach (var j in _journals)
        {
            j.Recorded += _onRecorded;
            earlier.AddRange(j.Calls);
        }
        earlier.Sort(static (a, b) => a.UtcTime.CompareTo(b.UtcTime));
        foreach (var c in earlier) Keep(c);
    }

    protected override void OnDestroy()
    {
        if (_onRecorded != null)
            foreach (var j in _journals) j.Recorded -= _onRecorded;
        _onRecorded = null;
    }

    private void Keep(SdkCall call)
    {
        _shown.Enqueue(call);
        while (_shown.Count > ShownCalls) _shown.Dequeue();
        _changed = true;
    }

    // ---- the social bridge --------------------------------------------------------------------------

    public void OnClickSocialEvent()
    {
        if (!SocialBridgeReady(out var fb)) return;
        fb.LogEvent("TEST_PANEL_EVENT", new Dictionary<string, object> { [MNFacebook.VALUE_TO_SUM] = 3, ["WHERE"] = "TestPanel" });
        Log("Social bridge: TEST_PANEL_EVENT with valueToSum 3 and WHERE.");
    }

    public void OnClickSocialValue()
    {
        if (!SocialBridgeReady(out var fb)) return;
        fb.LogEvent("TEST_PANEL_VALUE", MNFacebook.VALUE_TO_SUM, 1.5f);
        Log("Social bridge: TEST_PANEL_VALUE with valueToSum 1.5.");
    }

    /// <summary>
    /// The social bridge is placed on the first press, not with the scene: placed first it would initialise
    /// the social SDK itself, and the app-event manager then never counts itself initialised.
    /// </summary>
    private static bool SocialBridgeReady(out MNFacebook fb)
    {
        fb = MNFacebook.instance ?? new GameObject("MNFacebook").AddComponent<MNFacebook>();
        if (SocialSdk.Instance.IsInitialized) return true;
        Log("Social bridge: the social SDK is still initialising; nothing was logged. Press again in a moment.");
        return false;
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
        while (_arrived.TryDequeue(out var call)) Keep(call);
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f || !_changed) return;
        _wait = 0.25f;
        _changed = false;
        _sb.Clear();
        if (_shown.Count == 0) _sb.Append("No calls yet.");
        // The device id is a guest's credential (the attribution SDK gets it as the customer id): shown masked.
        string deviceId = SystemInfo.deviceUniqueIdentifier;
        foreach (var c in _shown)
        {
            if (_sb.Length > 0) _sb.Append('\n');
            string line = c.ToString();
            if (deviceId.Length > 0) line = line.Replace(deviceId, GSLogInOut.MaskedId(deviceId), StringComparison.Ordinal);
            _sb.Append(c.UtcTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append("  ").Append(line);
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
