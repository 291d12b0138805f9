/*
 * Drives a target's fill amount from its value at first play to a fixed end.
 */
namespace Engine;

internal sealed class FillTween : Tween
{
    private IFillTarget _fillTarget = null!;
    private float _from;
    private float _to;

    internal void Init(IFillTarget target, float to)
    {
        _fillTarget = target;
        _to = to;
        _target = target;
        _liveTarget = target as EngineObject;
    }

    private protected override void CaptureStart() => _from = _fillTarget.fillAmount;
    /// <summary>
    /// Unclamped, so an ease that overshoots to 1.1 on a 0 to 1 fill writes 1.1.
    /// </summary>
    private protected override void Apply(float e) => _fillTarget.fillAmount = Mathf.LerpUnclamped(_from, _to, e);
    private protected override void ClearPayload() => _fillTarget = null!;
}
