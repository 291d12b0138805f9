/*
 * Moves a pooled ground wave by a small state machine stepped in Update. StartAttack must run
 * first: it sets owner, path and phase 1, and until then Update returns at once. Each active frame
 * tests for a hit before moving, during the shrink too. The owner reference doubles as the "may
 * still hit" flag, so a wave that has hit keeps running harmlessly to its end.
 */
using Engine;

namespace vexmoor;

/// <summary>
/// A ground wave ("FX_WaveAttack"): runs along the ground to an end x and hits the first opposing unit it
/// meets, once; then it shrinks away and goes back to the pool.
/// </summary>
public sealed class WaveAttack : Component
{
    public const string POOL_NAME = "FX_WaveAttack";
    public const float SHRINK_TIME = 0.5f;
    public const float SHRINK_SCALE = 0.2f;

    public UnitEntity? _entity;
    public AttackRangeColl? _attackRangeColl;
    public Transform? _transform;
    public GameObject? _gameObject;
    /// <summary>The visual, mirrored when the wave runs left.</summary>
    public Transform? _tsFlip;

    private readonly HitInfo _hit = new();
    private int _phase; // 0 idle, 1 running, 2 shrinking
    private float _fromX, _toX, _duration, _elapsed;
    private Vec3 _shrinkFrom;

    public bool IsRunning => _phase != 0;

    protected override void Awake()
    {
        _transform = transform;
        _gameObject = gameObject;
    }

    public void StartAttack(UnitEntity entity, Vec3 startPos, float endPosX, float duration)
    {
        _entity = entity;
        _attackRangeColl?.Init(entity);
        gameObject.SetActive(true);
        transform.position = startPos;
        if (_tsFlip != null)
        {
            var s = _tsFlip.localScale;
            // Abs drops the sign left by an earlier run, so a reused wave is not mirrored twice.
            _tsFlip.localScale = new Vec3(endPosX < startPos.X ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        }
        _fromX = startPos.X;
        _toX = endPosX;
        _duration = duration;
        _elapsed = 0f;
        _phase = 1;
    }

    protected override void Update()
    {
        if (_phase == 0) return;
        HitFirst();
        float dt = Time.deltaTime;
        _elapsed += dt;
        if (_phase == 1)
        {
            // A duration of zero or less counts as arrived, which avoids dividing by zero. Running
            // from 4 to -4 over 2 s, 0.5 s gives k = 0.25 and x = 2.
            float k = _duration <= 0f ? 1f : Math.Min(_elapsed / _duration, 1f);
            var p = transform.position;
            transform.position = new Vec3(_fromX + (_toX - _fromX) * k, p.Y, p.Z);
            if (k < 1f) return;
            _phase = 2;
            // The clock restarts so that the shrink is timed from arrival; scaling begins on the
            // next Update.
            _elapsed = 0f;
            _shrinkFrom = transform.localScale;
            return;
        }
        float f = Math.Min(_elapsed / SHRINK_TIME, 1f);
        transform.localScale = Vec3.Lerp(_shrinkFrom, new Vec3(SHRINK_SCALE, SHRINK_SCALE, SHRINK_SCALE), f);
        if (f < 1f) return;
        _phase = 0;
        _attackRangeColl?.ClearList();
        _entity = null;
        MNObjectPool.Return(POOL_NAME, gameObject);
    }

    /// <summary>
    /// Clearing the owner before BeHit means later calls stop at the first check.
    /// </summary>
    private void HitFirst()
    {
        var entity = _entity;
        if (entity is null || _attackRangeColl is null || !_attackRangeColl.IsAttackRange()) return;
        var h = _hit;
        h.Clear();
        h._unitEntity = entity;
        h._damage = entity._damage;
        h._fontSize = 39;
        h._fontColor = Color.red;
        _entity = null; // a wave hits once
        _attackRangeColl.GetTargetList()[0].BeHit(h);
    }
}
