using Engine;

namespace vexmoor;

/// <summary>The hit-point bar above a unit: a fill scaled by hit points over maximum, and the number.</summary>
public sealed class HpBar : Component
{
    public Transform? _tsHpBar;
    public WorldText? _txtHp;
    public UnitEntity? _unitEntity;
    /// <summary>Picture 0 for the hero's team, 1 for every other team.</summary>
    public VectorPicture?[] _sprHpBarList = new VectorPicture?[2];
    public ShapeRenderer? _sprRender;

    private int _shownHp = int.MinValue;

    public void Init(UnitEntity unitEntity)
    {
        _unitEntity = unitEntity;
        if (_sprRender != null)
        {
            var pic = unitEntity.GetTeamType() == eTeamType.My ? _sprHpBarList[0] : _sprHpBarList[1];
            if (pic != null) _sprRender.picture = pic;
        }
        RefreshHp();
    }

    /// <summary>Shows the bar (again, after a death and a continue) with the owner's hit points.</summary>
    public void RefreshHp()
    {
        if (_unitEntity is null) return;
        gameObject.SetActive(true);
        int hp = _unitEntity.GetHp();
        if (hp != _shownHp)
        {
            _shownHp = hp;
            _txtHp?.SetNumber(hp);
        }
        if (_tsHpBar != null)
        {
            float k = _unitEntity.GetMaxHp() == 0 ? 0f : (float)hp / _unitEntity.GetMaxHp();
            _tsHpBar.localScale = new Vec3(k, 1f, 1f);
        }
    }

    /// <summary>The number the bar shows.</summary>
    public string ShownText => _txtHp?.text ?? _shownHp.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The hit points the bar shows.</summary>
    public int ShownHp => _shownHp;
}
