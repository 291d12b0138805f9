using System.Collections;
using System.Globalization;
using Engine;

namespace vexmoor;

/// <summary>
/// The screen of the battle scene: first the lobby (best stage, the battle button, the gem box button, the
/// notice once per client version), then the battle display (stage counter, level and experience, the dash
/// charge, skill and bonus choices, the boss introduction, the background change every ten stages).
/// Going back to the lobby reloads the scene, so every battle begins with a fresh screen.
/// </summary>
public sealed class CvsBattle : Component
{
    public const string KEY_NOTICE_CHECK = "NOTICE_CHECK";

    /// <summary>The screen of the loaded scene, or null before one is made.</summary>
    public static CvsBattle? instance
    {
        get => GameRefs.Current.screen is { IsAlive: true } s ? s : null;
        internal set => GameRefs.Current.screen = value;
    }

    public List<GameObject> _skillBtn = new();
    public List<GameObject> _bonusBtn = new();
    public UnitEntity? _unitEntity;
    public Image? _imgDashCoolTime;
    public Camera? _uiCamera;
    public Joystick? _joystick;
    public Joystick2? _joystick2;
    public Slider? _sldExp;
    public GameObject? _goBossIcon;
    public Text? _txtLv;
    public Text? _txtStage;
    public Text? _txtBossName;
    public Text? _txtNextStage;
    public Text? _txtBtnCancel, _txtBtnAds;
    public Text? _txtBaseStage;
    public Text? _txtBattleBtn;
    public Text? _txtGemBox;
    public Text? _txtAttackDesc;
    public GameObject? _goLevelUp;
    public GameObject? _goGoblin;
    public GameObject? _goUiRoot;
    public Action? _goblinAction;
    public Image? _sprBgShadow;
    public CanvasGroup? _cgBossName, _cgGoblin, _cgSkill, _cgUiRoot, _cgNextStage, _cgContinue, _cgLobby;
    public GameObject[] _goBg = Array.Empty<GameObject>();
    public int _bgIdx;
    public bool _test;
    public GameObject? _adsPopup;
    public GameObject? _continuePopup;
    public GameObject? _btnItem;
    public GameObject? _goItemNoti;
    public GameObject? _goJoyStics;
    public GameObject? _goNotice;
    public int _bossModeSkillCnt = 7;
    /// <summary>"Quit the game?", opened by the Quit buttons of the lobby and the pause popup.</summary>
    public PopupQuit? _quitPopup;
    /// <summary>The level-up banner's label and the skill choice's title: the first pick of a battle is the start skill.</summary>
    public Text? _txtLevelUp, _txtSkillTitle;
    /// <summary>Their start-skill twins, shown instead for the first pick (a label's text never changes mid-fight).</summary>
    public Text? _txtStartSkill, _txtStartSkillTitle;
    private bool _startSkillOffered;
    /// <summary>Whether a battle has begun on this screen (the lobby was left).</summary>
    public bool InBattle => _lobbyLeft;

    /// <summary>The boss kill's slow-down, burst and flying gems.</summary>
    public BossKillMoment? _bossKill;
    /// <summary>The end-of-run summary shown over the lobby after a battle.</summary>
    public PopupRunSummary? _runSummary;

    /// <summary>Where the offered cards stand, by how many are offered (canvas units from the panel's centre).</summary>
    public float _cardSpacing = 330f;


