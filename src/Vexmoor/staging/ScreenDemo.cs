using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>
/// Drives the screens to a named state for screenshots and bot runs, chosen with the switch
/// <c>--demo lobby|fight|skillchoice|goblin|continue|pause|settings|summary</c> (summary: a short battle given up,
/// then the lobby with the end-of-run summary). Without the switch it does nothing.
/// </summary>
public sealed class ScreenDemo : Component
{
    public string _mode = "";

    public static void Attach(GameObject screenRoot, EngineContext ctx)
    {
        if (!ctx.Options.Args.TryGetValue("demo", out var mode) || mode.Length == 0) return;
        // Only the first battle is staged; going back to the lobby shows the ordinary lobby.
        var staging = StagingState.Current;
        if (staging.demoDone) return;
        staging.demoDone = true;
        // Only the ad demos show the start-skill ad panel; every other staged screen is the plain one.
        if (!mode.StartsWith("ad-", StringComparison.OrdinalIgnoreCase)) ctx.Options.Args[StartSkillAd.Switch] = "off";
        var go = new GameObject("ScreenDemo");
        go.AddComponent<ScreenDemo>()._mode = mode.ToLowerInvariant();
    }

    protected override void Start()
    {
        switch (_mode)
        {
            case "lobby": StartCoroutine(Lobby()); break;
            case "skillchoice": StartCoroutine(Run(pick: false, then: null)); break;
            case "fight": StartCoroutine(Run(pick: true, then: null)); break;
            case "goblin": StartCoroutine(Run(pick: true, then: ShowGoblin)); break;
            case "continue": StartCoroutine(Run(pick: true, then: ShowContinue)); break;
            case "pause": StartCoroutine(Run(pick: true, then: ShowPause)); break;
            case "settings": StartCoroutine(Settings()); break;
            case "summary":
                StartCoroutine(Run(pick: true, then: null));
                StartCoroutine(EndAfter(1500));
                break;
            case "gembox": case "gemsheet": break; // staged by the gem box's own demo
            case "ad-rewarded": StartCoroutine(RewardedAd()); break;
            case "ad-interstitial": StartCoroutine(InterstitialAd()); break;
            case "ad-banner": StartCoroutine(BannerAd()); break;
            default: Debug.LogWarning($"Unknown --demo mode \"{_mode}\"; known: lobby, fight, skillchoice, goblin, continue, pause, settings, summary, gembox, gemsheet, ad-rewarded, ad-interstitial, ad-banner."); break;
        }
    }

    private static IEnumerator Lobby()
    {
        while (CvsBattle.instance is not { isActiveAndEnabled: true }) yield return null;
        if (CvsBattle.instance!._goNotice is { activeSelf: true } notice) notice.SetActive(false);
    }

    /// <summary>The lobby's settings popup, with the screen shake switch turned off to show both looks.</summary>
    private static IEnumerator Settings()
    {
        yield return Lobby();
        yield return Frames(12);
        ShowPause();
        yield return Frames(6);
        var shake = EngineObject.FindObjectOfType<ScreenShakeSwitch>();
        if (shake != null && ScreenShake.Enabled) shake.OnClick();
    }

    private static IEnumerator Run(bool pick, Action? then)
    {
        while (CvsBattle.instance is not { isActiveAndEnabled: true }) yield return null;
        var cvs = CvsBattle.instance!;
        yield return Frames(18);
        // The notice of a first run would cover the staged state.
        if (cvs._goNotice is { activeSelf: true } notice) notice.SetActive(false);
        cvs.StartGame();
        if (!pick) yield break;
        yield return Frames(108);
        if (cvs.OfferedButtons.Count > 0)
            cvs.OfferedButtons[0].GetComponent<Button>()?.onClick.Invoke();
        if (then is not null)
        {
            yield return Frames(240);
            // Not over a level-up choice: take it first.
            while (cvs._cgSkill is { gameObject.activeSelf: true } && cvs.OfferedButtons.Count > 0)
            {
                cvs.OfferedButtons[0].GetComponent<Button>()?.onClick.Invoke();
                yield return Frames(30);
            }
            while (cvs._goLevelUp is { activeSelf: true }) yield return null;
            then();
            yield break;
        }
        // A fight goes on: every later choice takes its first card.
        while (true)
        {
            yield return Frames(15);
            if (cvs._goGoblin is { activeSelf: true } || cvs._cgSkill is { gameObject.activeSelf: true })
            {
                yield return Frames(48);
                if (cvs.OfferedButtons.Count > 0 && cvs.OfferedButtons[0].activeInHierarchy)
                    cvs.OfferedButtons[0].GetComponent<Button>()?.onClick.Invoke();
            }
        }
    }

    /// <summary>Ads of the staged screens always fill, and stay up until the player closes them.</summary>
    private static void AdsAlwaysFill()
    {
        var net = Sdk.Ads.AdNetwork.Current;
        var s = net.Settings;
        s.bannerFillRate = s.interstitialFillRate = s.rewardedFillRate = 1f;
        s.showFailRate = 0f;
        net.Viewer.Default = null;
    }

    /// <summary>The start-skill ad panel's "Skill Unlock", then the rewarded ad it plays.</summary>
    private static IEnumerator RewardedAd()
    {
        AdsAlwaysFill();
        EngineContext.Current.Options.Args[StartSkillAd.Switch] = "on";
        yield return Run(pick: false, then: null);
        var cvs = CvsBattle.instance!;
        while (cvs._adsPopup is not { activeInHierarchy: true }) yield return null;
        yield return Frames(60);
        cvs.OnClickShowAdsSkill();
    }

    /// <summary>A manual interstitial over the lobby.</summary>
    private static IEnumerator InterstitialAd()
    {
        AdsAlwaysFill();
        yield return Lobby();
        yield return Frames(30);
        Tarnwick.AdManager.Instance.ShowInterstitial(null);
    }

    /// <summary>A banner at the bottom of a fight, with banners switched on as the server would.</summary>
    private static IEnumerator BannerAd()
    {
        AdsAlwaysFill();
        EngineContext.Current.Options.Args[StartSkillAd.Switch] = "off";
        var ads = Tarnwick.AdManager.Instance;
        ads.SetAdConditionData(new Tarnwick.ResponseAdInfo { apply = 1 }, new Tarnwick.ResponseContinuousAdInfo(),
            [new Tarnwick.ResponseInterstitialAdInfo()]);
        ads.SetBannerWhere("demo");
        ads.BannerSize = Tarnwick.BannerSize._468x60;
        ads.BannserPosition = Tarnwick.BannerPosition.Bottom;
        ads.ShowBanner(true);
        yield return Run(pick: true, then: null);
    }

    /// <summary>Waits whole frames, so that a staged state lands on the same frame however fast the window runs.</summary>
    private static IEnumerator Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return null;
    }

    private static void ShowGoblin()
    {
        var battle = MNBattle.instance;
        CvsBattle.instance?.ShowGoblin(() => battle?.CreateEnemy());
    }

    private static void ShowContinue() => CvsBattle.instance?.ShowContinuePopup();

    /// <summary>Gives the fight up after <paramref name="frames"/> frames: the lobby then shows the run's summary.</summary>
    private static IEnumerator EndAfter(int frames)
    {
        yield return Frames(frames);
        CvsBattle.instance?.GoLobby();
    }

    private static void ShowPause()
    {
        var popup = EngineObject.FindObjectOfType<PopupBattleExit>(includeInactive: true);
        popup?.gameObject.SetActive(true);
    }
}
