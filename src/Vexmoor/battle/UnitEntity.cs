using Engine;

namespace vexmoor;

/// <summary>
/// Base of every fighting unit (hero, enemies, bosses): stats, the state machine that drives the body's
/// clips, attacks from clip events, moves and facing, hits with flash and damage number, stun, heal, dash
/// and the hero's shadow partner. Steps: Awake is the creation step, Start the first-frame step, and
/// Update runs the unit's own timed motions before the overridable per-frame step <see cref="UpdateUnit"/>.
/// </summary>
public class UnitEntity : Component
{
    public Transform _transform = null!;
    public Transform? _tsAttackPos;
    public float _moveSpeed = 2f;
    public float _idleSpeed = 1f;
    public float _dashAttackSpeed = 1f;
    public float _moveSpeedtemp;
    public float _tempAttackSpeed;
    public float _attackSpeed = 1f;
    public int _hp = 100;
    public int _maxHp = 100;
    public int _damage = 10;
    public eUnitType _unitType = eUnitType.Unit;
    public Rigidbody2D? _rig;
    public bool _isGround;
    public AttackRangeColl? _attackRangeColl;
    public UnitBody? _spine;
    public UnitBody? _spineCopy;
    public float _dashCoolTime;
    public float _dashMaxCoolTime = 2f;
    public eTeamType _teamType = eTeamType.Enemy;
    public eState _myState = eState.Idle;
    public bool _isAttackIng;
    public bool _isDash;
    public HpBar? _hpBar;
    public UnitBody[] _spineDashList = Array.Empty<UnitBody>();
    public GameObject? _goShadow;
    public Vec3 _tempTargetPos;
    public bool _isFreeze;
    public MaterialPropertyBlock? _block;
    public Renderer? _meshRenderer;
    public eState _baseStateAttack = eState.None;
    public int _addDamage;
    public int _addHp;
    public eAttackType _attackType = eAttackType.Melee;
    public SortingGroup? _sortingGroup;
    public string _attackSoundName = "";
    public int _baseDamage;
    public int _baseHp;
    public float _baseAtkSpd;
    public float _baseMoveSpd;

    /// <summary>Name of the template the unit was made from.</summary>
    public string _templateName = "";

    /// <summary>A skin the wave kind always wears ("02" for the wave's Death Hunter); empty: the stage's skin.</summary>
    public string _fixedSkin = "";

    /// <summary>Physics layer of the ground.</summary>
    public const int GROUND_LAYER = PhysicsLayers.Ground;

    private readonly HitInfo _closeHit = new();
    private string? _flashId;

    // The fill of the body: white with the given alpha (hit flash, invulnerability blink).
    private protected static readonly Action<object, float> s_setFill = static (o, a) => ((UnitEntity)o).SetSpineColorShader(new Color(1f, 1f, 1f, a));

    // The running dash (a linear move), advanced before the per-frame step.
    private bool _dashMoving;
    private float _dashFromX, _dashToX, _dashTime, _dashElapsed;
    private DashGhost[] _ghosts = Array.Empty<DashGhost>();

    private Action<UnitBody, string>? _bodyEvent;
    private Action<UnitBody, string>? _copyEvent;
    private Action<UnitBody, string>? _bodyComplete;

    // --- steps ----------------------------------------------------------------------------------

    /// <summary>Creation step.</summary>
    protected override void Awake()
    {
        _transform = transform;
        _flashId ??= "SPINE_COLOR" + GetInstanceID(); // made now, not at the first hit in a fight
        _hpBar?.Init(this);
        if (_rig != null) _rig.freezeRotation = true;
        _dashCoolTime = 0f;
        _myState = eState.Idle;
        _moveSpeedtemp = _moveSpeed;
        _tempAttackSpeed = _attackSpeed;
        _baseDamage = _damage;
        _baseHp = _hp;
        _baseAtkSpd = _attackSpeed;
        _baseMoveSpd = _moveSpeed;
        _baseLayer = gameObject.layer;
        // Made here and not in Start, so that a copy made ahead of its first wave allocates nothing when it joins.
        _block ??= new MaterialPropertyBlock();
        // An empty block draws as none; handing it over now gives the body its own copy before the first hit flash.
        (_meshRenderer ?? _spine?.skeletonAnimation)?.SetPropertyBlock(_block);
        _bodyEvent ??= OnBodyEvent;
        _bodyComplete ??= OnBodyComplete;
        // The dash ghosts' records likewise, not at the unit's first dash in the middle of a fight.
        if (_ghosts.Length != _spineDashList.Length) _ghosts = new DashGhost[_spineDashList.Length];
    }