    private readonly List<GameObject> _drawn = new(Progression.MaxCards);
    private readonly List<int> _pool = new(32);
    private Routine? _shadowFade;
    // What the screen shows every stage runs as kept steps from Update, not routines: nothing is allocated for it.
    private readonly ScreenStep _bannerStep = new(), _expStep = new(), _levelUpStep = new(), _skillStep = new(), _goblinStep = new();
    private int _bannerPhase; // 0 idle, 1 fading in, 2 holding, 3 fading out
    private float _bannerHold;
    private bool _goingLobby;
    private bool _lobbyLeft;

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        instance = this;
        bool ko = Lang.IsKorean;
        Set(_txtBattleBtn, Texts.LobbyBattle.In(ko));
        Set(_txtGemBox, Texts.LobbyGemBox.In(ko));
        Set(_txtBtnCancel, Texts.Cancel.In(ko));
        Set(_txtBtnAds, Texts.SkillUnlock.In(ko));
        Set(_txtAttackDesc, Texts.AttackHint.In(ko));
    }

    protected override void OnDestroy()
    {
        if (GameRefs.Current.screen == this) instance = null;
    }

    /// <summary>Switched on: the lobby display.</summary>
    protected override void OnEnable()
    {
        // The fights' timed steps are made now, not at the first boss or background change.
        Steps.Prepare();
        if (_bossIntros.Count == 0) _bossIntros.Add(new BossIntroStep(this));
        if (_bgChanges.Count == 0) _bgChanges.Add(new BgChangeStep(this));
        if (PlayerPrefEx.getInt(KEY_NOTICE_CHECK, 0) < ClientInfo.VersionCode)
        {
            PlayerPrefEx.setInt(KEY_NOTICE_CHECK, ClientInfo.VersionCode);
            _goNotice?.SetActive(true);
        }

        var data = MNData.instance;
        if (data != null)
        {
            var bag = data._myItemSlotList;
            for (int i = 0; i < bag.Count; i++)
            {
                if (!bag[i]._noti) continue;
                data._isNoti = true;
                break;
            }
            data._bossMode = -1;
        }
        _goItemNoti?.SetActive(data is { _isNoti: true });

        int best = data?._bestStage ?? 0;
        SetNumber(_txtBaseStage, Lang.Get(Texts.BestStagePrefix), best, "</color>");

        if (GameRefs.Current.lastRun is { } last && _runSummary != null)
        {
            GameRefs.Current.lastRun = null;
            _runSummary.Show(last);
        }
    }

    protected override void Update()
    {
        StepScreen();
        var unit = _unitEntity;
        if (unit is null || !unit.IsAlive) return;

        if (_imgDashCoolTime != null)
        {
            float max = unit.GetDashMaxCoolTime();
            _imgDashCoolTime.fillAmount = max > 0f ? 1f - unit.GetDashCoolTime() / max : 1f;
        }

        // Exactly one movement call per frame, also in the lobby.
        float axis = _joystick != null && _joystick.isActiveAndEnabled ? _joystick.Horizontal : 0f;
        int pad = _joystick2 != null && _joystick2.isActiveAndEnabled ? _joystick2.GetDirection() : 0;
        HeroInput.Apply(unit, axis, pad);
    }

    // ---- lobby → battle ------------------------------------------------------------------------

    public void StartGame()
    {
        if (_lobbyLeft) return;
        _lobbyLeft = true;
        MNData.instance?.SetPlayCount();
        GameRefs.Current.run = new RunRecord
        {
            startedAt = Time.time,
            bestBefore = MNData.instance?._bestStage ?? 0,
            bossMode = MNData.instance?._bossMode ?? -1,
        };

        _txtBaseStage?.gameObject.SetActive(false);
        _goJoyStics?.SetActive(true);
        _btnItem?.SetActive(false);
        // The counter shows the first stage while the start skill is picked (a boss challenge sets its own).
        if (MNData.instance is not { _bossMode: not -1 })
            SetNumber(_txtStage, "<color=#FDA91A>", 1, (MNData.instance?._bestStage ?? 0) > Stages.Campaign ? "</color>" : Stages.CampaignClose);

        if (_cgLobby != null)
        {
            _cgLobby.interactable = false;
            _cgLobby.blocksRaycasts = false;
            var lobby = _cgLobby;
            StartCoroutine(ScreenFx.Fade(lobby, 0f, 0.5f, realTime: true, () => lobby.gameObject.SetActive(false)));
        }
        if (_cgUiRoot != null)
        {
            _cgUiRoot.alpha = 0f;
            StartCoroutine(ScreenFx.Fade(_cgUiRoot, 1f, 1f, realTime: false));
        }

        var cam = Camera.main;
        float from = cam?.orthographicSize ?? Util.MAX_CAM_SIZE;
        StartCoroutine(ScreenFx.Value(from, Util.MAX_CAM_SIZE, 1f, realTime: false,
            v => { if (Camera.main is { } c) c.orthographicSize = v; },
            () =>
            {
                if (MNData.instance is null || MNData.instance._bossMode == -1)
                {
                    _startSkillPending = true;
                    ShowSkill();
                }
            }));
    }

    // ---- stage texts ---------------------------------------------------------------------------

    /// <summary>The level a boss challenge shows: the challenge has no level-ups.</summary>
    private const int BossChallengeLevel = 7;

    public void RefreshStage()
    {
        var battle = MNBattle.instance;
        var data = MNData.instance;
        if (battle is null) return;
        int n = battle._stageNo;
        int b = data?._bestStage ?? 0;
        bool ko = Lang.IsKorean;

        battle.HealForBossStage();
        _txtAttackDesc?.gameObject.SetActive(n <= 2 && b <= 2);

        int bossMode = data?._bossMode ?? -1;
        if (bossMode != -1)
        {
            SetNumber(_txtLv, Texts.LevelPrefix.In(ko), BossChallengeLevel, "");
            if (_sldExp != null) _sldExp.value = 1f;
            SetNumber(_txtStage, "<color=red>", bossMode, Texts.BossGradeSuffix.In(ko));
            return;
        }

        string close = n > Stages.Campaign || b > Stages.Campaign ? "</color>" : Stages.CampaignClose;
        if (n == Stages.Campaign + 1 && b <= Stages.Campaign)
        {
            SetNumber(_txtStage, "<color=#FDA91A>", n, close);
            Set(_txtNextStage, Texts.AllStagesCleared.In(ko));
            ShowBanner(holdUntil: 2.5f);
        }
        else if (!MNBattle.IsBossStage(n))
        {
            SetNumber(_txtStage, "<color=#FDA91A>", n, close);
            SetNumber(_txtNextStage, "", n, Texts.StageSuffix.In(ko));
            ShowBanner(holdUntil: 0f);
        }
        else
        {
            SetNumber(_txtStage, "<color=red>", n, close);
        }
        data?.SetStageData();
    }

    /// <summary>Fades the stage banner in over 0.5 s and out over 0.3 s, starting the fade-out no earlier than <paramref name="holdUntil"/> s after the call.</summary>
    private void ShowBanner(float holdUntil)
    {
        if (_cgNextStage is null) return;
        _cgNextStage.alpha = 0f;
        _bannerHold = holdUntil;
        _bannerPhase = 1;
        _bannerStep.Fade(_cgNextStage, 1f, 0.5f, realTime: false);
    }

    private void StepScreen()
    {
        if (_bannerStep.Step()) NextBannerPhase();
        _expStep.Step();
        if (_levelUpStep.Step()) _goLevelUp?.SetActive(false);
        _skillStep.Step();
        _goblinStep.Step();
    }

    private void NextBannerPhase()
    {
        if (_cgNextStage is null) { _bannerPhase = 0; return; }
        if (_bannerPhase == 1 && _bannerHold > 0.5f)
        {
            _bannerPhase = 2;
            _bannerStep.Wait(_bannerHold - 0.5f, realTime: false);
        }
        else if (_bannerPhase is 1 or 2)
        {
            _bannerPhase = 3;
            _bannerStep.Fade(_cgNextStage, 0f, 0.3f, realTime: false);
        }
        else _bannerPhase = 0;
    }

    public void RefreshExp()
    {
        var battle = MNBattle.instance;
        if (battle is null) return;
        int lv = battle.lv;
        _expStep.Stop();
        if (lv >= MNBattle.MAX_LEVEL)
        {
            SetNumber(_txtLv, Lang.Get(Texts.MaxLevelPrefix), lv, "");
            if (_sldExp != null) _sldExp.value = 1f;
            return;
        }
        if (_sldExp != null)
        {
            if (battle.myExp != 0)
            {
                int need = battle.GetNeedExp();
                float target = need == 0 ? 1f : (float)battle.myExp / need;
                _expStep.Move(_sldExp, _sldExp.value, target, 0.5f, realTime: false);
            }
            else _sldExp.value = 0f;
        }
        SetNumber(_txtLv, Lang.Get(Texts.LevelPrefix), lv, "");
    }

    public void LevelUp()
    {
        if (_goLevelUp is null) return;
        _goLevelUp.SetActive(true);
        _levelUpStep.Wait(2f, realTime: false);
    }

    // ---- skill choice --------------------------------------------------------------------------

    public void ShowSkill()
    {
        var data = MNData.instance;
        int bossMode = data?._bossMode ?? -1;
        if (_bossModeSkillCnt <= 0 && bossMode != -1)
        {
            MNBattle.instance?.CreateEnemy2();
            return;
        }
        if (bossMode != -1) _bossModeSkillCnt--;
        bool startSkill = _startSkillPending;
        _startSkillPending = false;

        Draw(_skillBtn, ProgressionData.Current.offers.skillCards, distinctSkills: true);
        bool start = bossMode == -1 && !_startSkillOffered;
        _startSkillOffered = true;
        Show(_txtLevelUp, !start);
        Show(_txtStartSkill, start);
        Show(_txtSkillTitle, !start);
        Show(_txtStartSkillTitle, start);
        LevelUp();
        MGSound.instance?.PlaySingleEff("LevelUp", 1f, false);

        if (_drawn.Count == 0)
        {
            // Nothing left to offer: the battle goes on as if a pick had been made.
            StartCoroutine(SkipChoice());
            return;
        }
        if (_cgSkill != null)
        {
            _cgSkill.gameObject.SetActive(true);
            _cgSkill.alpha = 0f;
            _skillStep.Fade(_cgSkill, 1f, 0.5f, realTime: false);
        }
        for (int i = 0; i < _drawn.Count; i++) _drawn[i].SetActive(true);
        LayOutCards();
        // The battle's start skill is unlocked by a rewarded ad where the game runs with that switch.
        if (startSkill && StartSkillAd.IsOn(EngineContext.Current.Options)) _adsPopup?.SetActive(true);
    }

    private bool _startSkillPending;

    private IEnumerator SkipChoice()
    {
        // One frame later, so that the caller (a level-up inside the stage clear) has finished first.
        yield return null;
        var battle = MNBattle.instance;
        if (battle is null) yield break;
        if ((MNData.instance?._bossMode ?? -1) == -1) battle.CreateEnemy();
        else ShowSkill();
    }

    /// <summary>
    /// Chooses up to <paramref name="want"/> different buttons at random into <see cref="_drawn"/>. Fewer
    /// remaining buttons are all offered. With <paramref name="distinctSkills"/>, two buttons of one skill
    /// are offered together only when no other skill is left.
    /// </summary>
    private void Draw(List<GameObject> buttons, int want, bool distinctSkills)
    {
        _drawn.Clear();
        int count = Math.Min(want, buttons.Count);
        for (int k = 0; k < count; k++)
        {
            _pool.Clear();
            for (int i = 0; i < buttons.Count; i++)
                if (!_drawn.Contains(buttons[i]) && (!distinctSkills || !SkillTaken(buttons[i]))) _pool.Add(i);
            if (_pool.Count == 0)
                for (int i = 0; i < buttons.Count; i++)
                    if (!_drawn.Contains(buttons[i])) _pool.Add(i);
            _drawn.Add(buttons[_pool[Random.Range(0, _pool.Count)]]);
        }
    }

    private bool SkillTaken(GameObject button)
    {
        int idx = SkillIndexOf(button);
        if (idx < 0) return false;
        for (int i = 0; i < _drawn.Count; i++)
            if (SkillIndexOf(_drawn[i]) == idx) return true;
        return false;
    }

    private static int SkillIndexOf(GameObject button) => button.GetComponentInChildren<UISkillName>(true)?._skillIdx ?? -1;

    /// <summary>Closes the choice; the picked button is gone for the rest of the battle.</summary>
    public void RemoveBtnSkill(GameObject goSKillBtn)
    {
        for (int i = 0; i < _skillBtn.Count; i++) _skillBtn[i].SetActive(false);
        _skillBtn.Remove(goSKillBtn);
        _skillStep.Stop();
        if (_cgSkill != null)
        {
            _cgSkill.alpha = 0f;
            _cgSkill.gameObject.SetActive(false);
        }
    }

    /// <summary>Stands the offered cards side by side about the panel's centre.</summary>
    private void LayOutCards()
    {
        float first = -(_drawn.Count - 1) * 0.5f * _cardSpacing;
        for (int i = 0; i < _drawn.Count; i++)
        {
            var rt = _drawn[i].GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition = new Vec2(first + i * _cardSpacing, rt.anchoredPosition.Y);
        }
    }

    /// <summary>The cards offered by the last draw (skill or bonus).</summary>
    public IReadOnlyList<GameObject> OfferedButtons => _drawn;

    // ---- bonus choice --------------------------------------------------------------------------

    public void ShowGoblin(Action action)
    {
        MGSound.instance?.PlaySingleEff("Goblin", 1f, false);
        if (_cgGoblin != null) _cgGoblin.alpha = 0f;
        Draw(_bonusBtn, ProgressionData.Current.offers.bonusCards, distinctSkills: false);
        if (_drawn.Count == 0)
        {
            action();
            return;
        }
        for (int i = 0; i < _drawn.Count; i++) _drawn[i].SetActive(true);
        LayOutCards();
        _goGoblin?.SetActive(true);
        if (_cgGoblin != null) _goblinStep.Fade(_cgGoblin, 1f, 0.5f, realTime: false);
        _goblinAction = action;
    }

    public void OnClickGoblin()
    {
        var action = _goblinAction;
        if (action is null) return;
        for (int i = 0; i < _bonusBtn.Count; i++) _bonusBtn[i].SetActive(false);
        _goGoblin?.SetActive(false);
        _goblinAction = null;
        action();
    }

    // ---- background change and boss introduction -----------------------------------------------

    public void ShowBgChange(Action endCallBack)
    {
        MGSound.instance?.PlaySingleEff("NextStage", 1f, false);
        _txtBossName?.gameObject.SetActive(false);
        var step = FreeStep(_bgChanges);
        if (step is null) _bgChanges.Add(step = new BgChangeStep(this));
        step.end = endCallBack;
        Steps.Run(step);
    }

    /// <summary>
    /// The background change: the screen darkens for a second, the new background is put in, and after two
    /// seconds in all the screen clears again in half a second.
    /// </summary>
    private sealed class BgChangeStep : ShadowStep
    {
        public BgChangeStep(CvsBattle s) : base(s, darkness: 1f, fadeSeconds: 1f, holdSeconds: 2f) { }

        protected override void OnDark()
        {
            var s = _s;
            s._goBossIcon?.SetActive(false);
            s._unitEntity?.SetPosition(new Vec3(0f, 5f, 0f));
            s._goUiRoot?.SetActive(false);
            for (int i = 0; i < s._goBg.Length; i++) s._goBg[i]?.SetActive(false);
            int index = s.BackgroundFor(MNBattle.instance?._stageNo ?? 0);
            if (index >= 0 && index < s._goBg.Length) s._goBg[index]?.SetActive(true);
        }

        protected override void OnClear()
        {
            var s = _s;
            s._goUiRoot?.SetActive(true);
            if (s._sprBgShadow != null) s.Steps.FadeImage(s._sprBgShadow, 0f, 0.5f, realTime: true);
        }
    }

    /// <summary>
    /// A kept screen step: the screen darkens, the step makes its change once it is dark, holds until some real
    /// seconds after its start, then clears and calls back.
    /// </summary>
    private abstract class ShadowStep : StepRunner.Step
    {
        protected readonly CvsBattle _s;
        public Action? end;
        private readonly float _darkness, _fadeSeconds, _holdSeconds;
        private int _phase; // 0 darkening, 1 waiting
        private float _started, _from, _t, _left;

        protected ShadowStep(CvsBattle s, float darkness, float fadeSeconds, float holdSeconds) =>
            (_s, _darkness, _fadeSeconds, _holdSeconds) = (s, darkness, fadeSeconds, holdSeconds);

        protected internal override bool Begin()
        {
            _started = Time.unscaledTime;
            var shadow = _s._sprBgShadow;
            if (shadow == null) return Dark();
            _from = shadow.color.a;
            _t = 0f;
            _phase = 0;
            return true;
        }

        protected internal override bool Resume()
        {
            _t += Time.unscaledDeltaTime;
            if (_phase == 1) return _t < _left || Finish();
            if (!FadeShadow(_s._sprBgShadow!, _from, _darkness, _fadeSeconds, _t)) return true;
            return Dark();
        }

        /// <summary>The step's change, made once the screen is dark.</summary>
        protected abstract void OnDark();

        /// <summary>What comes back as the screen clears.</summary>
        protected abstract void OnClear();

        private bool Dark()
        {
            OnDark();
            _left = _holdSeconds - (Time.unscaledTime - _started);
            if (!(_left > 0f)) return Finish();
            _t = 0f;
            _phase = 1;
            return true;
        }

        private bool Finish()
        {
            OnClear();
            var done = end!;
            end = null;
            done();
            return false;
        }
    }

    /// <summary>One frame of an image fade at <paramref name="t"/> seconds in; true once it has reached its end.</summary>
    private static bool FadeShadow(Image image, float from, float to, float seconds, float t)
    {
        var c = image.color;
        c.a = Mathf.Lerp(from, to, Math.Clamp(t / seconds, 0f, 1f));
        image.color = c;
        if (t < seconds) return false;
        c = image.color;
        c.a = to;
        image.color = c;
        return true;
    }

    private StepRunner? _steps;
    private readonly List<BgChangeStep> _bgChanges = new(2);
    private readonly List<BossIntroStep> _bossIntros = new(2);

    /// <summary>The screen's timed steps that come back in fights (made on first use, normally when it is enabled).</summary>
    private StepRunner Steps => _steps ??= new StepRunner(this);

    /// <summary>A kept step that is not running, or null when all are (two at once: a rare overlap).</summary>
    private T? FreeStep<T>(List<T> kept) where T : StepRunner.Step
    {
        Steps.Prepare(); // steps of a routine stopped with the screen are not running any more
        for (int i = 0; i < kept.Count; i++)
            if (!kept[i].Running) return kept[i];
        return null;
    }

    /// <summary>The background a stage shows after a change; -1 for none.</summary>
    private int BackgroundFor(int stage)
    {
        int index = ScreenLink.BackgroundOfStage(stage, _goBg.Length);
        // Only the endless stages' draw is kept: the boss of a stage above 50 follows it.
        if (stage >= Stages.Campaign && index >= 0) _bgIdx = index;
        return index;
    }

    public void ShowBossUiFx(Action endCallBack, string name)
    {
        MGSound.instance?.PlaySingleEff("BossAwake", 1f, false);
        SetBossName(name);
        _goBossIcon?.SetActive(true);
        _goUiRoot?.SetActive(false);
        _goJoyStics?.SetActive(false);
        _joystick2?.ResetDirection();
        var step = FreeStep(_bossIntros);
        if (step is null) _bossIntros.Add(step = new BossIntroStep(this));
        step.end = endCallBack;
        Steps.Run(step);
    }

    /// <summary>
    /// The boss's introduction: the screen darkens to 0.7 in half a second and the boss's name fades in; three
    /// real seconds after the start the controls come back, the name and the darkening fade out in half a second.
    /// </summary>
    private sealed class BossIntroStep : ShadowStep
    {
        public BossIntroStep(CvsBattle s) : base(s, darkness: 0.7f, fadeSeconds: 0.5f, holdSeconds: 3f) { }

        protected override void OnDark()
        {
            var s = _s;
            s._txtBossName?.gameObject.SetActive(true);
            if (s._cgBossName != null)
            {
                s._cgBossName.alpha = 0f;
                s.Steps.FadeGroup(s._cgBossName, 1f, 0.5f, realTime: false);
            }
        }

        protected override void OnClear()
        {
            var s = _s;
            s._goUiRoot?.SetActive(true);
            if (s._cgBossName != null) s.Steps.FadeGroup(s._cgBossName, 0f, 0.5f, realTime: false);
            if (s._sprBgShadow != null) s.Steps.FadeImage(s._sprBgShadow, 0f, 0.5f, realTime: true);
            s._goJoyStics?.SetActive(true);
        }
    }

    public void SetBossName(string name)
    {
        string? text = BossTitle(name, Lang.IsKorean);
        if (text != null) Set(_txtBossName, text);
    }

    /// <summary>A boss's shown name by its object name, from the boss roster; null for a name the roster lacks.</summary>
    public static string? BossTitle(string name, bool ko) => BossRoster.Current.Find(name)?.Title.In(ko);

    // ---- back to the lobby ---------------------------------------------------------------------

    public void GoLobby()
    {
        if (_goingLobby) return;
        _goingLobby = true;
        EndRun();
        BattleReport.BattleEnds();
        (_unitEntity as UnitHero)?.SetInvi(0.3f);
        Time.timeScale = 1f;
        _goUiRoot?.SetActive(false);
        if (_shadowFade != null) StopCoroutine(_shadowFade);
        _shadowFade = StartCoroutine(LobbyFade());
    }

    private IEnumerator LobbyFade()
    {
        if (_sprBgShadow != null) yield return ScreenFx.FadeImage(_sprBgShadow, 1f, 0.3f, realTime: true);
        Tweens.KillAll();
        UnloadState();
        EngineContext.Current.Scenes.LoadScene(Util.SCENE_BATTLE);
    }

    /// <summary>Closes the battle's record; the next lobby shows it.</summary>
    private void EndRun()
    {
        var refs = GameRefs.Current;
        var run = refs.run;
        if (run is null) return;
        refs.run = null;
        var battle = MNBattle.instance;
        var data = MNData.instance;
        run.stage = battle?._stageNo ?? 0;
        run.level = battle?.lv ?? 1;
        run.best = data?._bestStage ?? run.bestBefore;
        run.seconds = Time.time - run.startedAt;
        if (data != null && run.bossMode == -1) run.bossMode = data._bossMode;
        refs.lastRun = run;
    }

    /// <summary>A gem a boss dropped into the bag during this battle.</summary>
    public void NoteGemGained(Item gem)
    {
        if (GameRefs.Current.run is { } run) run.gems++;
        _bossKill?.AddGem(gem);
    }

    public void ShowContinuePopup()
    {
        if (_continuePopup is null) return;
        _continuePopup.SetActive(true);
        if (_cgContinue != null && _continuePopup.activeSelf)
        {
            _cgContinue.alpha = 0f;
            StartCoroutine(ScreenFx.Fade(_cgContinue, 1f, 0.5f, realTime: true));
        }
    }

    /// <summary>Between two battles, while the screen is dark: let go of what the old battle held.</summary>
    public void UnloadState()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    public UnitEntity? GetMyEntity() => _unitEntity;

    // ---- scene bindings ------------------------------------------------------------------------

    public void OnPointerDownLeft() => _unitEntity?.OnClickLeft();
    public void OnPointerDownRight() => _unitEntity?.OnClickRight();
    public void OnClickDash() => _unitEntity?.OnClickDash();
    public void OnClickJump() => _unitEntity?.OnClickDash();

    public void OnClickRePlay()
    {
        var scenes = EngineContext.Current.Scenes;
        scenes.LoadScene(scenes.activeSceneName);
    }

    public void OnClickStartAds() => RequestStartSkillAd();
    public void OnClickShowAdsSkill() => RequestStartSkillAd();

    public const string StartSkillAdWhere = "1.StartSkill_Reward_AD";

    private void RequestStartSkillAd()
    {
        _onAdReward ??= OnAdRewardCallback;
        Tarnwick.AdManager.Instance.ShowRewardedAd(_onAdReward, StartSkillAdWhere);
    }

    private Tarnwick.AdManager.RewardCallback? _onAdReward;

    /// <summary>The ad's outcome: only a paid reward opens the start skill; anything else leaves the panel as it is.</summary>
    public void OnAdRewardCallback(Tarnwick.RewardedAdResult result, string rewardItemType, double amount)
    {
        if (result == Tarnwick.RewardedAdResult.Received && _adsPopup != null && _adsPopup.IsAlive) _adsPopup.SetActive(false);
    }

    /// <summary>The start-skill ad panel's "Cancel": the first stage begins without a start skill.</summary>
    public void OnClickCancel()
    {
        for (int i = 0; i < _skillBtn.Count; i++) _skillBtn[i].SetActive(false);
        _adsPopup?.SetActive(false);
        MNBattle.instance?.CreateEnemy();
    }

    private static void Show(Text? text, bool on)
    {
        if (text != null && text.gameObject.activeSelf != on) text.gameObject.SetActive(on);
    }

    private static void Set(Text? text, string value)
    {
        if (text != null) text.text = value;
    }

    /// <summary>Shows prefix, number, suffix: the counters change every stage, so no string is made for them.</summary>
    private static void SetNumber(Text? text, string prefix, int number, string suffix)
    {
        if (text is null) return;
        Span<char> buf = stackalloc char[128];
        if (buf.TryWrite(CultureInfo.InvariantCulture, $"{prefix}{number}{suffix}", out int length)) text.SetText(buf[..length]);
        else text.text = prefix + number.ToString(CultureInfo.InvariantCulture) + suffix;
    }
}
