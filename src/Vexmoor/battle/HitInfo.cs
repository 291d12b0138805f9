using Engine;

namespace vexmoor;

/// <summary>
/// What an attacker hands to its victim. Made once per hit source and owned by the attack or shot that
/// carries it; the victim only reads it.
/// </summary>
public sealed class HitInfo
{
    public UnitEntity? _unitEntity;
    public int _damage;
    public eHitType _hitType;
    /// <summary>All four zero means the damage text's own colour.</summary>
    public Color _fontColor;
    public int _fontSize;
    public string _desc = "";
    public eProjectileType _projectileType;
    public eCCType _ccType;
    public float _ccValue1;
    public Vec3 _startPos;
    public Vec3 _endPos;
    public float _fxSize;
    public float _projectileScale;

    public void CopyData(HitInfo source)
    {
        _unitEntity = source._unitEntity;
        _damage = source._damage;
        _hitType = source._hitType;
        _fontColor = source._fontColor;
        _fontSize = source._fontSize;
        _desc = source._desc;
        _projectileType = source._projectileType;
        _ccType = source._ccType;
        _ccValue1 = source._ccValue1;
        _startPos = source._startPos;
        _endPos = source._endPos;
        _fxSize = source._fxSize;
        _projectileScale = source._projectileScale;
    }

    /// <summary>
    /// Refills this record as a shooter's shot: its damage, a projectile hit, size 30, white. Every unit
    /// that fires fills its record this way.
    /// </summary>
    public HitInfo FillShot(UnitEntity shooter, eProjectileType projectileType, float projectileScale = 0f, Vec3 startPos = default)
    {
        Clear();
        _damage = shooter.GetDamage();
        _hitType = eHitType.Projectile;
        _fontSize = 30;
        _fontColor = Color.white;
        _unitEntity = shooter;
        _projectileType = projectileType;
        _projectileScale = projectileScale;
        _startPos = startPos;
        return this;
    }

    /// <summary>Back to a new record's state, so pooled shots can reuse one record.</summary>
    public void Clear()
    {
        _unitEntity = null;
        _damage = 0;
        _hitType = eHitType.None;
        _fontColor = default;
        _fontSize = 0;
        _desc = "";
        _projectileType = eProjectileType.None;
        _ccType = eCCType.None;
        _ccValue1 = 0f;
        _startPos = default;
        _endPos = default;
        _fxSize = 0f;
        _projectileScale = 0f;
    }
}
