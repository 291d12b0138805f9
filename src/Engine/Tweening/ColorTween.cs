/*
 * Blends a target's color from the value read in CaptureStart to the one given to Init, which must
 * run first to supply the target.
 */
namespace Engine;

internal sealed class ColorTween : Tween
{
    private IColorTarget _colorTarget = null!;
    private Color _from;
    private Color _to;

    internal void Init(IColorTarget target, Color to)
    {
        _colorTarget = target;
        _to = to;
        _target = target;
        _liveTarget = target as EngineObject;
    }

    private protected override void CaptureStart() => _from = _colorTarget.color;
    /// <summary>
    /// Unclamped, so an e of 1.1 goes past _to.
    /// </summary>
    private protected override void Apply(float e) => _colorTarget.color = Color.LerpUnclamped(_from, _to, e);
    private protected override void ClearPayload() => _colorTarget = null!;
}
