using Engine;

namespace vexmoor;

/// <summary>Moves its unit out of sight and back in at a new place after a delay, when cooled down.</summary>
public sealed class Teleport : Component
{
    public UnitEntity? _entity;
    public float _coolTime;
    public float _coolTimeMax = 3f;
    public bool _isTeleport;

    /// <summary>Where a vanished unit waits.</summary>
    public static readonly Vec3 HiddenPos = new(99f, 99f, 0f);

    private Vec3 _endPos;
    private string _fxName = "";
    private Action? _onCallBack;

    private static readonly Action<object> s_arrive = static o => ((Teleport)o).Arrive();

    private float _baseCoolTime;

    protected override void Awake() => _baseCoolTime = _coolTime;

    protected override void OnEnable() => _isTeleport = false;

    /// <summary>A fresh copy's state for a unit taken from the wave pool (the unit has stopped the arrival).</summary>
    public void ResetForReuse()
    {
        _coolTime = _baseCoolTime;
        _isTeleport = false;
        _endPos = Vec3.Zero;
        _fxName = "";
        _onCallBack = null;
    }

    public bool StartTeleport(float duration, Vec3 endPos, string fxName, Action? onCallBack)
    {
        if (_isTeleport || _coolTime < _coolTimeMax || _entity is null) return false;
        _coolTime = 0f;
        _entity.SetAnimation(eState.Idle, true);
        _isTeleport = true;
        if (!string.IsNullOrEmpty(fxName)) Util.StartFX(_entity.GetPosition(), fxName, 1f, 1);
        _entity.SetPosition(HiddenPos);
        _endPos = endPos;
        _fxName = fxName ?? "";
        _onCallBack = onCallBack;
        Tweens.DelayedCall(duration, this, s_arrive).SetTarget(this);
        return true;
    }

    private void Arrive()
    {
        if (!IsAlive || _entity is null || !_entity.IsAlive) return;
        _isTeleport = false;
        _entity.SetPosition(_endPos);
        Util.StartFX(_endPos, _fxName, 1f, 1);
        _coolTime = 0f;
        var cb = _onCallBack;
        _onCallBack = null;
        cb?.Invoke();
    }
}
