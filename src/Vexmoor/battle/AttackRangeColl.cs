using Engine;

namespace vexmoor;

/// <summary>
/// An attack area: a trigger box that keeps the opposing units inside it, in order of entry. Every unit has
/// one as its reach and every shot one as its body. The parent is the owner's facing pivot.
/// </summary>
public sealed class AttackRangeColl : Component
{
    public Transform? _transformParent;
    public List<UnitEntity> _targetList = new(8);
    public UnitEntity? _unitEntity;

    protected override void Awake()
    {
        _transformParent = transform.parent;
        _coll ??= GetComponent<BoxCollider2D>();
    }

    public BoxCollider2D? _coll;

    public void SetColliderOffsetX(float posX)
    {
        if (_coll != null) _coll.offset = new Vec2(posX, _coll.offset.Y);
    }

    public void SetColliderSizeX(float sizeX)
    {
        if (_coll != null) _coll.size = new Vec2(sizeX, _coll.size.Y);
    }

    public float GetColliderSizeX() => _coll?.size.X ?? 0f;

    public Vec2 GetCollSize()
    {
        if (_coll is null) return Vec2.Zero;
        var b = _coll.bounds.size;
        return new Vec2(b.X, b.Y);
    }

    public void Init(UnitEntity? unitEntity)
    {
        _targetList.Clear();
        _unitEntity = unitEntity;
    }

    /// <summary>The opposing units inside; units destroyed since they entered are dropped first.</summary>
    public List<UnitEntity> GetTargetList()
    {
        DropDestroyed();
        return _targetList;
    }

    public bool IsAttackRange()
    {
        DropDestroyed();
        return _targetList.Count > 0;
    }

    private void DropDestroyed()
    {
        for (int i = _targetList.Count - 1; i >= 0; i--)
            if (!_targetList[i].IsAlive) _targetList.RemoveAt(i);
    }

    public void ClearList() => _targetList.Clear();

    /// <summary>The living target nearest to the owner; the earlier one wins ties; null when none lives.</summary>
    public UnitEntity? GetNearTarget()
    {
        if (_unitEntity is null) return null;
        UnitEntity? best = null;
        float bestDist = 10000f;
        var from = _unitEntity.GetPosition();
        for (int i = 0; i < _targetList.Count; i++)
        {
            var u = _targetList[i];
            if (!u.IsAlive || u.GetHp() <= 0) continue;
            float d = Vec3.Distance(u.GetPosition(), from);
            if (d < bestDist) { bestDist = d; best = u; }
        }
        return best;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var unit = Opponent(other);
        if (unit != null && !_targetList.Contains(unit)) _targetList.Add(unit);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var unit = Opponent(other);
        if (unit != null) _targetList.Remove(unit);
    }

    /// <summary>Adds a unit as if it had entered the box (used when an area is placed over units already inside it).</summary>
    public void Enter(UnitEntity unit)
    {
        if (_unitEntity is null || unit.GetTeamType() == _unitEntity.GetTeamType()) return;
        if (!_targetList.Contains(unit)) _targetList.Add(unit);
    }

    private UnitEntity? Opponent(Collider2D other)
    {
        if (_unitEntity is null) return null;
        var unit = other.gameObject.GetComponent<UnitEntity>();
        if (unit is null || unit.GetTeamType() == _unitEntity.GetTeamType()) return null;
        return unit;
    }
}
