/*
 * Each frame UpdateUnit first advances a jump in progress, then UpdateEnemy picks one action: jump
 * attack, dash, or walking and attacking through UpdateMove. The flags _jumpAttackCheck and
 * _jumpAttackIng mark a jump as ready and as under way, and delayed calls make it ready again
 * after landing. BeHit takes damage from outside this loop and runs the death steps once. Copies
 * may be reused by a wave, so state changed during a life has to be restored in ResetForReuse.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// An enemy: chases its target and attacks it when in reach, with three optional moves switched on per
/// kind: a short dash, a jump attack that lands on the target, and a poison burst when it dies.
/// </summary>
public class UnitEnemy : UnitEntity
{
    /// <summary>Physics layer while moving, and while attacking or dead.</summary>
    public const int LAYER_MOVE = PhysicsLayers.EnemyMove;
    public const int LAYER_ATTACK = PhysicsLayers.EnemyAttack;

    public UnitEntity? _targetEntity;
    /// <summary>
    /// -1 means no marker is due. Any other value is the duration of the ground marker for the next
    /// attack, and UpdateMove sets it back to -1 once shown.
    /// </summary>
    public float _showEndPosTime = -1f;
    /// <summary>
    /// Holds for the next attack only: UpdateMove plays it and then falls back to the plain Attack
    /// state. _moveState works the same way for one step of walking.
    /// </summary>
    public eState _attackState = eState.Attack;
    public eState _moveState = eState.Move;
    public bool _isEnemyDash;
    public bool _jumpAttackCheck;
    public bool _jumpAttackIng;
    public bool _isDeathPoison;

    // The jump attack's flight (a single arc), advanced each frame while in the air.
    private Vec3 _jumpFrom, _jumpTo;
    private float _jumpHeight, _jumpTime, _jumpElapsed;
    private bool _jumpSoundDone;

    /// <summary>Template name of the wave this copy belongs to ("" when it was not made by a wave): a dead one is kept for reuse.</summary>
    public string _wavePoolName = "";

    /// <summary>
    /// The setting as it stood at Awake. Jumping switches _jumpAttackCheck off, so a reused copy
    /// needs this to get its jump back.
    /// </summary>
    private bool _baseJumpAttackCheck;

    protected override void Awake()
    {
        base.Awake();
        _showEndPosTime = -1f;
        _attackState = GetBaseAttackState();
        _moveState = eState.Move;
        _dashCoolTime = 0f;
        _baseJumpAttackCheck = _jumpAttackCheck;
    }

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        _targetEntity = null;
        _showEndPosTime = -1f;
        _attackState = GetBaseAttackState();
        _moveState = eState.Move;
        _jumpAttackCheck = _baseJumpAttackCheck;
        _jumpAttackIng = false;
        _jumpFrom = _jumpTo = Vec3.Zero;
        _jumpHeight = _jumpTime = _jumpElapsed = 0f;
        _jumpSoundDone = false;
        _poisonPos = Vec3.Zero;
    }

    protected override void UpdateUnit()
    {
        // Runs ahead of the health check, so an enemy killed in the air still completes its arc.
        StepJump();
        UpdateEnemy();
    }

    /// <summary>The enemy's per-frame step.</summary>
    protected virtual void UpdateEnemy()
    {
        if (_hp <= 0)
        {
            gameObject.layer = LAYER_ATTACK;
            return;
        }
        if (_jumpAttackIng) return;
        // JumpAttack returns false when the target is missing or at the wrong distance, and the
        // enemy then goes on to dash or walk in the same frame.
        if (_jumpAttackCheck && JumpAttack()) return;
        if (EnemyDash()) return;
        if (_isDash) return;
        UpdateMove();
    }

    public void UpdateMove()
    {
        if (_myState == eState.Stun || _isAttackIng) return;
        if (!UpdateAttackCheck())
        {
            TargetLookDirection();
            Move(GetDirection(), _moveState);
            _moveState = eState.Move;
            gameObject.layer = LAYER_MOVE;
            return;
        }
        if (_showEndPosTime != -1f)
        {
            // A marker time may only be set on an enemy that has an _attackRangeColl, as it is
            // used here without a null check.
            var rangePos = _attackRangeColl!.transform.position;
            Util.FxEndPos(new Vec2(rangePos.X, -1.533f), _showEndPosTime, _attackRangeColl.GetColliderSizeX());
            _showEndPosTime = -1f;
        }
        SetAnimation(_attackState, false);
        _attackState = eState.Attack;
        // Remembered for arched shots: ArcAim falls back on this position if the target has since
        // crossed to the shooter's other side.
        if (_targetEntity != null) _tempTargetPos = _targetEntity.GetPosition();
        gameObject.layer = LAYER_ATTACK;
    }

    public void TargetLookDirection()
    {
        if (_targetEntity is null) return;
        SetDirection(transform.position.X > _targetEntity.transform.position.X ? -1 : 1);
    }

    /// <summary>
    /// Returns true only in the frame a dash starts. The counter keeps growing past its maximum
    /// while the target is too near or too far, so the dash comes as soon as the distance is
    /// between 2 and 5.5.
    /// </summary>
    public bool EnemyDash()
    {
        if (!_isEnemyDash) return false;
        if (_dashCoolTime >= _dashMaxCoolTime && !_isDash && _targetEntity != null)
        {
            var a = GetPosition();
            var b = _targetEntity.GetPosition();
            float d = Vec2.Distance(new Vec2(a.X, a.Y), new Vec2(b.X, b.Y));
            if (d >= 2f && d <= 5.5f)
            {
                Dash(2f, 0.3f, -1);
                return true;
            }
        }
        if (!_isDash) _dashCoolTime += Time.deltaTime;
        return false;
    }

    private static readonly Action<object> s_rearmJump = static o =>
    {
        var e = (UnitEnemy)o;
        if (e.IsAlive) e._jumpAttackCheck = true;
    };

    public bool JumpAttack()
    {
        if (_jumpAttackIng || _targetEntity is null) return false;
        var a = GetPosition();
        var tp = _targetEntity.GetPosition();
        float d = Vec2.Distance(new Vec2(a.X, a.Y), new Vec2(tp.X, tp.Y));
        // Jumps cover 5 to 9 units, which gives flights of 0.55 to 0.99 s.
        if (d > 9f || d < 5f) return false;
        _jumpAttackCheck = false;
        _jumpAttackIng = true;
        // Must come before landX is worked out, since that uses the facing direction.
        TargetLookDirection();
        SetAnimation(eState.Move, true);
        if (_spine != null) _spine.timeScale = 1.5f;
        float rangeX = _attackRangeColl != null ? _attackRangeColl.transform.localPosition.X : 0f;
        // Lands short of the target by the attack range's offset, so the range and not the body
        // comes down on it. Facing right with an offset of 1.5 and a target at x = 4, the enemy
        // lands at 2.5.
        float landX = tp.X - rangeX * GetDirection();
        float t = d * 0.11f;
        Util.FxEndPos(new Vec2(landX, Util.GROUND_POS_Y), t, 2f);
        _jumpFrom = a;
        _jumpTo = new Vec3(landX, tp.Y, a.Z);
        _jumpHeight = d * 0.2f;
        _jumpTime = t;
        _jumpElapsed = 0f;
        _jumpSoundDone = false;
        return true;
    }

    /// <summary>The jump's flight: one arc of height d × 0.2 in d × 0.11 s, linear in time.</summary>
    private void StepJump()
    {
        if (!_jumpAttackIng) return;
        _jumpElapsed += Time.deltaTime;
        // The sound starts 0.2 s before touchdown; even the shortest jump lasts longer than that.
        if (!_jumpSoundDone && _jumpElapsed >= _jumpTime - 0.2f)
        {
            _jumpSoundDone = true;
            ScreenLink.PlaySingleEff("ground_attack2", 0.8f, false);
        }
        float k = _jumpTime <= 0f ? 1f : Math.Min(_jumpElapsed / _jumpTime, 1f);
        var p = Vec3.Lerp(_jumpFrom, _jumpTo, k);
        // 4k(1 - k) is 0 at both ends and 1 halfway, so a jump over 6 units peaks 1.2 above the
        // straight line between its ends.
        p.Y += _jumpHeight * 4f * k * (1f - k);
        transform.position = p;
        if (k < 1f) return;
        Land();
    }

    private void Land()
    {
        if (_hp <= 0) return; // died in the air: nothing happens on landing
        var p = GetPosition();
        Util.OnColliderAttack(this, new Vec2(2f, 2f), new Vec3(p.X, Util.GROUND_POS_Y, 0f));
        Util.StartFX(new Vec3(p.X, Util.GROUND_POS_Y + 0.2f, 0f), "FX_OrcDefenderGround", 1f, GetDirection());
        if (_spine != null) _spine.timeScale = 1f;
        _jumpAttackIng = false;
        // The next jump becomes possible 2 s after landing, not after take-off.
        Tweens.DelayedCall(2f, this, s_rearmJump).SetTarget(this);
    }

    /// <summary>
    /// Returns true only for the hit that kills. Later hits leave at the first check, so the poison
    /// burst, blood and Death are not triggered twice.
    /// </summary>
    public override bool BeHit(HitInfo hitInfo)
    {
        if (_hp <= 0) return false;
        if (!_isFreeze) PlayHitFlash();
        _hp -= hitInfo._damage;
        // Crowd control, damage text and the health bar update are for survivors; a killing hit
        // skips them.
        if (_hp > 0)
        {
            BeHitCC(hitInfo);
            BeHitDamageText(hitInfo);
            RefreshHp();
            return false;
        }
        if (_isDeathPoison) PoisonDeath(0.4f);
        if (_teamType == eTeamType.Enemy && _unitType != eUnitType.Boss) MNBattle.instance?.Blood();
        HideHpBar();
        Death();
        return true;
    }

    private static readonly Action<object> s_poisonBurst = static o =>
    {
        var e = (UnitEnemy)o;
        var p = e._poisonPos;
        ScreenLink.PlaySingleEff("SkulBoom", 0.8f, false);
        Util.StartFX(new Vec3(p.X, -1.533f, 0f), "FX_Poison", 1.3f, 1);
        Util.OnColliderAttack(e, new Vec2(2f, 2f), p);
    };

    private Vec3 _poisonPos;

    public void PoisonDeath(float delay)
    {
        var p = GetPosition();
        // The position is stored now because the burst happens after the delay, when the enemy may
        // no longer be here.
        _poisonPos = p;
        Util.FxEndPos(new Vec2(p.X, -1.533f), delay, 2f);
        // Tied to the battle: the burst comes after the dead enemy is gone.
        Tweens.DelayedCall(delay, this, s_poisonBurst).SetTarget(MNBattle.instance);
    }
}