    private int _baseLayer;

    /// <summary>First-frame step.</summary>
    protected override void Start()
    {
        _attackRangeColl?.Init(this);
        if (_spineCopy != null)
        {
            InkCopy(_spineCopy, 0.6f);
            ConnectCopy(_spineCopy);
        }
        if (_spine != null)
        {
            _meshRenderer ??= _spine.skeletonAnimation;
            _spine.Event -= _bodyEvent;
            _spine.Event += _bodyEvent;
            _spine.Complete -= _bodyComplete;
            _spine.Complete += _bodyComplete;
            ApplyEnemySkin();
        }
    }

    protected override void Update()
    {
        StepDash();
        UpdateUnit();
    }

    /// <summary>The unit's own per-frame step (the hero's input and attacks, the enemies' chase).</summary>
    protected virtual void UpdateUnit() { }

    private void ApplyEnemySkin()
    {
        if (_teamType != eTeamType.Enemy || _unitType == eUnitType.Boss || _spine is null) return;
        int n = MNBattle.instance?._stageNo ?? 1;
        string skin = n <= 15 ? "01" : n <= 30 ? "02" : "03";
        if (_fixedSkin.Length > 0) skin = _fixedSkin;
        _spine.SetSkin(skin);
    }

    // --- queries --------------------------------------------------------------------------------

    public Vec3 GetPosition() => transform.position;
    public int GetDamage() => _damage;
    public int GetHp() => _hp;
    public int GetMaxHp() => _maxHp;
    public float GetHpPercent() => _maxHp == 0 ? 0f : (float)_hp / _maxHp;
    public bool IsDeath() => _hp <= 0;
    public bool IsDash() => _isDash;
    public bool IsGround() => _isGround;
    public bool IsDashCoolTime() => _dashCoolTime >= _dashMaxCoolTime;
    public float GetDashCoolTime() => _dashCoolTime;
    public float GetDashMaxCoolTime() => _dashMaxCoolTime;
    public int GetDirection() => FacingPivot() is { } p && p.localScale.X < 0f ? -1 : 1;
    public eTeamType GetTeamType() => _teamType;
    public eState GetState() => _myState;
    public eState GetBaseAttackState() => _baseStateAttack == eState.None ? eState.Attack : _baseStateAttack;
    public bool UpdateAttackCheck() => _attackRangeColl != null && _attackRangeColl.IsAttackRange() && !_isAttackIng;

    /// <summary>The facing pivot: the attack area's parent, mirrored to face left or right.</summary>
    public Transform? FacingPivot() => _attackRangeColl?._transformParent ?? _attackRangeColl?.transform.parent;

    // --- commands -------------------------------------------------------------------------------

    public void SetPosition(Vec3 position) => transform.position = position;

    public void SetAnimation(eState state, bool loop)
    {
        if (_isFreeze) return;
        if (_teamType == eTeamType.My && Util.IsMoveState(state) && MNBattle.instance is { _textMoveAttack: true })
            state = GetBaseAttackState();
        if (state != eState.Idle && _myState == eState.Stun && _hp > 0) return;
        if (state == _myState) return;
        _myState = state;
        float speed;
        if (state == eState.AttackAdd)
        {
            _isAttackIng = true;
            speed = _dashAttackSpeed;
        }
        else if (Util.IsAttackState(state))
        {
            _isAttackIng = true;
            speed = _attackSpeed;
        }
        else
        {
            _isAttackIng = false;
            speed = _idleSpeed;
        }
        string clip = StateNames.Of(state);
        if (_spine != null)
        {
            _spine.timeScale = speed;
            _spine.Play(clip, loop);
        }
        if (Util.IsAttackState(state)) AttackStart();
        if (_spineCopy != null)
        {
            _spineCopy.timeScale = speed - 0.3f;
            _spineCopy.Play(clip, loop);
        }
    }

