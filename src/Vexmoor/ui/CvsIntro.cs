using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>
/// The intro: the maker's logo fades in on real time while the login checks the version; once both are done
/// the intro fades out and loads the scene "Battle". An outdated client stays here with the update button.
/// </summary>
public sealed class CvsIntro : Component
{
    public const float LOGO_FADE_IN = 1f;
    public const float FADE_OUT_DELAY = 0.6f;
    public const float FADE_OUT = 1f;

    public static CvsIntro? instance
    {
        get => GameRefs.Current.intro is { IsAlive: true } i ? i : null;
        private set => GameRefs.Current.intro = value;
    }

    public CanvasGroup? _cg;
    public Image? _imgLog;
    public bool _completeLogin;
    public bool _completeLogoFx;
    public bool _isEndFx;
    public GameObject? _goUpdateBtn;

    /// <summary>Real seconds since the intro was switched on, and when its fade-out began (tests, timings).</summary>
    public float _elapsed;
    public float _fadeOutStartedAt = -1f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (GameRefs.Current.intro == this) instance = null;
    }

    protected override void OnEnable()
    {
        GameRefs.Current.introStartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _firstFrameLogged = false;
        _isEndFx = false;
        _elapsed = 0f;
        if (_cg != null) _cg.alpha = 1f;
        if (_imgLog != null)
        {
            var c = _imgLog.color;
            c.a = 0f;
            _imgLog.color = c;
            StartCoroutine(FadeLogoIn(_imgLog));
        }
        else
        {
            _completeLogoFx = true;
        }
    }

    private bool _firstFrameLogged;

    protected override void Update()
    {
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            using var process = System.Diagnostics.Process.GetCurrentProcess();
            var sinceStart = DateTime.Now - process.StartTime;
            Debug.Log("Intro: first frame " + sinceStart.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s after the process started.");
        }
        _elapsed += Time.unscaledDeltaTime;
        if (_goUpdateBtn is { activeSelf: true } && Input.GetKeyDown(Key.Enter)) OnClickUpdate();
        if (_isEndFx || !_completeLogoFx || !_completeLogin) return;
        _isEndFx = true;
        _fadeOutStartedAt = _elapsed;
        StartCoroutine(FadeOut());
    }

    // Frame steps of 1/60 s add up to a hair under a whole second; that hair is not another frame.
    private const float TimeEpsilon = 1e-4f;

    private IEnumerator FadeLogoIn(Image logo)
    {
        for (float t = 0f; t < LOGO_FADE_IN - TimeEpsilon;)
        {
            yield return null;
            t += Time.unscaledDeltaTime;
            var c = logo.color;
            c.a = Math.Clamp(t / LOGO_FADE_IN, 0f, 1f);
            logo.color = c;
        }
        var done = logo.color;
        done.a = 1f;
        logo.color = done;
        _completeLogoFx = true;
    }

    // One loop for the delay and the fade, so that no frame is lost between the two.
    private IEnumerator FadeOut()
    {
        for (float t = 0f; t < FADE_OUT_DELAY + FADE_OUT - TimeEpsilon;)
        {
            yield return null;
            t += Time.unscaledDeltaTime;
            if (_cg != null) _cg.alpha = 1f - Math.Clamp((t - FADE_OUT_DELAY) / FADE_OUT, 0f, 1f);
        }
        gameObject.SetActive(false);
        EngineContext.Current.Scenes.LoadScene(Util.SCENE_BATTLE);
    }

    /// <summary>The login sequence passed the version check: the intro may leave.</summary>
    public void CompleteLogin() => _completeLogin = true;

    /// <summary>Shows the update button (an outdated client); the intro stays.</summary>
    public void ShowUpdate() => _goUpdateBtn?.SetActive(true);

    public void OnClickUpdate()
    {
        MGSound.instance?.PlaySingleEff("click", 1f, false);
        Application.OpenURL(Tarnwick.GameClientInfo.Instance.StoreUrl);
        Application.Quit();
    }
}
