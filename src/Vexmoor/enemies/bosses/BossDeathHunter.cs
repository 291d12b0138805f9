/*
 * Drives an archer boss through a hidden slide, an arrow rain and a speed burst, each on its own
 * cooldown, plus a dash away from a near target. UpdateEnemy tries them in that order and
 * otherwise falls through to the base update. Rain and burst only set state and attack speed; the
 * arrows leave in Attack, which reads that state. The slide is moved by StepSkills, because
 * UpdateEnemy stops early while it runs.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// "DeathHunter": an archer lord. It steps back from a close hero, slips half-transparent and untouchable
/// along the field's edge, bursts into fast volleys, and rains five arrows in a line in front of it.
/// </summary>
public class BossDeathHunter : UnitBoss
{
    public const int LAYER_HIDDEN = PhysicsLayers.Hidden;
    public const float EDGE_DISTANCE = 5f;
    public const float HIDE_DISTANCE = 5f;
    public const float HIDE_TIME = 0.75f;
    public const float SPEED_ATTACK_TIME = 1.5f;
    public const float SPEED_RANGE_WIDTH = 30f;
    public const float BACKSTEP_DISTANCE = 5f;

    public float _speedAttackCool;
    public float _speedAttackCoolMax = 7f;
    public float _arrowShotCool;
    public float _arrowShotCoolMax = 10f;
    public float _hideCoolTime;
    public float _hideCoolTimeMax = 7f;
    public bool _isSppedAttakc;
    public bool _isHideMove;
    /// <summary>
    /// -1 means no rain is running; from 0 upwards it counts the rain arrows already fired, so 0 is
    /// an active rain and not an idle one.
    /// </summary>
    public int _arrowShotCnt = -1;
    public int _arrowShotCntMax = 5;
    public CapsuleCollider2D? _capsule;

    private float _rememberedWidth;
    private float _hideFromX, _hideToX, _hideElapsed;

    /// <summary>
    /// Indexed by the arrow's number within one attack, so it needs at least as many entries as the
    /// largest ArrowCount, which is 3.
    /// </summary>
    private static readonly float[] s_offsets = { 0f, -3f, 3f };

    private static readonly Action<object> s_endSpeedAttack = static o =>
    {
        var b = (BossDeathHunter)o;
        if (b.IsAlive) b.EndSpeedAttack();
    };

    protected override void Awake()
    {
        base.Awake();
        _capsule ??= GetComponent<CapsuleCollider2D>();
        _speedAttackCoolMax = 7f;
        _arrowShotCoolMax = 10f;
        _hideCoolTime = 0f;
        _hideCoolTimeMax = 7f;
        _arrowShotCnt = -1;
        _arrowShotCntMax = 5;
        _dashMaxCoolTime = 2f;
    }

    /// <summary>Arrows per ordinary attack by the skeleton's skin: "03" three, "02" two, else one.</summary>
    public int ArrowCount
    {
        get
        {
            // Rain and burst fire single arrows whatever the skin, which also makes the rain
            // counter in Attack rise by exactly one per attack.
            if (_arrowShotCnt != -1 || _isSppedAttakc) return 1;
            string skin = _spine?.initialSkinName ?? "";
            return skin == "03" ? 3 : skin == "02" ? 2 : 1;
        }
    }

    protected override void StepSkills(float dt)
    {
        if (!_isHideMove) return;
        // Position is interpolated from the stored start and end, so uneven frames cannot add up
        // to a wrong distance; k is capped at 1 to land exactly on _hideToX.
        _hideElapsed += dt;
        float k = Math.Min(_hideElapsed / HIDE_TIME, 1f);
        var p = transform.position;
        transform.position = new Vec3(_hideFromX + (_hideToX - _hideFromX) * k, p.Y, p.Z);
        if (k < 1f) return;
        // The end of the slide undoes what HideMove set: layer, flag and colour. Zeroing the dash
        // cooldown also delays the next backstep and, through the one second test in HideMove, the
        // next slide.
        _dashCoolTime = 0f;
        gameObject.layer = LAYER_MOVE;
        if (_capsule != null) _capsule.enabled = true;
        _isHideMove = false;
        SetSpineColor(Color.white);
    }

    protected override void UpdateEnemy()
    {
        if (_hp <= 0 || _isDash) return;
        HideMove();
        if (_isHideMove) return;
        float dt = Time.deltaTime;
        if (_arrowShotCnt == -1)
        {
            // Rain and burst both write _attackSpeed, so neither may begin while the other runs:
            // this flag keeps rain out of a burst, and the enclosing test on _arrowShotCnt keeps a
            // burst out of a rain.
            bool free = !Util.IsAttackState(_myState) && !_isSppedAttakc;
            if (_arrowShotCool >= _arrowShotCoolMax && free) ArrowShot();
            // Tested again because ArrowShot sets the counter to 0; a rain that has just begun
            // must skip the burst and the backstep.
            if (_arrowShotCnt == -1)
            {
                if (_speedAttackCool >= _speedAttackCoolMax && free)
                {
                    SpeedAttack();
                    return;
                }
                if (_dashCoolTime >= _dashMaxCoolTime && !Util.IsAttackState(_myState) && TargetDistance() < BACKSTEP_DISTANCE)
                {
                    SetAnimation(eState.Move, true);
                    Dash(-2.5f, 0.15f, 1);
                    _dashCoolTime = 0f;
                    return;
                }
                _arrowShotCool += dt;
            }
        }
        // The burst's cooldown stands still during the burst itself but keeps running during a
        // rain, while the rain's own cooldown above stops until the rain is over.
        if (!_isSppedAttakc) _speedAttackCool += dt;
        _hideCoolTime += dt;
        _dashCoolTime += dt;
        base.UpdateEnemy();
    }

    /// <summary>Near an edge, a hidden slide of 5 units towards the centre; refused elsewhere or too soon.</summary>
    public void HideMove()
    {
        if (_isHideMove || _dashCoolTime < 1f || _hideCoolTime < _hideCoolTimeMax) return;
        var battle = MNBattle.instance;
        float left = battle?._endPosLeft ?? -9f;
        float right = battle?._endPosRight ?? 9f;
        float x = transform.position.X;
        int dir;
        // With the fallback field of -9 to 9, a boss at x = 5 is past 4, so it turns left and
        // slides to 0; between -4 and 4 nothing happens.
        if (x > right - EDGE_DISTANCE) dir = -1;
        else if (x < left + EDGE_DISTANCE) dir = 1;
        else return;
        _isHideMove = true;
        SetDirection(dir);
        gameObject.layer = LAYER_HIDDEN;
        _hideCoolTime = 0f;
        Util.StartFX(GetPosition(), "FX_DethHunterSkill", 1f, 1);
        // A running hit flash would paint the hidden boss white again.
        StopHitFlash();
        SetSpineColorShader(new Color(1f, 1f, 1f, 0f));
        SetSpineColor(new Color(1f, 1f, 1f, 0.5f));
        SetAnimation(eState.Move, true);
        DashEffect(new Color(0f, 0f, 0f, 0.4f), -1, 0.375f);
        _hideFromX = x;
        _hideToX = x + dir * HIDE_DISTANCE;
        _hideElapsed = 0f;
    }

    public void ArrowShot()
    {
        _arrowShotCnt = 0;
        _attackSpeed = 5f;
        Util.StartFX(GetPosition(), "FX_DethHunterSkill", 1f, 1);
    }

    public void SpeedAttack()
    {
        _isSppedAttakc = true;
        _attackSpeed = 3f;
        // The width must be read before it is overwritten, since EndSpeedAttack puts this value
        // back.
        _rememberedWidth = _attackRangeColl?.GetColliderSizeX() ?? 0f;
        _attackRangeColl?.SetColliderSizeX(SPEED_RANGE_WIDTH);
        Tweens.DelayedCall(SPEED_ATTACK_TIME, this, s_endSpeedAttack).SetTarget(this);
    }

    private void EndSpeedAttack()
    {
        _attackRangeColl?.SetColliderSizeX(_rememberedWidth);
        _speedAttackCool = 0f;
        _isSppedAttakc = false;
        _attackSpeed = _tempAttackSpeed;
        _speedAttackCoolMax = Random.Range(5, 10);
    }

    public override bool BeHit(HitInfo hitInfo)
    {
        // Hits are refused for the whole slide, on top of the layer change made in HideMove.
        if (_isHideMove) return false;
        return base.BeHit(hitInfo);
    }

    public override void Attack()
    {
        if (_hp <= 0) return;
        TargetLookDirection();
        PlayAttackSound(1f);
        int count = ArrowCount;
        for (int i = 0; i < count; i++)
        {
            var h = ShotRecord(0.45f);
            bool rain = _arrowShotCnt != -1;
            float offset = s_offsets[i];
            if (rain)
            {
                _arrowShotCnt++;
                // The counter is raised first, so with _arrowShotCntMax at 5 the rain lands 2, 4,
                // 6, 8 and 10 units ahead of the boss, one arrow per attack.
                offset = 2f * _arrowShotCnt;
            }
            Vec3 end;
            if (rain)
            {
                var tz = _targetEntity?.GetPosition().Z ?? 0f;
                end = new Vec3(GetPosition().X + offset * GetDirection(), -1.35f, tz);
            }
            else
            {
                end = ArcAim.Aim(this, _targetEntity, -1.34f, -1.35f);
                // Ordinary arrows spread around the aimed point along x: a three-arrow attack
                // aimed at 4 lands at 4, 1 and 7.
                end.X += offset;
            }
            h._endPos = end;
            var shot = ArcAim.Fire(this, _projectileName, h);
            var arrow = shot as DeathHunterProjectile;
            if (shot != null && arrow is null)
                Debug.LogError("The boss shot '" + _projectileName + "' is not an arched arrow.");
            if (rain)
            {
                arrow?.StartArrowShot();
                // The last rain arrow ends the skill here, inside Attack, so a rain lasts as many
                // attacks as it has arrows rather than a fixed time.
                if (_arrowShotCnt >= _arrowShotCntMax)
                {
                    _arrowShotCnt = -1;
                    _attackSpeed = _tempAttackSpeed;
                    _arrowShotCool = 0f;
                    _arrowShotCoolMax = Random.Range(5, 10);
                }
            }
            if (_arrowShotCnt != -1) Util.FxEndPos(new Vec2(end.X, Util.GROUND_POS_Y), 1f, 0.7f);
            else Util.FxEndPos(new Vec2(end.X, Util.GROUND_POS_Y), FlightTime(GetPosition(), end, shot), 0.7f);
        }
    }
}
