/*
 * Chooses one skill at a time in UpdateEnemy, in the order charge, jump, wave, then the ordinary
 * chase and attack of the base class. A charge passes from RunAttack through a wind-up timer to
 * BeginRun, and ends in StopRun, called by either the run timer or AttackStart. A jump is moved by
 * StepSkills while UpdateEnemy stands back. The wave is only announced in UpdateEnemy; Attack
 * sends it when the swing lands. The three cooldowns count up and are shared by these methods.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// "Minotauros": charges the hero and knocks it, jumps onto it from afar, and every few seconds slows its
/// swing to stamp a ground wave that runs along the field.
/// </summary>
public class BossTauren : UnitBoss
{
    public const float RANGE_WIDTH = 5f;
    public const float RUN_RANGE_WIDTH = 4f;
    public const float RUN_RANGE_OFFSET = -2f;
    public const float RUN_MIN_DISTANCE = 3f;
    public const float RUN_WINDUP = 0.8f;
    public const float RUN_TIME = 3.3f;
    public const float RUN_SPEED = 6f;
    public const float JUMP_MIN_DISTANCE = 5f;
    public const float WAVE_ATTACK_SPEED = 0.7f;
    public const float WAVE_MARKER_TIME = 1.3f;
    public const float WAVE_DISTANCE = 20f;
    public const float WAVE_TIME = 2.2f;

    /// <summary>
    /// Seconds since the last wave, except that exactly -1 means a wave swing has begun and Attack
    /// has yet to send the wave.
    /// </summary>
    public float _waveAttackCool;
    public float _waveAttackCoolMax = 6f;
    public float _jumpAttackCool;
    public float _jumpAttackCoolMax = 8f;
    public float _runAttackCool;
    public float _runAttackCoolMax = 10f;
    public bool _isJumpAttack;
    public bool _isRunAttack;
    public Transform? _fxPos;

    private TweenHandle _runTimer;
    private TweenHandle _windupTimer;
    private readonly Leap _jump = new();

    /// <summary>
    /// The timer callbacks are static and receive the boss as their argument, so starting a charge
    /// creates no new delegate or closure.
    /// </summary>
    private static readonly Action<object> s_startRun = static o => ((BossTauren)o).BeginRun();
    private static readonly Action<object> s_stopRun = static o =>
    {
        var t = (BossTauren)o;
        // The timer has fired, so its handle is dropped before StopRun, which would otherwise kill
        // it from inside its own callback.
        t._runTimer = TweenHandle.None;
        if (t.IsAlive) t.StopRun();
    };

    protected override void Awake()
    {
        base.Awake();
        _isJumpAttack = false;
        _waveAttackCool = 0f;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Both delayed calls hold this boss as their argument, so they are stopped when it is
        // destroyed.
        _runTimer.Kill();
        _windupTimer.Kill();
        _runTimer = _windupTimer = TweenHandle.None;
    }

    protected override void StepSkills(float dt)
    {
        if (!_jump.active) return;
        transform.position = _jump.Step(dt);
        // Step clears the active flag on the frame that reaches the end point, so what follows
        // runs once per jump.
        if (_jump.active) return;
        // Landed.
        _jumpAttackCool = 0f;
        _isJumpAttack = false;
        _waveAttackCool -= 1f;
        _attackSpeed = _tempAttackSpeed;
    }

    protected override void UpdateEnemy()
    {
        if (_hp <= 0)
        {
            KillRunTimer();
            return;
        }
        // During the wind-up nothing else may be chosen; BeginRun leaves this state by switching
        // to Run.
        if (_myState == eState.MoveStart) return;
        // When the hero is too close RunAttack returns false and leaves the cooldown full, so the
        // charge is tried again on later frames while the other skills go on.
        if (_runAttackCool >= _runAttackCoolMax && !Util.IsAttackState(_myState) && RunAttack()) return;
        if (_isRunAttack)
        {
            _showEndPosTime = -1f;
            // The swing that ends a charge uses MoveEnd, by which AttackStart knows to stop the
            // run and Attack knows to play the knock.
            _attackState = eState.MoveEnd;
            _moveState = eState.Run;
            SetRange(RUN_RANGE_WIDTH, RUN_RANGE_OFFSET);
            base.UpdateEnemy();
            return;
        }
        SetRange(RANGE_WIDTH, 0f);
        if (_isJumpAttack) return;
        if (!Util.IsAttackState(_myState) && _jumpAttackCool >= _jumpAttackCoolMax && JumpAttack()) return;
        // While the wave swing is under way the base step still runs, but all three cooldowns
        // stand still until Attack resets this value.
        if (_waveAttackCool == -1f)
        {
            base.UpdateEnemy();
            return;
        }
        if (_waveAttackCool < _waveAttackCoolMax) _showEndPosTime = WAVE_MARKER_TIME;
        else if (!Util.IsAttackState(_myState))
        {
            _attackSpeed = WAVE_ATTACK_SPEED;
            SetAnimation(eState.Attack, false);
            TargetLookDirection();
            _waveAttackCool = -1f;
            return;
        }
        // Only this ordinary path advances the cooldowns; time spent charging, jumping or in a
        // wave swing does not count towards the next skill.
        base.UpdateEnemy();
        float dt = Time.deltaTime;
        _waveAttackCool += dt;
        _runAttackCool += dt;
        _jumpAttackCool += dt;
    }

    private void SetRange(float width, float offset)
    {
        if (_attackRangeColl is null) return;
        _attackRangeColl.SetColliderSizeX(width);
        _attackRangeColl.SetColliderOffsetX(offset);
    }

    /// <summary>The charge: a 0.8 s wind-up, then a run at speed 6 for up to 3.3 s that ends in the knock.</summary>
    public bool RunAttack()
    {
        if (_isRunAttack || TargetDistance() < RUN_MIN_DISTANCE) return false;
        _runAttackCool = 0f;
        TargetLookDirection();
        SetAnimation(eState.MoveStart, false);
        _windupTimer.Kill();
        _windupTimer = Tweens.DelayedCall(RUN_WINDUP, this, s_startRun).SetTarget(this).Handle;
        return true;
    }

    private void BeginRun()
    {
        _windupTimer = TweenHandle.None;
        // The boss may have died during the wind-up, and a dead boss must not start running.
        if (!IsAlive || _hp <= 0) return;
        SetAnimation(eState.Run, true);
        TargetLookDirection();
        _isRunAttack = true;
        _moveSpeed = RUN_SPEED;
        KillRunTimer();
        _runTimer = Tweens.DelayedCall(RUN_TIME, this, s_stopRun).SetTarget(this).Handle;
    }

    private void KillRunTimer()
    {
        _runTimer.Kill();
        _runTimer = TweenHandle.None;
    }

    public override void AttackStart()
    {
        // Every swing lands here: it logs nothing (a log line is a string and, in the window, a disk write).
        if (_myState != eState.MoveEnd) return;
        StopRun();
    }

    /// <summary>
    /// Ends a charge whether it reached the hero or ran out of time; in the second case no knock is
    /// triggered here. The cooldown is zeroed again, so the wait counts from the end of the run.
    /// </summary>
    public void StopRun()
    {
        KillRunTimer();
        SetRange(RANGE_WIDTH, 0f);
        _isRunAttack = false;
        _runAttackCool = 0f;
        _moveSpeed = _moveSpeedtemp;
    }

    /// <summary>A leap onto the hero from 5 units or more, with a ground marker where it lands.</summary>
    public new bool JumpAttack()
    {
        float d = TargetDistance();
        // TargetDistance is infinite without a target, which would pass the distance test, hence
        // the separate null check.
        if (_targetEntity is null || d < JUMP_MIN_DISTANCE) return false;
        TargetLookDirection();
        _isJumpAttack = true;
        _attackSpeed = 1.3f;
        SetAnimation(eState.Attack, false);
        float rangeX = _attackRangeColl != null ? _attackRangeColl.transform.localPosition.X : 0f;
        int facing = GetDirection();
        var tp = _targetEntity.GetPosition();
        // Shifts the landing so that the attack range, not the body, comes down on the hero: hero
        // at 4, range 1.5 ahead, facing 1 gives a landing at 2.5 and a marker at 4.
        float landX = tp.X - rangeX * facing;
        float width = _attackRangeColl?.GetColliderSizeX() ?? RANGE_WIDTH;
        Util.FxEndPos(new Vec2(landX + rangeX * facing, Util.GROUND_POS_Y), 1.3f, width - 0.7f);
        var from = GetPosition();
        // Height and time grow with distance: a leap of 10 units rises 3 and lasts 1.2 s.
        _jump.Begin(from, new Vec3(landX, tp.Y, from.Z), d * 0.3f, d * 0.12f);
        return true;
    }

    public override void Attack()
    {
        if (_hp <= 0) return;
        EarthQuake();
        if (_myState == eState.MoveEnd)
        {
            BossLink.PlaySingleEff("FxBoom", 1f);
            Util.StartFX(GetPosition(), "FX_TaurenKnock", 1f, GetDirection());
            base.Attack();
            return;
        }
        // An ordinary swing hits through the base class; a wave swing skips that and leaves the
        // damage to the wave.
        if (_waveAttackCool != -1f)
        {
            BossLink.PlaySingleEff("ground_attack2", 0.6f);
            base.Attack();
        }
        else
        {
            BossLink.PlaySingleEff("ground_attack", 1f);
            WaveAttack();
            _waveAttackCool = 0f;
            _attackSpeed = _tempAttackSpeed;
            // The skeleton already playing is set back too, so the rest of this swing runs at
            // normal speed.
            if (_spine != null) _spine.timeScale = _tempAttackSpeed;
        }
        var at = _fxPos != null ? _fxPos.position : GetPosition();
        Util.StartFX(at, "FX_TaurenGround", 0.5f, 1);
    }

    /// <summary>Sends a ground wave from the attack point 20 units the way the boss faces, over 2.2 s.</summary>
    public void WaveAttack() => SendWave(this, WAVE_TIME);

    internal static void SendWave(UnitBoss boss, float duration)
    {
        var go = MNObjectPool.instance?.PopFromPool(vexmoor.WaveAttack.POOL_NAME);
        if (go is null) return;
        go.transform.localScale = Vec3.One;
        var wave = go.GetComponent<vexmoor.WaveAttack>();
        if (wave is null)
        {
            Debug.LogError("The pool entry '" + vexmoor.WaveAttack.POOL_NAME + "' has no WaveAttack component.");
            return;
        }
        // The wave rolls along the ground line below the attack point, where the hero's feet are.
        var ap = boss.AttackPoint;
        var start = new Vec3(ap.X, Util.GROUND_POS_Y, ap.Z);
        // The end is measured from the boss's position, not the attack point: a boss at 3 with
        // direction -1 sends the wave to -17.
        wave.StartAttack(boss, start, boss.GetPosition().X + boss.GetDirection() * WAVE_DISTANCE, duration);
    }
}