    public void SetDirection(int direction)
    {
        if (_spineCopy != null)
        {
            var t = _spineCopy.transform;
            var s = t.localScale;
            t.localScale = new Vec3(MathF.Abs(s.X) * direction, s.Y, s.Z);
        }
        var pivot = FacingPivot();
        if (pivot != null)
        {
            var s = pivot.localScale;
            pivot.localScale = new Vec3(direction, s.Y, s.Z);
        }
    }

    public void Move(int direction, eState moveState)
    {
        SetDirection(direction);
        SetAnimation(moveState, true);
        var p = transform.position;
        float x = p.X + _moveSpeed * direction * Time.deltaTime;
        if (_teamType == eTeamType.My && MNBattle.instance is { } battle && (x < battle._endPosLeft || x > battle._endPosRight)) return;
        transform.position = new Vec3(x, p.Y, 0f);
    }

    public void Heal(int hp, float percent, float fxScale)
    {
        Util.StartFX(GetPosition(), "FX_Heal", fxScale, 1);
        if (hp != 0)
        {
            _hp = Math.Min(_hp + hp, _maxHp);
            RefreshHp();
        }
        if (percent != -1f)
        {
            _hp = Math.Min(_hp + (int)(_maxHp * percent), _maxHp);
            RefreshHp();
        }
    }

    public void RefreshHp() => _hpBar?.RefreshHp();

    private static readonly Action<object> s_stunEnd = static o =>
    {
        var u = (UnitEntity)o;
        if (u.IsAlive && u._hp > 0) u.SetAnimation(eState.Idle, true);
    };

    public void Stun(float time)
    {
        if (_unitType == eUnitType.Boss) return;
        SetAnimation(eState.Stun, true);
        Tweens.DelayedCall(time, this, s_stunEnd).SetTarget(this);
    }

    /// <summary>The hero's gem bonuses on top of its template values; replaces in-battle gains.</summary>
    public void SetItemData()
    {
        var gems = ScreenLink.GemTotals();
        var kinds = GemData.Current;
        _damage = _baseDamage + gems.damage * (int)kinds.Of(GemStat.Attack).perPoint;
        _hp = _baseHp + gems.hp * (int)kinds.Of(GemStat.Hp).perPoint;
        _maxHp = _hp;
        RefreshHp();
        _attackSpeed = _baseAtkSpd + gems.attackSpeed * kinds.Of(GemStat.AttackSpeed).perPoint;
        _moveSpeed = _baseMoveSpd + gems.moveSpeed * kinds.Of(GemStat.MoveSpeed).perPoint;
    }

    /// <summary>
    /// The partner in black at <paramref name="opacity"/>: its parts opaque and its group composited once at that
    /// opacity, so overlapping limbs do not show darker. Without a group the parts carry the opacity themselves.
    /// </summary>
    private static void InkCopy(UnitBody copy, float opacity)
    {
        var group = copy.GetComponent<SortingGroup>();
        if (group == null) { copy.SetColor(new Color(0, 0, 0, opacity)); return; }
        copy.SetColor(new Color(0, 0, 0, 1f));
        group.groupAlpha = opacity;
    }

    public void SetCopySpine(UnitBody? skeleton)
    {
        if (_spineCopy is null)
        {
            if (skeleton is null) return;
            _spineCopy = skeleton;
            var p = transform.position;
            skeleton.transform.position = new Vec3(p.X - 2f * GetDirection(), p.Y, p.Z);
            skeleton.gameObject.SetActive(true);
            var s = skeleton.transform.localScale;
            skeleton.transform.localScale = new Vec3(MathF.Abs(s.X) * GetDirection(), s.Y, s.Z);
            InkCopy(skeleton, 0.75f);
            ConnectCopy(skeleton);
            skeleton.timeScale = (_spine?.timeScale ?? 1f) - 0.3f;
            skeleton.Play(StateNames.Of(_myState), true);
        }
        else
        {
            var old = _spineCopy;
            old.gameObject.SetActive(false);
            if (_copyEvent != null) old.Event -= _copyEvent;
            _spineCopy = null;
        }
    }

