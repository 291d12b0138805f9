using Engine;

namespace vexmoor;

/// <summary>The hit-point bar above a unit: a fill scaled by hit points over maximum and the number.</summary>
public sealed class HpBar : Component
{
    public Transform? _tsHpBar;
    public string _txtHp = "";
    public UnitEntity? _unitEntity;
    /// <summary>Picture 0 for the hero's team, 1 for every other team.</summary>
    public string[] _sprHpBarList = { "HpBarMy", "HpBarEnemy" };
    public string _sprRender = "";

    private int _shownHp = int.MinValue;

    public void Init(UnitEntity unitEntity)
    {
        _unitEntity = unitEntity;
        _sprRender = unitEntity.GetTeamType() == eTeamType.My ? _sprHpBarList[0] : _sprHpBarList[1];
        RefreshHp();
    }

    public void RefreshHp()
    {
        if (_unitEntity is null) return;
        gameObject.SetActive(true);
        int hp = _unitEntity.GetHp();
        // The number text is rebuilt only when it changes.
        if (hp != _shownHp)
        {
            _shownHp = hp;
            _txtHp = NumberText.Of(hp);
        }
        if (_tsHpBar != null)
        {
            float k = _unitEntity.GetMaxHp() == 0 ? 0f : (float)hp / _unitEntity.GetMaxHp();
            _tsHpBar.localScale = new Vec3(k, 1f, 1f);
        }
    }
}
