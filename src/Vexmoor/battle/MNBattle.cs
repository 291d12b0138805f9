using Engine;

namespace vexmoor;

/// <summary>
/// Runs one battle: the stage counter and flow, waves and bosses, the live enemies with the nearest-enemy
/// query, experience and levels, the skill and bonus picks, heals, the boss introduction and the continue.
/// The screen shows choices and texts and calls back here; units report their deaths here.
/// </summary>
public sealed class MNBattle : Component
{
    /// <summary>The running game's MNBattle, or null; kept per engine context.</summary>
    public static MNBattle? instance
    {
        get => GameRefs.CurrentOrNull?.battle;
        set => GameRefs.Current.battle = value;
    }

    /// <summary>The level the running game's experience table ends at (progression record).</summary>
    public static int MAX_LEVEL => ProgressionData.Current.MaxLevel;
    public const float NEAR_RANGE = 9f;

    public List<int> _expList = new();
    /// <summary>The field's ends: the battle builder sets them from battle/field.json.</summary>
    public float _endPosLeft;
    public float _endPosRight;
    public List<UnitEnemy> _goBossList = new();
    public List<UnitEntity> _enemyList = new(8);
    public bool _testSpear;
    public bool _testMulti;
    public bool _testGuideProjectile;
    public bool _textMoveAttack;
    public bool _testLoopProjectile;
    public bool _testBlood;
    public UnitHero? _myUnit;
    public UnitBody? _copySPine;
    public int _stageNo = 1;
    /// <summary>The wave kinds a stage draws from: the wave roster of the battle data.</summary>
    public List<string> _enemyNameList = new(BattleConfig.WaveNames);
    public int myExp;
    public int lv = 1;
    /// <summary>The skill deck (every skill, then each repeatable one again); its count lays out the icon reel.</summary>
    public List<int> _skillList;
    public bool _stop;
    public Follower? _camFollower;
    public GameObject? _goCvsBattle;

    /// <summary>Attack kind of each wave template, known before a copy is made.</summary>
    public Dictionary<string, eAttackType> _enemyAttackTypes = new(StringComparer.Ordinal);

    /// <summary>Where wave enemies appear (x = ±this): the battle builder sets it from battle/field.json.</summary>
    public float _spawnX;

    private bool _started;
    private bool _stagePending;
    private bool _glideBack;
    private float _glideFromX, _glideToX, _glideElapsed;
    private const float GLIDE_TIME = 0.7f;
    private bool _loggedAllRanged;

    private readonly Action _afterGoblin;
    private readonly Action _afterBgChange;
    private readonly Action _afterBossUi;

    /// <summary>The running game's skills, what the picks apply and the cards show.</summary>
    private readonly SkillBook _skills;
    private readonly BonusBook _bonuses;

    public MNBattle()
    {
        _skills = SkillData.Current;
        _bonuses = SkillData.CurrentBonuses;
        _skillList = _skills.Deck();
        _afterGoblin = AfterBonus;
        _afterBgChange = AfterBgChange;
        _afterBossUi = EndBossIntro;
    }

    /// <summary>Delayed calls made ready when a battle starts, above the peak of a busy fight with bosses (about 100).</summary>
    public const int TWEEN_RESERVE = 192;
    /// <summary>Path tweens made ready likewise (homing swings, bats).</summary>
    public const int PATH_TWEEN_RESERVE = 64;
    /// <summary>Value tweens made ready likewise (the hit flashes of every unit on the field at once).</summary>
    public const int FLOAT_TWEEN_RESERVE = 64;

    private static readonly Action<object> s_noop = static _ => { };
    private static readonly Action<object, float> s_noopFloat = static (_, _) => { };
    // Scratch path of this battle's tween reserve; the tweens made with it are killed at once.
    private readonly Vec3[] _reservePath = new Vec3[3];

