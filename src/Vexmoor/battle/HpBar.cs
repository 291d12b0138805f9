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

    private float _lift, _alpha = 1f, _baseY = float.NaN;

    /// <summary>How far the bar stands above its place, to clear a neighbour's bar (set by <see cref="HpBarLayout"/>).</summary>
    public float Lift => _lift;

    /// <summary>The bar's opacity (an enemy's bar over the hero's is faded).</summary>
    public float Alpha => _alpha;

    /// <summary>How far the bar is pushed sideways to stay whole on screen.</summary>
    public float Shift => _shift;

    private float _shift;

    /// <summary>Stands the bar <paramref name="lift"/> above its place and <paramref name="shift"/> to the side of it.</summary>
    public void SetOffset(float shift, float lift)
    {
        if (lift == _lift && shift == _shift) return;
        var lp = transform.localPosition;
        if (float.IsNaN(_baseY)) _baseY = lp.Y - _lift;
        _lift = lift;
        _shift = shift;
        transform.localPosition = new Vec3(shift, _baseY + lift, lp.Z);
    }

    /// <summary>The bar's pictures and number, set by the builder so that no fight collects them.</summary>
    public Renderer[]? _parts;

    /// <summary>Sets the opacity of the bar's pictures and number.</summary>
    public void SetAlpha(float alpha)
    {
        if (alpha == _alpha) return;
        _alpha = alpha;
        if (_parts is null)
        {
            // Collected once: a fight changes opacities without allocating.
            var list = new List<Renderer>(4);
            GetComponentsInChildren(list, includeInactive: true);
            _parts = list.ToArray();
        }
        for (int i = 0; i < _parts.Length; i++) _parts[i].alpha = alpha;
    }
}
