/*
 * Fades a target from the alpha it has when the tween first plays to a fixed end.
 */
namespace Engine;

internal sealed class FadeTween : Tween
{
    private IAlphaTarget _alphaTarget = null!;
    private float _from;
    private float _to;

    internal void Init(IAlphaTarget target, float to)
    {
        _alphaTarget = target;
        _to = to;
        _target = target;
        // Stays null for a target that is no EngineObject, which skips Tween's alive checks.
        _liveTarget = target as EngineObject;
    }

    private protected override void CaptureStart() => _from = _alphaTarget.alpha;
    private protected override void Apply(float e) => _alphaTarget.alpha = Mathf.LerpUnclamped(_from, _to, e);
    private protected override void ClearPayload() => _alphaTarget = null!;
}