    protected override void Awake()
    {
        instance = this;
        ReserveTweens();
        _expList.Clear();
        _expList.AddRange(ProgressionData.Current.expTable);
        lv = 1;
        myExp = 0;
        ScreenLink.Requests.Reset();
    }

    protected override void Start()
    {
        if (ScreenLink.CvsBattleLoaded() && !ScreenLink.Detached) _goCvsBattle?.SetActive(true);
        _myUnit?.SetItemData();
        PrewarmWavePool();
        PrepareBosses();
        _started = true;
    }

    // --- bosses made ahead ----------------------------------------------------------------------

    // The next copy of each boss template, built and woken while nothing is fighting: a boss arriving takes
    // its copy and only switches it on (it was built in its first frame, 16-33 KB in the middle of the fight).
    private UnitEnemy?[] _readyBosses = Array.Empty<UnitEnemy?>();
    private GameObject? _bossShelf; // switched off: a copy built under it is not switched on with its build

    /// <summary>Builds the copies that are missing: at the battle's start and when the stage after a boss begins.</summary>
    public void PrepareBosses()
    {
        if (_readyBosses.Length != _goBossList.Count) Array.Resize(ref _readyBosses, _goBossList.Count);
        for (int i = 0; i < _goBossList.Count; i++)
        {
            if (_readyBosses[i] is { IsAlive: true } || _goBossList[i] is null) continue;
            if (_bossShelf is null)
            {
                _bossShelf = new GameObject("BossShelf");
                _bossShelf.SetActive(false);
            }
            var template = _goBossList[i];
            var go = Instantiate(template.gameObject, _bossShelf.transform);
            go.name = template.gameObject.name;
            go.SetActive(false);
            go.transform.SetParent(null, true); // at the root, as a boss built when it arrives is
            go.Wake();
            _readyBosses[i] = go.GetComponent<UnitEnemy>();
        }
    }

    /// <summary>Whether boss template <paramref name="idx"/> has a copy built and waiting.</summary>
    public bool HasReadyBoss(int idx) => idx >= 0 && idx < _readyBosses.Length && _readyBosses[idx] is { IsAlive: true };

