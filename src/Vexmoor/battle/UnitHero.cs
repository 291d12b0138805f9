using Engine;

namespace vexmoor;

/// <summary>
/// The player's unit: walks on input, dashes, attacks the nearest enemy in reach whenever it stands still,
/// fires shots by the skills picked, keeps a shadow partner at half damage, may be circled by blades and
/// blinks while it cannot be hit. The screen makes exactly one input call per frame.
/// </summary>
public sealed class UnitHero : UnitEntity
{
    public const float DASH_DISTANCE = 2.5f;
    public const float DASH_TIME = 0.3f;

    public GameObject? _goFxJump;
    public bool _isMove;
    public bool _onClickJump;
    public bool _onClickLeftMove;
    public bool _onClickRightMove;
    public Projectile[] _loopProjectile = Array.Empty<Projectile>();
    public bool _isInvi;

    /// <summary>Where shots are taken from and which flight each blade follows.</summary>
    public string _projectileName = "AssassinProjectile";

    private readonly HitInfo _baseHit = new();
    private readonly HitInfo _shotHit = new();
    private string? _inviId;
    private TweenHandle _fxJumpTimer;

    // The blades' flat loop around the hero (local space): from the start point through the rest and back.
    // The hero's origin is at its feet on the ground line, so the loop (1.22 high, 6 wide) is raised until its
    // lowest point sits just above the ground; its top then passes behind the hero (y -0.95 and up).
    private const float BLADE_LOOP_LIFT = 1.1f;
    private static readonly Vec3 s_bladeStart = new(-3f, -0.45f + BLADE_LOOP_LIFT, 0f);
    private static readonly Vec3[] s_bladeLoop =
    {
        new(0f, -1.06f + BLADE_LOOP_LIFT, 0f), new(3f, -0.45f + BLADE_LOOP_LIFT, 0f), new(0f, 0.16f + BLADE_LOOP_LIFT, 0f), s_bladeStart,
    };
    private const int BLADE_PATH_RESOLUTION = 7;
    private const float BLADE_TURN_TIME = 1f;

    public HitInfo BaseHitRecord => _baseHit;

    // --- input ----------------------------------------------------------------------------------

    private bool InputBlocked => _isDash || _myState == eState.Stun || _myState == eState.Death;

    public override void OnClickLeft()
    {
        if (InputBlocked) return;
        _onClickRightMove = false;
        _onClickLeftMove = true;
        _isMove = true;
    }

    public override void OnClickRight()
    {
        if (InputBlocked) return;
        _onClickLeftMove = false;
        _onClickRightMove = true;
        _isMove = true;
    }

    public override void OnIdle()
    {
        _onClickLeftMove = false;
        _onClickRightMove = false;
        _isMove = false;
    }

    public override void OnClickDash()
    {
        _onClickJump = true;
        Dash(DASH_DISTANCE, DASH_TIME, -1);
    }

    public override void OnClickJump() => OnClickDash();

    // --- per-frame step ---------------------------------------------------------------------------

    /// <summary>Falling speed while the hero is above the ground (after the screen lifts it during a background change).</summary>
    private float _fallSpeed;
    public const float GRAVITY = 25f;

    private void StepFall()
    {
        var p = transform.position;
        if (p.Y <= Util.GROUND_POS_Y) { _fallSpeed = 0f; return; }
        _fallSpeed += GRAVITY * Time.deltaTime;
        float y = Math.Max(Util.GROUND_POS_Y, p.Y - _fallSpeed * Time.deltaTime);
        transform.position = new Vec3(p.X, y, p.Z);
        if (y <= Util.GROUND_POS_Y) _fallSpeed = 0f;
    }

    protected override void UpdateUnit()
    {
        StepFall();
        StepBlades();
        var battle = MNBattle.instance;
        if (battle is { _stop: true }) return;
        float dt = Time.deltaTime;
        _dashCoolTime += dt;
        if (_myState == eState.Stun || _hp <= 0) return;
        if (!_isDash && _dashCoolTime < _dashMaxCoolTime) _dashCoolTime += dt;

        if (Input.GetKey(Key.A) || _onClickLeftMove)
        {
            Move(-1, eState.Move);
            _isMove = true;
        }
        if (Input.GetKey(Key.D) || _onClickRightMove)
        {
            Move(1, eState.Move);
            _isMove = true;
        }
        else if (!_isMove && !_isDash)
        {
            var target = _attackRangeColl?.GetNearTarget();
            if (UpdateAttackCheck() && target != null)
            {
                SetDirection(transform.position.X > target.transform.position.X ? -1 : 1);
                SetAnimation(GetBaseAttackState(), false);
            }
            else if (!_isAttackIng)
            {
                SetAnimation(eState.Idle, true);
            }
        }

        if (Input.GetKeyDown(Key.W) || _onClickJump) Dash(DASH_DISTANCE, DASH_TIME, -1);

        if (_isGround)
        {
            _onClickJump = false;
            _goShadow?.SetActive(true);
        }
    }

