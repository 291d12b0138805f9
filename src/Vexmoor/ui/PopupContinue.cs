using System.Collections;
using Engine;

namespace vexmoor;

/// <summary>
/// Opens when the hero falls: one continue per battle, with a 10 s countdown on real time (the battle
/// stands still at time scale 0 meanwhile); giving up or letting it run out returns to the lobby. While the
/// window is out of focus the countdown holds, so a player who looks away does not lose the continue.
/// </summary>
public sealed class PopupContinue : Component
{
    /// <summary>The countdown's length in whole seconds.</summary>
    public const int CountdownSeconds = 10;

    public Image? _imgGauge;
    public Text? _txtCnt;
    public Text? _txtContinue;
    public Text? _txtCancel;
    public GameObject? _goAds;
    public int cnt;

    /// <summary>Continues a battle allows.</summary>
    public const int ContinuesPerBattle = 1;

    public bool HasContinueLeft => cnt < ContinuesPerBattle;

    // The countdown's two parts, named as their tweens would be.
    private Routine? _continue;      // "Continue": the gauge
    private Routine? _continueCount; // "ContinueCount": the number

    private bool _outOfFocus;

    // The count's texts, made once: "0" to the countdown's length.
    private static readonly string[] Digits = Enumerable.Range(0, CountdownSeconds + 1)
        .Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void Awake()
    {
        bool ko = Lang.IsKorean;
        if (_txtContinue != null) _txtContinue.text = Texts.ContinueRun.In(ko);
        if (_txtCancel != null) _txtCancel.text = Texts.ContinueGiveUp.In(ko);
    }

    protected override void OnEnable()
    {
        if (!HasContinueLeft)
        {
            // The battle's continue is used: a further death goes straight back.
            OnClickCancel();
            gameObject.SetActive(false);
            return;
        }
        Time.timeScale = 0f;
        _goAds?.SetActive(false);
        StopCountdown();
        _continue = StartCoroutine(Gauge());
        _continueCount = StartCoroutine(Count());
    }

    private IEnumerator Gauge()
    {
        float from = _imgGauge?.fillAmount ?? 0f;
        if (_imgGauge != null) _imgGauge.fillAmount = from = 0f;
        for (float t = 0f; t < CountdownSeconds;)
        {
            yield return null;
            t += Step();
            if (_imgGauge != null) _imgGauge.fillAmount = Mathf.Lerp(from, 1f, t / CountdownSeconds);
        }
        StopCountdown();
        CvsBattle.instance?.GoLobby();
    }

    private IEnumerator Count()
    {
        ShowCount(CountdownSeconds);
        for (float t = 0f; t < CountdownSeconds;)
        {
            yield return null;
            t += Step();
            ShowCount(Mathf.Lerp(CountdownSeconds, 0f, t / CountdownSeconds));
        }
        ShowCount(0f);
    }

    private float Step() => _outOfFocus ? 0f : Time.unscaledDeltaTime;

    protected override void OnApplicationPause(bool paused) => _outOfFocus = paused;

    /// <summary>The whole seconds still to go: 10 at the start, 0 at the end.</summary>
    private void ShowCount(float value)
    {
        if (_txtCnt is null) return;
        int whole = Math.Clamp((int)MathF.Ceiling(value - 1e-4f), 0, CountdownSeconds);
        if (!ReferenceEquals(_txtCnt.text, Digits[whole])) _txtCnt.text = Digits[whole];
    }

    private void StopCountdown()
    {
        if (_continue != null) StopCoroutine(_continue);
        if (_continueCount != null) StopCoroutine(_continueCount);
        _continue = _continueCount = null;
    }

    public void OnClickContinue()
    {
        StopCountdown();
        ContinueGame();
    }

    public void ContinueGame()
    {
        StopCountdown();
        MNBattle.instance?.Resurrection();
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        cnt++;
    }

    public void OnClickCancel()
    {
        StopCountdown();
        gameObject.SetActive(false);
        Time.timeScale = 1f;
        CvsBattle.instance?.GoLobby();
    }
}
