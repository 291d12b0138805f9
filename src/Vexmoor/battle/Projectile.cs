using Engine;

namespace vexmoor;

/// <summary>
/// Base of every shot: pooled, moved each frame by its flight pattern, striking through the shared hit
/// routine when its area holds targets. Each shot keeps its own copy of the record it was started with.
/// </summary>
public class Projectile : Component
{
    public UnitEntity? _unitEntity;
    public UnitEntity? _targetUnitEntity;
    public float _moveSpeed = 10f;
    public AttackRangeColl? _attackRangeColl;
    public List<UnitEntity> _hitUnitList = new(8);
    public float _curTime;
    public float _gravityValue;
    public float _rotateValue;
    public float _rotateY;
    public int _direction = 1;
    public eProjectileType _projectileType;
    public Transform _transform = null!;
    public float _isGuideDistance = -1f;
    public string _name = "";
    public string _fxName = "";
    public SortingGroup? _sortingGroup;
    public HitInfo _hitInfo = new();
    public Rigidbody2D? _rig;
    public TrailRenderer? _trail;
    public string _hitSoundName = "";

    public const float FIELD_LIMIT_X = 25f;
    public const float SWING_TIME = 0.35f;

    private Action? _removeAction;
    private Action? _hitEffectAction;

    // The opening swing of a homing shot: a path tween through two points behind the shot.
    private TweenHandle _swing;
    private readonly Vec3[] _swingPts = new Vec3[2];

    private static readonly Action<object> s_swingDone = static o => ((Projectile)o)._isGuideDistance = 0f;

    protected override void Awake()
    {
        _transform = transform;
        _removeAction = RemoveObject;
        _hitEffectAction = HitEffect;
    }

    /// <summary>Starts the shot; called by the shooter right after taking it from the pool.</summary>
    public virtual void Init(UnitEntity unitEntity, HitInfo hitInfo, UnitEntity? targetUnitEntity)
    {
        _startFrame = Time.frameCount;
        _trail?.Clear();
        gameObject.SetActive(true);
        if (!ReferenceEquals(_hitInfo, hitInfo)) _hitInfo.CopyData(hitInfo);
        _isGuideDistance = -1f;
        _targetUnitEntity = targetUnitEntity;
        _projectileType = _hitInfo._projectileType;
        _hitUnitList.Clear();
        _unitEntity = unitEntity;
        _direction = unitEntity.GetDirection();
        _attackRangeColl?.Init(unitEntity);
        _swing.Kill();
        if (_projectileType == eProjectileType.Guide) BeginSwing();
        _curTime = 0f;
        _rotateY = _hitInfo._startPos.X > _hitInfo._endPos.X ? 180f : 0f;
    }

    private void BeginSwing()
    {
        float a = Random.Range(0f, 2f);
        float b = Random.Range(-2f, 2f);
        var p = _transform.position;
        if (_targetUnitEntity != null && _targetUnitEntity.transform.position.X > p.X)
        {
            _swingPts[0] = new Vec3(p.X - a, p.Y + b, 0f);
            _swingPts[1] = new Vec3(p.X - (a + 0.5f), p.Y + b + 0.5f, 0f);
        }
        else
        {
            _swingPts[0] = new Vec3(p.X + a, p.Y + b, 0f);
            _swingPts[1] = new Vec3(p.X + (a + 0.5f), p.Y + b + 0.5f, 0f);
        }
        // Homing starts when the swing ends (_isGuideDistance stays -1 until then).
        _swing = _transform.TweenPath(_swingPts, SWING_TIME).SetEase(Ease.Linear).OnComplete(this, s_swingDone).Handle;
    }

    // The frame the shot was started in. A copy switched on for the first time waits for its Start and so
    // takes its first step in the next frame; a reused copy has started long ago and, switched on in the
    // middle of the update loop, would step in this very frame. Every shot waits, so that which copy a shot
    // gets (a pool's size) never changes how far it has flown or when it hits.
    private int _startFrame = -1;

    protected override void Update()
    {
        if (Time.frameCount == _startFrame) return;
        UpdateProjectile();
    }

    /// <summary>The per-frame step.</summary>
    protected virtual void UpdateProjectile()
    {
        if (_projectileType == eProjectileType.Stop && HasTargets()) Attack();
        if (!gameObject.activeInHierarchy) return;
        if (_sortingGroup != null)
        {
            if (_projectileType == eProjectileType.Loop) _sortingGroup.sortingOrder = _transform.position.Y >= -0.95f ? -1 : 10;
            else _sortingGroup.sortingOrder = 10;
        }
        if (MathF.Abs(_transform.position.X) > FIELD_LIMIT_X)
        {
            ReturnToPool();
            return;
        }
        MoveProjectile();
        if (HasTargets()) Attack();
    }

    private bool HasTargets() => _attackRangeColl != null && _attackRangeColl.IsAttackRange();

    public virtual void MoveProjectile()
    {
        float dt = Time.deltaTime;
        float s = _moveSpeed;
        int d = _direction;
        var p = _transform.position;
        switch (_projectileType)
        {
            case eProjectileType.None:
                _transform.position = new Vec3(p.X + dt * s * d, p.Y, p.Z);
                break;
            case eProjectileType.Top:
                _transform.position = new Vec3(p.X + dt * s * d, p.Y + s * 0.3f * dt, 0f);
                break;
            case eProjectileType.Middle:
                _transform.position = new Vec3(p.X + dt * s * d, p.Y - s * 0.3f * dt, 0f);
                break;
            case eProjectileType.Guide:
                MoveGuide(dt);
                break;
        }
    }

    private void MoveGuide(float dt)
    {
        if (_isGuideDistance < 0f) return; // the opening swing
        var battle = MNBattle.instance;
        if (_targetUnitEntity is null || !_targetUnitEntity.IsAlive || _targetUnitEntity.GetHp() <= 0)
            _targetUnitEntity = battle?.GetNearTarget();
        if (_targetUnitEntity is null)
        {
            _projectileType = eProjectileType.None;
            var p0 = _transform.position;
            _transform.position = new Vec3(p0.X + dt * _moveSpeed * _direction, p0.Y, p0.Z);
            return;
        }
        var p = _transform.position;
        var tp = _targetUnitEntity.transform.position;
        float dist = Vec2.Distance(new Vec2(p.X, p.Y), new Vec2(tp.X, tp.Y));
        if (battle != null && dist >= battle._endPosRight + 3f)
        {
            RemoveObject();
            return;
        }
        _isGuideDistance += 0.7f * dt;
        float k = Math.Min(_isGuideDistance, 1f);
        _transform.position = Vec3.Lerp(p, tp, k);
    }

    public virtual void Attack()
    {
        if (_attackRangeColl is null) return;
        Util.Attack(_attackRangeColl, _hitInfo, _projectileType == eProjectileType.Loop ? null : _removeAction, _hitUnitList, _hitEffectAction);
    }

    public virtual void RemoveObject() => ReturnToPool();

    /// <summary>Back to the pool under <see cref="_name"/>.</summary>
    protected void ReturnToPool()
    {
        // The target list stays: a shot removed by its first hit still strikes all it overlaps in this call.
        _swing.Kill();
        MNObjectPool.Return(_name, gameObject);
    }

    public virtual void HitEffect()
    {
        PlayHitSound();
        Util.StartFX(_transform.position, _fxName, 1f, 1);
    }

    public void PlayHitSound()
    {
        if (!string.IsNullOrEmpty(_hitSoundName)) ScreenLink.PlayEff(_hitSoundName, 0.6f);
    }
}