    /// <summary>Makes the handler a shadow partner's events go to, ahead of the skill pick that brings one in mid-fight.</summary>
    private protected void MakeCopyHandler() => _copyEvent ??= OnCopyEvent;

    private void ConnectCopy(UnitBody copy)
    {
        _copyEvent ??= OnCopyEvent;
        copy.Event -= _copyEvent;
        copy.Event += _copyEvent;
    }

    public void SetSpineColor(Color color) => _spine?.SetColor(color);

    public void SetSpineColorShader(Color color)
    {
        _block ??= new MaterialPropertyBlock();
        _block.SetColor("_FillColor", color);
        _block.SetFloat("_FillAlpha", color.a);
        _meshRenderer?.SetPropertyBlock(_block);
    }

    public void PlayAttackSound(float volume)
    {
        if (!string.IsNullOrEmpty(_attackSoundName)) ScreenLink.PlayEff(_attackSoundName, volume);
    }

    // --- animation events -----------------------------------------------------------------------

    private void OnBodyEvent(UnitBody body, string eventName)
    {
        if (eventName == "AniEnd_Attack")
        {
            AttackEnd();
            SetAnimation(eState.Idle, true);
        }
        else if (eventName == "Attack_Start")
        {
            var clip = body.currentAnimationName;
            if (clip == "Attack" || clip == "MoveEnd") Attack();
        }
    }

    private void OnCopyEvent(UnitBody body, string eventName)
    {
        if (eventName == "AniEnd_Attack") SetAnimation(eState.Idle, true);
        else if (eventName == "Attack_Start" && body.currentAnimationName == "Attack") AttackCopy();
    }

    private void OnBodyComplete(UnitBody body, string clipName) => EndSpine(clipName);

    // --- overridable operations ------------------------------------------------------------------

    /// <summary>A clip of the body finished.</summary>
    public virtual void EndSpine(string clipName)
    {
        if (clipName != "Death" || _teamType != eTeamType.Enemy) return;
        var battle = MNBattle.instance;
        if (_unitType == eUnitType.Boss) battle?.FullHp(0.8f);
        battle?.RemoveEnemy(this);
        // A wave enemy waits in the battle's pool for a later wave; anything else goes.
        if (battle is null || !battle.ReturnWaveEnemy(this)) Destroy(gameObject);
    }

    // --- reuse ----------------------------------------------------------------------------------

    /// <summary>Ends the timed calls and blends of this unit's life (stun end, hit flash and the kinds' own).</summary>
    public virtual void StopTweens() => Tweens.KillTweensOf(this);

    /// <summary>
    /// Puts a unit taken back from the wave pool, already active again, into the state a fresh copy of its
    /// template has after its first frame: template stats, idle and facing right, no dash, body in its setup pose
    /// with the stage's skin, no fill, an empty reach. The battle scales the stats for the stage afterwards.
    /// Allocates nothing.
    /// </summary>
    public virtual void ResetForReuse()
    {
        StopTweens();
        _damage = _baseDamage;
        _hp = _maxHp = _baseHp;
        _attackSpeed = _tempAttackSpeed = _baseAtkSpd;
        _moveSpeed = _moveSpeedtemp = _baseMoveSpd;
        _dashCoolTime = 0f;
        _myState = eState.Idle;
        _isAttackIng = false;
        _isDash = false;
        _isFreeze = false;
        _isGround = false;
        _tempTargetPos = Vec3.Zero;
        _dashMoving = false;
        for (int i = 0; i < _ghosts.Length; i++) _ghosts[i].active = false;
        for (int i = 0; i < _spineDashList.Length; i++) _spineDashList[i]?.gameObject.SetActive(false);
        gameObject.layer = _baseLayer;
        SetDirection(1);
        _spine?.ResetForReuse();
        _block?.Clear();
        _meshRenderer?.SetPropertyBlock(null);
        _attackRangeColl?.Init(this);
        if (_spine != null) ApplyEnemySkin();
    }

    public virtual void AttackEnd() { }