    // --- attacks ----------------------------------------------------------------------------------

    public override void Attack()
    {
        PlayAttackSound(0.6f);
        AttackProjectile(GetBaseHitInfo());
    }

    public override void AttackCopy()
    {
        var hit = GetBaseHitInfo();
        hit._fontColor = new Color(0.35f, 0.35f, 0.35f, 1f);
        hit._damage = (int)(hit._damage * 0.5f);
        AttackProjectile(hit);
    }

    /// <summary>
    /// The hero's base record: attacker, damage, projectile hit, size 30, white, straight. One record is
    /// reused: every shot copies what it needs when it starts.
    /// </summary>
    public HitInfo GetBaseHitInfo()
    {
        return _baseHit.FillShot(this, eProjectileType.None);
    }

    /// <summary>One attack's shots: a homing one when a target is near, two angled ones with multi-shot, and the straight one.</summary>
    public void AttackProjectile(HitInfo hitInfo)
    {
        var start = _tsAttackPos != null ? _tsAttackPos.position : GetPosition();
        start.Z = 0f;
        var battle = MNBattle.instance;
        if (battle != null && battle._testGuideProjectile)
        {
            var near = battle.GetNearTarget();
            if (near != null) FireCopy(hitInfo, eProjectileType.Guide, start, near);
        }
        if (battle != null && battle._testMulti)
        {
            FireCopy(hitInfo, eProjectileType.Top, start, null);
            FireCopy(hitInfo, eProjectileType.Middle, start, null);
        }
        Fire(hitInfo, start, null);
    }

    private void FireCopy(HitInfo source, eProjectileType flight, Vec3 start, UnitEntity? target)
    {
        _shotHit.CopyData(source);
        _shotHit._projectileType = flight;
        Fire(_shotHit, start, target);
    }

    private void Fire(HitInfo hitInfo, Vec3 start, UnitEntity? target)
    {
        var go = MNObjectPool.instance?.PopFromPool(_projectileName);
        if (go is null) return;
        go.transform.localScale = Vec3.One;
        go.transform.position = start;
        var shot = go.GetComponent<Projectile>();
        if (shot is null) { Debug.LogError("The shot '" + _projectileName + "' has no Projectile component."); return; }
        shot.Init(this, hitInfo, target);
    }

    // --- hits -------------------------------------------------------------------------------------

    public override bool BeHit(HitInfo hitInfo)
    {
        if (_hp <= 0 || _isInvi || _myState == eState.Stun || _isDash) return false;
        Stun(0.05f);
        SetInvi(0.7f);
        return base.BeHit(hitInfo);
    }

    public override void Death()
    {
        ScreenLink.ShowContinuePopup();
        SetAnimation(eState.Death, false);
    }

    // --- invulnerability ---------------------------------------------------------------------------

    /// <summary>Id of the blink sequence, "INVI" followed by the instance number.</summary>
    public string InviId => _inviId ??= "INVI" + GetInstanceID();

    protected override void Awake()
    {
        base.Awake();
        _inviId ??= "INVI" + GetInstanceID(); // made now, not at the first hit in a fight
        MakeCopyHandler(); // only the hero takes a shadow partner, at a skill pick
    }

    private static readonly Action<object> s_inviEnd = static o =>
    {
        var hero = (UnitHero)o;
        if (!hero.IsAlive) return;
        Tweens.Kill(hero.InviId);
        hero.SetSpineColorShader(new Color(1, 1, 1, 0));
        hero._isInvi = false;
    };

    private static readonly Func<float, float> s_blinkCurve = static t => t < 0.5f ? 2f * t : 0f;

