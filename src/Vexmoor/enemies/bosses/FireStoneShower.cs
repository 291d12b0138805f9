/*
 * Runs a pooled stone through three phases: idle, falling, shrinking. StartAttack must be called
 * after each pop, since it sets the path and starts the fall that Update then steps. A touch or
 * the landing leads to RemoveObject, which explodes and begins the shrink; when that ends, Update
 * returns the object to the pool.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// A falling fire-stone ("FireStoneShower"): drops from the sky to a marked point; it hurts the first unit it
/// touches on the way, once, and explodes at its landing point either way.
/// </summary>
public sealed class FireStoneShower : Component
{
    public const string POOL_NAME = "FireStoneShower";
    public const float SHRINK_TIME = 0.5f;

    public AttackRangeColl? _attackRangeColl;
    public Transform? _transform;
    public GameObject? _gameObject;
    public GameObject? _goStone;
    public UnitEntity? _entity;
    public Vec2 _endPos;
    public bool _isEnd;

    private readonly HitInfo _hit = new();
    private Vec2 _startPos;
    /// <summary>
    /// _elapsed is shared by the fall and the shrink and restarts at 0 for each.
    /// </summary>
    private float _duration, _elapsed;
    private int _phase; // 0 idle, 1 falling, 2 shrinking
    private Vec3 _shrinkFrom;

    protected override void Awake()
    {
        _transform = transform;
        _gameObject = gameObject;
    }

    public void StartAttack(UnitEntity entity, Vec2 startPos, Vec2 endPos, float duration)
    {
        _isEnd = false;
        _entity = entity;
        _attackRangeColl?.Init(entity);
        gameObject.SetActive(true);
        _goStone?.SetActive(true);
        transform.position = new Vec3(startPos.X, startPos.Y, 0f);
        _startPos = startPos;
        _endPos = endPos;
        _duration = duration;
        _elapsed = 0f;
        _phase = 1;
        Util.FxEndPos(endPos, duration - 0.1f, 0.7f);
    }

    protected override void Update()
    {
        if (_phase == 0) return;
        float dt = Time.deltaTime;
        if (_phase == 1)
        {
            // Tested before this frame's move. Only the first unit in the list is hit, and
            // RemoveObject ends the fall, so no second hit can follow.
            if (!_isEnd && _attackRangeColl != null && _attackRangeColl.IsAttackRange() && _entity != null)
            {
                var h = _hit;
                // The record is reused for each hit, so values left from an earlier one are
                // cleared first.
                h.Clear();
                h._unitEntity = _entity;
                h._damage = _entity.GetDamage();
                h._fontSize = 39;
                h._fontColor = Color.red;
                _attackRangeColl.GetTargetList()[0].BeHit(h);
                RemoveObject();
                return;
            }
            _elapsed += dt;
            // Share of the fall done, capped at 1: 0.5 s into a 2 s fall gives 0.25. A duration of
            // zero or less lands at once.
            float k = _duration <= 0f ? 1f : Math.Min(_elapsed / _duration, 1f);
            var p = Vec2.Lerp(_startPos, _endPos, k);
            transform.position = new Vec3(p.X, p.Y, 0f);
            if (k >= 1f) RemoveObject();
            return;
        }
        _elapsed += dt;
        float f = Math.Min(_elapsed / SHRINK_TIME, 1f);
        transform.localScale = Vec3.Lerp(_shrinkFrom, Vec3.Zero, f);
        if (f < 1f) return;
        _phase = 0;
        // Emptied again because the object is reused, and its next fall must not begin with old
        // targets.
        _attackRangeColl?.ClearList();
        _entity = null;
        MNObjectPool.Return(POOL_NAME, gameObject);
    }

    /// <summary>The explosion at the landing point; only the first call acts.</summary>
    public void RemoveObject()
    {
        if (_isEnd) return;
        _isEnd = true;
        // The explosion is placed at the marked point even when the stone hit someone higher up.
        Util.StartFX(new Vec3(_endPos.X, _endPos.Y, 0f), "FX_GroundBoom", 1f, 1);
        _goStone?.SetActive(false);
        _attackRangeColl?.ClearList();
        _shrinkFrom = transform.localScale;
        _elapsed = 0f;
        _phase = 2;
    }
}