    private GameObject TakeBoss(int idx)
    {
        if (!HasReadyBoss(idx))
        {
            var template = _goBossList[idx];
            var built = Instantiate(template.gameObject);
            built.name = template.gameObject.name;
            return built;
        }
        var go = _readyBosses[idx]!.gameObject;
        _readyBosses[idx] = null;
        return go;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// The engine pools tweens but makes each one the first time the count of live ones reaches a new peak; a fight
    /// reaches its peak slowly, so the objects are made here, once, and not during play.
    /// </summary>
    private void ReserveTweens()
    {
        // Taken from the pool where it has them already (a reload), so the pool does not grow.
        for (int i = 0; i < TWEEN_RESERVE; i++) Tweens.DelayedCall(0f, this, s_noop).Kill();
        for (int i = 0; i < PATH_TWEEN_RESERVE; i++) transform.TweenPath(_reservePath, 0f).Kill();
        for (int i = 0; i < FLOAT_TWEEN_RESERVE; i++) Tweens.Float(0f, 0f, 0f, this, s_noopFloat).Kill();
    }

    public bool IsStarted => _started;

    public bool IsBossChallenge => ScreenLink.BossMode() != -1;

    // --- stage flow ------------------------------------------------------------------------------

    private static readonly Action<object> s_createEnemy2 = static o => ((MNBattle)o).CreateEnemy2();
    private static readonly Action<object> s_showBgChange = static o => ScreenLink.ShowBgChange(((MNBattle)o)._afterBgChange);

    /// <summary>Begins the next stage when no enemy is left.</summary>
    public void CreateEnemy()
    {
        // A stage already on its way counts like enemies on the field: two quick picks start one wave.
        if (_enemyList.Count > 0 || _stagePending) return;
        _stagePending = true;
        BattleReport.StageBegins(this);
        if (_stageNo != 1 && _stageNo % Stages.Decade == 1)
        {
            PrepareBosses(); // the copy the last boss used, while the new background comes in
            Tweens.DelayedCall(1.15f, this, s_showBgChange).SetTarget(this);
            return;
        }
        ScreenLink.RefreshStage();
        Tweens.DelayedCall(SpawnDelay(), this, s_createEnemy2).SetTarget(this);
    }

    private float SpawnDelay() => _stageNo == Stages.Campaign + 1 ? 3f : 0.5f;

    private void AfterBgChange()
    {
        ScreenLink.RefreshStage();
        Tweens.DelayedCall(SpawnDelay(), this, s_createEnemy2).SetTarget(this);
    }

    public static bool IsBossStage(int n) => n >= Stages.Decade && n % Stages.Decade == 0;

    /// <summary>Spawns the current stage's wave or boss at once.</summary>
    public void CreateEnemy2()
    {
        _stagePending = false;
        if (IsBossStage(_stageNo)) SpawnBoss();
        else SpawnWave();
    }

    /// <summary>Enemies in a wave of stage <paramref name="n"/>: 3, or 4 and 5 by the last digit from stage 10 on.</summary>
    public static int WaveSize(int n)
    {
        int d = n % Stages.Decade;
        if (n < Stages.Decade || d <= 3) return 3;
        return d <= 7 ? 4 : 5;
    }

    public static int DecadeBonus(int n) => ProgressionData.Current.DecadeBonus(n);

    private void SpawnWave()
    {
        ScreenLink.HideBossIcon();
        int n = _stageNo;
        int count = WaveSize(n);
        for (int i = 0; i < count; i++)
        {
            var name = PickEnemyName();
            if (name is null) continue;
            var enemy = TakeWaveEnemy(name);
            if (enemy is null) continue;
            float x = Random.Range(0, 2) == 0 ? _spawnX : -_spawnX;
            enemy.transform.position = new Vec3(x, Util.GROUND_POS_Y, 0f);
            enemy._targetEntity = _myUnit;
            ScaleWaveEnemy(enemy, n);
            enemy.RefreshHp();
            PushEnemy(enemy);
        }
    }

    // --- wave pool ------------------------------------------------------------------------------

    /// <summary>Dead wave enemies waiting, inactive, for a later wave, per template name; they go with the scene.</summary>
    private readonly Dictionary<string, List<UnitEnemy>> _wavePool = new(StringComparer.Ordinal);

    /// <summary>A copy of the wave template <paramref name="name"/>, active and fresh: a waiting one when there is one, else a new one.</summary>
    private UnitEnemy? TakeWaveEnemy(string name)
    {
        if (_wavePool.TryGetValue(name, out var free))
        {
            while (free.Count > 0)
            {
                var waiting = free[free.Count - 1];
                free.RemoveAt(free.Count - 1);
                if (!waiting.IsAlive) continue; // destroyed by something else meanwhile
                waiting.gameObject.SetActive(true);
                waiting.ResetForReuse();
                return waiting;
            }
        }
        return MakeWaveEnemy(name);
    }

    private UnitEnemy? MakeWaveEnemy(string name)
    {
        if (!EngineContext.Current.Prefabs.TryGet(name, out var prefab))
        {
            Debug.LogError("No enemy template named '" + name + "' is registered.");
            return null;
        }
        var go = prefab.Instantiate();
        go.SetActive(true);
        var enemy = go.GetComponent<UnitEnemy>();
        if (enemy is null)
        {
            Debug.LogError("The enemy template '" + name + "' has no enemy unit.");
            Destroy(go);
            return null;
        }
        enemy._wavePoolName = name;
        return enemy;
    }

    /// <summary>
    /// Takes a dead wave enemy back: it is switched off and kept for the next copy of its template. False for a
    /// unit the pool does not keep (a boss, a unit no wave made), which the caller destroys.
    /// </summary>
    public bool ReturnWaveEnemy(UnitEntity unit)
    {
        if (unit is not UnitEnemy enemy || enemy._wavePoolName.Length == 0 || enemy._unitType == eUnitType.Boss || !enemy.IsAlive) return false;
        enemy.StopTweens();
        enemy.gameObject.SetActive(false);
        AddWaiting(enemy);
        return true;
    }

    private void AddWaiting(UnitEnemy enemy)
    {
        if (!_wavePool.TryGetValue(enemy._wavePoolName, out var free))
        {
            free = new List<UnitEnemy>(WAVE_POOL_CAPACITY);
            _wavePool.Add(enemy._wavePoolName, free);
        }
        if (!free.Contains(enemy)) free.Add(enemy);
    }

    /// <summary>Copies of each wave template made, switched off, when the battle starts (the waves before stage 10 need at most 3).</summary>
    public int _wavePrewarm;

    /// <summary>Fills the pool once, after the scene is built, so that the first waves do not build enemies mid-fight.</summary>
    private void PrewarmWavePool()
    {
        for (int k = 0; k < _enemyNameList.Count; k++)
        {
            var name = _enemyNameList[k];
            for (int i = WaitingWaveEnemies(name); i < _wavePrewarm; i++)
            {
                var enemy = MakeWaveEnemy(name);
                if (enemy is null) break;
                enemy.gameObject.SetActive(false);
                AddWaiting(enemy);
            }
        }
    }

    /// <summary>Room per template: the largest wave.</summary>
    private const int WAVE_POOL_CAPACITY = 5;

    /// <summary>Copies of the wave template <paramref name="name"/> waiting for reuse.</summary>
    public int WaitingWaveEnemies(string name) => _wavePool.TryGetValue(name, out var free) ? free.Count : 0;

    /// <summary>Raises a wave enemy's template stats for stage <paramref name="n"/>.</summary>
    public static void ScaleWaveEnemy(UnitEntity enemy, int n)
    {
        enemy._damage += n * enemy._addDamage + n / Stages.Decade * 40;
        enemy._hp = enemy._baseHp + n * enemy._addHp + n / Stages.Decade * DecadeBonus(n);
        enemy._maxHp = enemy._hp;
    }

    private string? PickEnemyName()
    {
        var names = _enemyNameList;
        if (names.Count == 0) return null;
        var name = names[Random.Range(0, names.Count)];
        if (!IsRanged(name) || GetRangeCnt() <= 2) return name;
        // Drawing again until a close fighter comes up is the same as drawing among the close fighters.
        int melee = 0;
        for (int i = 0; i < names.Count; i++) if (!IsRanged(names[i])) melee++;
        if (melee == 0)
        {
            if (!_loggedAllRanged) Debug.LogError("Every wave enemy attacks at range: a fourth ranged enemy joins the field.");
            _loggedAllRanged = true;
            return name;
        }
        int pick = Random.Range(0, melee);
        for (int i = 0; i < names.Count; i++)
        {
            if (IsRanged(names[i])) continue;
            if (pick-- == 0) return names[i];
        }
        return name;
    }

    private bool IsRanged(string name) => _enemyAttackTypes.TryGetValue(name, out var t) && t == eAttackType.Range;

    /// <summary>Boss index of stage <paramref name="n"/>; above 50 it follows the background <paramref name="bgIdx"/>.</summary>
    public static int BossIndex(int n, int bgIdx, int coin)
    {
        if (n <= Stages.Campaign) return n / Stages.Decade - 1;
        return bgIdx switch
        {
            0 => coin == 0 ? 0 : 3,
            1 => 1,
            2 => 2,
            3 => 4,
            _ => 0,
        };
    }

    private void SpawnBoss()
    {
        int n = _stageNo;
        int idx = BossIndex(n, ScreenLink.BgIndex(), n > Stages.Campaign ? Random.Range(0, 2) : 0);
        if (idx < 0 || idx >= _goBossList.Count || _goBossList[idx] is null)
        {
            Debug.LogError("No boss template at index " + idx + " for stage " + n + ".");
            return;
        }
        var template = _goBossList[idx];
        var go = TakeBoss(idx);
        var heroX = _myUnit != null ? _myUnit.transform.position.X : 0f;
        var tp = template.transform.position;
        go.transform.position = new Vec3(heroX + tp.X, tp.Y, 0f);
        go.SetActive(true);
        var boss = go.GetComponent<UnitEnemy>()!;
        boss._targetEntity = _myUnit;
        if (n > Stages.Campaign) ApplyEndlessBossStats(boss, n);
        PushEnemy(boss);
        ShowBossFX(go);
    }

    private void ApplyEndlessBossStats(UnitEntity boss, int n)
    {
        int grade = ScreenLink.BossMode();
        if (grade != -1 && _myUnit != null)
        {
            _myUnit._damage += 3 * grade;
            _myUnit._hp += 200 * grade;
            _myUnit._maxHp = _myUnit._hp;
            _myUnit.RefreshHp();
        }
        (boss._damage, boss._hp) = EndlessBossStats(n, grade != -1);
        boss._maxHp = boss._hp;
        boss.RefreshHp();
    }

    /// <summary>
    /// Endless boss stats of stage <paramref name="n"/> (above 50; normal battle or challenge): damage
    /// (k × 0.5 + 1) × 200 and hit points (k × 0.3 + 1) × base, at most the cap, with k = (n - 50) / 10;
    /// the bases and caps come from the progression file.
    /// Worked in whole numbers, since 0.3 has no exact binary form (stage 230 would give 127,999).
    /// </summary>
    public static (int damage, int hp) EndlessBossStats(int n, bool challenge)
    {
        long k = Math.Max(0, (n - Stages.Campaign) / Stages.Decade);
        var e = ProgressionData.Current.endless;
        long baseHp = challenge ? e.challengeBaseHp : e.baseHp, cap = challenge ? e.challengeHpCap : e.hpCap;
        long damage = k * 100 + 200;
        long hp = Math.Min((3 * k + 10) * baseHp / 10, cap);
        return ((int)Math.Min(damage, int.MaxValue), (int)hp);
    }

    public void PushEnemy(UnitEntity unit)
    {
        if (!_enemyList.Contains(unit)) _enemyList.Add(unit);
    }

    /// <summary>A unit finished dying; when none is left the next stage comes.</summary>
    public void RemoveEnemy(UnitEntity unit)
    {
        _enemyList.Remove(unit);
        if (_enemyList.Count > 0 || IsBossChallenge) return;
        _stageNo++;
        if (ProgressionData.Current.GoblinAfter(_stageNo))
        {
            ScreenLink.ShowGoblin(_afterGoblin);
            return;
        }
        AfterBonus();
    }

    private void AfterBonus()
    {
        if (lv >= MAX_LEVEL || !GetExp()) CreateEnemy();
        ScreenLink.RefreshExp();
    }

    /// <summary>The nearest living enemy less than 9 units from the hero, or null.</summary>
    public UnitEntity? GetNearTarget()
    {
        if (_myUnit is null) return null;
        var from = _myUnit.GetPosition();
        UnitEntity? best = null;
        float bestDist = 10000f;
        for (int i = 0; i < _enemyList.Count; i++)
        {
            var u = _enemyList[i];
            if (!u.IsAlive || u.GetHp() <= 0) continue;
            float d = Vec3.Distance(u.GetPosition(), from);
            if (d < NEAR_RANGE && d < bestDist) { bestDist = d; best = u; }
        }
        return best;
    }

    public int GetRangeCnt()
    {
        int c = 0;
        for (int i = 0; i < _enemyList.Count; i++) if (_enemyList[i]._attackType == eAttackType.Range) c++;
        return c;
    }

    // --- experience --------------------------------------------------------------------------------

    public int GetNeedExp() => lv >= 1 && lv - 1 < _expList.Count ? _expList[lv - 1] : 0;

    private bool LevelBeyondTable => lv < 1 || lv - 1 >= _expList.Count;

    public bool GetExp()
    {
        if (LevelBeyondTable) return false;
        myExp += _stageNo / 5 + 3;
        return CheckLevel();
    }

    public bool CheckLevel()
    {
        if (LevelBeyondTable || myExp < GetNeedExp()) return false;
        myExp -= GetNeedExp();
        lv++;
        ScreenLink.ShowSkill();
        if (_myUnit != null)
        {
            _myUnit._hp += 100;
            _myUnit._maxHp += 100;
            _myUnit.RefreshHp();
        }
        return true;
    }

    // --- skill and bonus picks ------------------------------------------------------------------------

    private void PickSound() => ScreenLink.PlaySingleEff("SkillSelect", 1f, false);

    private void ContinueAfterSkill(GameObject? button)
    {
        ScreenLink.RemoveBtnSkill(button);
        if (IsBossChallenge) ScreenLink.ShowSkill();
        else CreateEnemy();
    }

    public void OnClickCopy(GameObject? button) => PickSkill(SkillEffect.Copy, button);
    public void OnClickSpear(GameObject? button) => PickSkill(SkillEffect.Spear, button);
    public void OnClickMulti(GameObject? button) => PickSkill(SkillEffect.Multi, button);
    public void OnClickGuideProjectile(GameObject? button) => PickSkill(SkillEffect.GuideProjectile, button);
    public void OnClickLoopProjectile(GameObject? button) => PickSkill(SkillEffect.LoopProjectile, button);
    public void OnClickBlood(GameObject? button) => PickSkill(SkillEffect.Blood, button);
    public void OnClickAttackSpeed(GameObject? button) => PickSkill(SkillEffect.AttackSpeed, button);
    public void OnClickAttackUp(GameObject? button) => PickSkill(SkillEffect.AttackUp, button);
    public void OnClickMaxHp(GameObject? button) => PickSkill(SkillEffect.MaxHp, button);

    /// <summary>The pick of the skill card of this index.</summary>
    public void PickSkill(int skillIdx, GameObject? button)
    {
        if ((uint)skillIdx < (uint)SkillBook.Count) PickSkill((SkillEffect)skillIdx, button);
    }

    /// <summary>Every skill pick: the sound, the effect with the amount of the skill's record, then the battle goes on.</summary>
    public void PickSkill(SkillEffect effect, GameObject? button)
    {
        PickSound();
        float amount = _skills.Get(effect).amount;
        switch (effect)
        {
            case SkillEffect.Copy: _myUnit?.SetCopySpine(_copySPine); break;
            case SkillEffect.Spear: _testSpear = !_testSpear; break;
            case SkillEffect.Multi: _testMulti = !_testMulti; break;
            case SkillEffect.GuideProjectile: _testGuideProjectile = !_testGuideProjectile; break;
            case SkillEffect.LoopProjectile:
                _testLoopProjectile = !_testLoopProjectile;
                _myUnit?.SetLoopProjectile();
                break;
            case SkillEffect.Blood: _testBlood = true; break;
            case SkillEffect.AttackSpeed: AddAttackSpeed(amount); break;
            case SkillEffect.AttackUp: if (_myUnit != null) _myUnit._damage += (int)amount; break;
            case SkillEffect.MaxHp: AddMaxHp((int)amount); break;
        }
        ContinueAfterSkill(button);
    }

    public void OnClickAttackSpeedGoblin() => PickBonus(_bonuses.Get(BonusEffect.AttackSpeed));
    public void OnClickAttackUpGoblin() => PickBonus(_bonuses.Get(BonusEffect.AttackUp));
    public void OnClickHealGoblin() => PickBonus(_bonuses.Get(BonusEffect.MaxHp));

    /// <summary>A goblin's bonus pick: the sound and the effect with the card's own amount.</summary>
    public void PickBonus(BonusDef bonus)
    {
        PickSound();
        switch (bonus.effect)
        {
            case BonusEffect.AttackSpeed: AddAttackSpeed(bonus.amount); break;
            case BonusEffect.AttackUp: if (_myUnit != null) _myUnit._damage += (int)bonus.amount; break;
            case BonusEffect.MaxHp: AddMaxHp((int)bonus.amount); break;
        }
    }

    private void AddAttackSpeed(float add)
    {
        if (_myUnit is null) return;
        _myUnit._attackSpeed += add;
        _myUnit._tempAttackSpeed = _myUnit._attackSpeed;
    }

    private void AddMaxHp(int add)
    {
        if (_myUnit is null) return;
        _myUnit._hp += add;
        _myUnit._maxHp += add;
        _myUnit.RefreshHp();
        Util.StartFX(_myUnit.GetPosition(), "FX_Heal", 1f, 1);
    }

    // --- heals and continue ---------------------------------------------------------------------------

    public void FullHp(float healPer) => _myUnit?.Heal(0, healPer, 1f);

    /// <summary>The hero's share of hit points healed when a boss stage begins.</summary>
    public const float BOSS_STAGE_HEAL = 0.4f;

    /// <summary>Heals the hero when the current stage is a boss stage (called as the stage is shown).</summary>
    public void HealForBossStage()
    {
        if (IsBossStage(_stageNo)) FullHp(BOSS_STAGE_HEAL);
    }

    public void Blood()
    {
        if (_testBlood) _myUnit?.Heal(0, _skills.Get(SkillEffect.Blood).amount / 100f, 0.4f);
    }

    public void Resurrection()
    {
        if (_myUnit is null) return;
        _myUnit._hp = _myUnit._maxHp;
        _myUnit.RefreshHp();
        _myUnit.SetInvi(3f);
    }

    // --- boss introduction -------------------------------------------------------------------------------

    public void ShowBossFX(GameObject go)
    {
        _stop = true;
        Time.timeScale = 0.5f;
        if (_camFollower != null)
        {
            _camFollower.playerObject = go;
            _glideToX = _camFollower.transform.position.X;
        }
        var unit = go.GetComponent<UnitEntity>();
        if (unit?._sortingGroup != null) unit._sortingGroup.sortingLayerName = "Top";
        _bossIntro = unit;
        ScreenLink.ShowBossUiFx(_afterBossUi, go.name);
    }

    private UnitEntity? _bossIntro;

    private void EndBossIntro()
    {
        if (_bossIntro != null && _bossIntro.IsAlive && _bossIntro._sortingGroup != null) _bossIntro._sortingGroup.sortingLayerName = "Unit";
        _bossIntro = null;
        Time.timeScale = 1f;
        if (_camFollower is null)
        {
            _stop = false;
            return;
        }
        _camFollower.playerObject = null;
        _glideFromX = _camFollower.transform.position.X;
        _glideElapsed = 0f;
        _glideBack = true;
    }

    protected override void Update()
    {
        if (!ScreenLink.ScreenDrivesInput()) HeroInput.Apply(_myUnit);
        StepGlide();
    }

    private void StepGlide()
    {
        if (!_glideBack || _camFollower is null) return;
        _glideElapsed += Time.deltaTime;
        float k = Math.Min(_glideElapsed / GLIDE_TIME, 1f);
        var t = _camFollower.transform;
        var p = t.position;
        t.position = new Vec3(_glideFromX + (_glideToX - _glideFromX) * k, p.Y, p.Z);
        if (k < 1f) return;
        _glideBack = false;
        _camFollower.playerObject = _myUnit?.gameObject;
        _stop = false;
    }
}