    public virtual bool BeHit(HitInfo hitInfo)
    {
        if (_isDash) return false;
        PlayHitFlash();
        _hp -= hitInfo._damage;
        if (_hp <= 0)
        {
            HideHpBar();
            Death();
            return true;
        }
        BeHitCC(hitInfo);
        BeHitDamageText(hitInfo);
        RefreshHp();
        return false;
    }

    public virtual void Death() => SetAnimation(eState.Death, false);

    public virtual void AttackCopy() => CloseAttack();

    public virtual void Attack()
    {
        PlayAttackSound(1f);
        CloseAttack();
    }

    private void CloseAttack()
    {
        if (_attackRangeColl is null) return;
        var targets = _attackRangeColl.GetTargetList();
        var hit = _closeHit;
        hit.Clear();
        hit._unitEntity = this;
        hit._damage = _damage;
        hit._fontSize = 29;
        hit._fontColor = Color.white;
        for (int i = 0; i < targets.Count; i++) targets[i].BeHit(hit);
    }

    public virtual void Dash(float addPosX, float time, int direction)
    {
        if (_isDash || _dashCoolTime < _dashMaxCoolTime) return;
        float x = transform.position.X;
        float target = x + GetDirection() * addPosX;
        if (MNBattle.instance is { } battle) target = Math.Clamp(target, battle._endPosLeft, battle._endPosRight);
        _dashCoolTime = 0f;
        _isDash = true;
        DashEffect(new Color(1, 1, 1, 0.5f), direction, 0.1f);
        _dashFromX = x;
        _dashToX = target;
        _dashTime = addPosX == 0f ? 0f : MathF.Abs(x - target) / MathF.Abs(addPosX) * time;
        _dashElapsed = 0f;
        _dashMoving = true;
        if (_dashTime <= 0f) StepDash(0f);
    }

    private void StepDash() => StepDash(Time.deltaTime);

    private void StepDash(float dt)
    {
        StepGhosts(dt);
        if (!_dashMoving) return;
        _dashElapsed += dt;
        float k = _dashTime <= 0f ? 1f : Math.Min(_dashElapsed / _dashTime, 1f);
        var p = transform.position;
        transform.position = new Vec3(_dashFromX + (_dashToX - _dashFromX) * k, p.Y, p.Z);
        if (k < 1f) return;
        _dashMoving = false;
        _isDash = false;
        SetSpineColor(Color.white);
    }

    /// <summary>Afterimages: each slides from i × 0.6 × direction back onto the body in i × step time.</summary>
    public void DashEffect(Color color, int direction, float time)
    {
        OnDash();
        float bodyY = _spine?.transform.localPosition.Y ?? 0f;
        if (_ghosts.Length != _spineDashList.Length) _ghosts = new DashGhost[_spineDashList.Length];
        for (int i = 1; i <= _spineDashList.Length; i++)
        {
            var ghost = _spineDashList[i - 1];
            if (ghost is null) continue;
            ghost.gameObject.SetActive(true);
            ghost.SetColor(color);
            ghost.Play("Move", true);
            ghost.transform.localPosition = new Vec3(i * 0.6f * direction, bodyY, 0f);
            _ghosts[i - 1] = new DashGhost { body = ghost, fromX = i * 0.6f * direction, duration = i * time, elapsed = 0f, active = true };
        }
    }

    private void StepGhosts(float dt)
    {
        for (int i = 0; i < _ghosts.Length; i++)
        {
            ref var g = ref _ghosts[i];
            if (!g.active || g.body is null) continue;
            g.elapsed += dt;
            float k = g.duration <= 0f ? 1f : Math.Min(g.elapsed / g.duration, 1f);
            var lp = g.body.transform.localPosition;
            g.body.transform.localPosition = new Vec3(g.fromX * (1f - k), lp.Y, lp.Z);
            if (k >= 1f)
            {
                g.active = false;
                g.body.gameObject.SetActive(false);
            }
        }
    }

    public virtual void OnDash() { }
    public virtual void AttackStart() { }
    public virtual void OnClickLeft() { }
    public virtual void OnClickRight() { }
    public virtual void OnClickDash() { }
    public virtual void OnClickJump() { }
    public virtual void OnIdle() { }

