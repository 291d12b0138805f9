/*
 * Attack switches the object on, binds its range collider to the attacking unit and sets a
 * one-shot timer; when that runs out, Strike hits the listed targets and hands the object back to
 * the pool.
 */
using Engine;

namespace vexmoor;

/// <summary>An area hit that lasts one instant: every opposing unit inside it 0.05 s after it appears is hit once.</summary>
public sealed class ColliderAttack : Component
{
    public const float HIT_DELAY = 0.05f;

    public UnitEntity? _entity;
    public AttackRangeColl? _attackRangeColl;
    public Transform? _transform;
    public GameObject? _gameObject;

    private readonly HitInfo _hit = new();

    private static readonly Action<object> s_strike = static o => ((ColliderAttack)o).Strike();

    protected override void Awake()
    {
        _transform = transform;
        _gameObject = gameObject;
    }

    public void Attack(UnitEntity entity, Vec2 collSize)
    {
        gameObject.SetActive(true);
        _entity = entity;
        _attackRangeColl?.Init(entity);
        transform.localScale = new Vec3(collSize.X, collSize.Y, 0f);
        // Strike reads the target list only when the delay is over, so a unit that has left the
        // list by then is not hit.
        Tweens.DelayedCall(HIT_DELAY, this, s_strike).SetTarget(this);
    }

    private void Strike()
    {
        if (!IsAlive) return;
        if (_attackRangeColl != null && _entity != null)
        {
            var h = _hit;
            // The same record serves every strike of this object, so it is emptied before it is
            // filled again.
            h.Clear();
            h._unitEntity = _entity;
            // Damage is read at the moment of the strike, not when Attack was called.
            h._damage = _entity.GetDamage();
            h._fontSize = 39;
            h._fontColor = Color.red;
            var targets = _attackRangeColl.GetTargetList();
            for (int i = 0; i < targets.Count; i++) targets[i].BeHit(h);
            _attackRangeColl.ClearList();
        }
        MNObjectPool.Return("ColliderAttack", gameObject);
    }
}
