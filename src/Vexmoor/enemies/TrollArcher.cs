/*
 * UpdateEnemy counts a cooldown and, when it is full, AttackSpeed starts the boost in place of
 * that frame's normal enemy step. A delayed call ends the boost and empties the counter, which
 * stands still meanwhile. Attack aims and fires separately from this cycle.
 */
using Engine;

namespace vexmoor;

/// <summary>Lobs one arched arrow per attack; every few seconds its attack speed rises for 2 s.</summary>
public class TrollArcher : UnitEnemy
{
    public string _projectileName = "TrollArrow";
    public eProjectileType _projectileType;
    public float _attackSpeedCool;
    public float _attackSpeedCoolMax;
    public bool _isAttackSpeed;

    private readonly HitInfo _hit = new();

    protected override void Awake()
    {
        base.Awake();
        // Starting at 3 of 4 brings the first boost after about 1 s; later ones come about 4 s
        // after the previous boost ended.
        _attackSpeedCool = 3f;
        _attackSpeedCoolMax = 4f;
    }

    public override void ResetForReuse()
    {
        base.ResetForReuse();
        // Repeats the values from Awake, so a reused enemy begins its cycle like a new one.
        _attackSpeedCool = 3f;
        _attackSpeedCoolMax = 4f;
        _isAttackSpeed = false;
    }

    public override void Attack()
    {
        var h = _hit.FillShot(this, _projectileType, 0f, _tsAttackPos != null ? _tsAttackPos.position : GetPosition());
        // The first height applies when the remembered target position is used, the second when
        // the current one is.
        h._endPos = ArcAim.Aim(this, _targetEntity, -1.34f, -1.35f);
        Util.FxEndPos(new Vec2(h._endPos.X, -1.533f), 1f, 0.7f);
        ArcAim.Fire(this, _projectileName, h);
    }

    protected override void UpdateEnemy()
    {
        if (!_isAttackSpeed)
        {
            _attackSpeedCool += Time.deltaTime;
            if (_attackSpeedCool >= _attackSpeedCoolMax)
            {
                AttackSpeed();
                return;
            }
        }
        base.UpdateEnemy();
    }

    private static readonly Action<object> s_boostEnd = static o =>
    {
        var t = (TrollArcher)o;
        if (!t.IsAlive) return;
        t._attackSpeedCool = 0f;
        t._isAttackSpeed = false;
        // The boost overwrote _attackSpeed, so the value to return to is taken from
        // _tempAttackSpeed.
        t._attackSpeed = t._tempAttackSpeed;
        t.SetSpineColor(Color.white);
    };

    public void AttackSpeed()
    {
        _attackSpeedCool = 0f;
        _isAttackSpeed = true;
        _attackSpeed = 2f;
        SetSpineColor(new Color(1f, 0.75f, 0.55f, 1f)); // the glow of the boost
        Tweens.DelayedCall(2f, this, s_boostEnd).SetTarget(this);
    }
}