    // --- hit feedback ---------------------------------------------------------------------------

    protected void BeHitCC(HitInfo hitInfo)
    {
        if (hitInfo._ccType == eCCType.Stun) Stun(hitInfo._ccValue1);
    }

    protected void HideHpBar()
    {
        if (_hpBar != null) _hpBar.gameObject.SetActive(false);
    }

    /// <summary>The white flash of a hit: fill alpha 1 → 0.7 in 0.1 s, then 1 → 0 in 0.1 s.</summary>
    protected void PlayHitFlash()
    {
        if (_spine is null) return;
        // A new hit starts the flash again, but at most once per FlashRestartGap: under a stream of hits the
        // flash runs out between starts and the body shows, instead of staying white.
        float now = Time.time;
        if (now - _flashStarted < FlashRestartGap) return;
        _flashStarted = now;
        Tweens.Kill(HitFlashId);
        Tweens.Float(0f, 1f, 2f * FLASH_STEP, this, s_setFill).SetEase(s_flashCurve).SetId(HitFlashId).SetTarget(this);
    }

    private const float FLASH_STEP = 0.1f;

    /// <summary>Seconds between two starts of the hit flash (about three flashes a second under steady fire; the flash lasts 0.2 s).</summary>
    public const float FlashRestartGap = 0.35f;
    private float _flashStarted = float.NegativeInfinity;

    // The flash's two steps as one curve (progress in, fill alpha out): 1 → 0.7 in the first half, 1 → 0 in the
    // second. One tween and not a sequence: the engine recycles a sequence killed in the frame it was made
    // (two hits in one frame, a hit and a kill-all) twice, so two later tweens share one object.
    private static readonly Func<float, float> s_flashCurve = static t => t < 0.5f ? 1f - 0.6f * t : 2f - 2f * t;

    /// <summary>Stops the hit flash where it is (the fill keeps its current value).</summary>
    protected void StopHitFlash() => Tweens.Kill(HitFlashId);

    /// <summary>Id of the hit-flash sequence, "SPINE_COLOR" followed by the instance number.</summary>
    public string HitFlashId => _flashId ??= "SPINE_COLOR" + GetInstanceID();

    private int _damageRow, _damageSide = 1;
    private float _lastDamageAt = float.NegativeInfinity;

    protected void BeHitDamageText(HitInfo hitInfo)
    {
        var pool = MNObjectPool.instance;
        if (pool is null) return;
        // Damage numbers float in the world above the bars (see the decisions file): no UI parent, world position.
        var go = pool.PopFromPool("DamageText");
        if (go is null) return;
        go.transform.localScale = Vec3.One;
        var anchor = _hpBar != null ? _hpBar.transform.position : GetPosition();
        go.transform.position = anchor;
        var text = go.GetComponent<DamageText>();
        // A number near others still in the air takes a free row above them and the other side of the latest:
        // the battle's rows serve every unit (units standing together share them).
        float now = Time.time;
        var rows = MNBattle.instance?.GetComponent<DamageRows>();
        if (rows != null)
        {
            int row = rows.Take(anchor.X, now, out int side);
            if (text != null) rows.Note(anchor.X, now, row, text.ActDamage(hitInfo._damage, hitInfo._fontColor, "", hitInfo._fontSize, row, side));
            return;
        }
        // Without the battle's rows: this unit's own numbers climb and alternate.
        bool streaming = now - _lastDamageAt < DamageText.JUMP_TIME;
        _damageRow = streaming ? (_damageRow + 1) % DamageText.Rows : 0;
        _lastDamageAt = now;
        if (text != null) _damageSide = text.ActDamage(hitInfo._damage, hitInfo._fontColor, "", hitInfo._fontSize, _damageRow, streaming ? -_damageSide : 0);
    }

    // --- physics contacts -----------------------------------------------------------------------

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.gameObject.layer == GROUND_LAYER) _isGround = true;
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.gameObject.layer == GROUND_LAYER) _isGround = false;
    }

    private struct DashGhost
    {
        public UnitBody? body;
        public float fromX, duration, elapsed;
        public bool active;
    }
}