    public void SetInvi(float time)
    {
        _isInvi = true;
        // The blink: a white fill rising to 0.7 in 0.15 s, then 0.15 s without, again and again (one tween, for
        // the reason given at the hit flash).
        Tweens.Kill(InviId);
        Tweens.Float(0f, 0.7f, 0.3f, this, s_setFill).SetEase(s_blinkCurve).SetLoops(-1).SetId(InviId).SetTarget(this);
        // The latest call decides the end: a timer left from before (the killing blow's, frozen while the
        // continue popup held time) must not cut the continue's protection short.
        _inviEnd.Kill();
        _inviEnd = Tweens.DelayedCall(time, this, s_inviEnd).SetTarget(this).Handle;
    }

    private TweenHandle _inviEnd;


    // --- dash ---------------------------------------------------------------------------------------

    private static readonly Action<object> s_fxJumpOff = static o => ((GameObject)o).SetActive(false);

    public override void OnDash()
    {
        SetAnimation(eState.Move, true);
        if (_goFxJump != null)
        {
            _goFxJump.SetActive(false);
            _goFxJump.SetActive(true);
            _fxJumpTimer.Kill();
            _fxJumpTimer = Tweens.DelayedCall(0.3f, _goFxJump, s_fxJumpOff).SetTarget(_goFxJump).Handle;
        }
        SetSpineColor(new Color(1, 1, 1, 0.5f));
    }

    // --- blades --------------------------------------------------------------------------------------

    private TweenHandle[] _bladeTurn = Array.Empty<TweenHandle>();

    private BladeStart[] _bladeStarts = Array.Empty<BladeStart>();

    /// <summary>The state of one blade's delayed start, made once per blade so that starting allocates nothing.</summary>
    private sealed class BladeStart
    {
        public readonly UnitHero hero;
        public readonly int index;
        public BladeStart(UnitHero hero, int index) { this.hero = hero; this.index = index; }
    }

    private static readonly Action<object> s_startBlade = static o =>
    {
        var s = (BladeStart)o;
        if (s.hero.IsAlive) s.hero.StartBlade(s.index);
    };

    /// <summary>Starts the blades one after another, 0.333 s apart, or stops them when the skill went off.</summary>
    public void SetLoopProjectile()
    {
        EnsureBladeState();
        var battle = MNBattle.instance;
        if (battle is null || !battle._testLoopProjectile)
        {
            for (int i = 0; i < _loopProjectile.Length; i++)
            {
                _bladeTurn[i].Kill();
                _loopProjectile[i]?.gameObject.SetActive(false);
            }
            return;
        }
        Util.ReserveLoopHits(_loopProjectile.Length);
        for (int i = 1; i <= _loopProjectile.Length; i++)
            Tweens.DelayedCall(i * 0.333f, _bladeStarts[i - 1], s_startBlade).SetTarget(this);
    }

    private void EnsureBladeState()
    {
        if (_bladeTurn.Length == _loopProjectile.Length) return;
        _bladeTurn = new TweenHandle[_loopProjectile.Length];
        _bladeStarts = new BladeStart[_loopProjectile.Length];
        for (int i = 0; i < _bladeStarts.Length; i++) _bladeStarts[i] = new BladeStart(this, i);
    }

    private void StartBlade(int index)
    {
        EnsureBladeState();
        if (index >= _loopProjectile.Length || _loopProjectile[index] is null) return;
        if (MNBattle.instance is not { _testLoopProjectile: true }) return;
        var blade = _loopProjectile[index];
        var hit = GetBaseHitInfo();
        hit._projectileType = eProjectileType.Loop;
        blade.Init(this, hit, null);
        _bladeTurn[index].Kill();
        blade.transform.localPosition = s_bladeStart;
        // One turn per second, at an even speed, without end.
        _bladeTurn[index] = blade.transform.TweenLocalPath(s_bladeLoop, BLADE_TURN_TIME, BLADE_PATH_RESOLUTION)
            .SetEase(Ease.Linear).SetLoops(-1).Handle;
    }

    /// <summary>A blade switched off by anything else stops circling.</summary>
    private void StepBlades()
    {
        for (int i = 0; i < _bladeTurn.Length; i++)
        {
            if (!_bladeTurn[i].IsActive) continue;
            var blade = _loopProjectile[i];
            if (blade is null || !blade.gameObject.activeSelf) _bladeTurn[i].Kill();
        }
    }

    /// <summary>Whether blade <paramref name="index"/> is circling.</summary>
    public bool IsBladeRunning(int index) => index < _bladeTurn.Length && _bladeTurn[index].IsActive;
}
