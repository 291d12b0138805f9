/*
 * Moves a camera's orthographicSize from its value at first play to a fixed end.
 */
namespace Engine;

internal sealed class OrthoSizeTween : Tween
{
    private Camera _camera = null!;
    private float _from;
    private float _to;

    internal void Init(Camera camera, float to)
    {
        _camera = camera;
        _to = to;
        _target = camera;
        _liveTarget = camera;
    }

    /// <summary>
    /// Runs once per use, so later loops replay from this same start value.
    /// </summary>
    private protected override void CaptureStart() => _from = _camera.orthographicSize;
    private protected override void Apply(float e) => _camera.orthographicSize = Mathf.LerpUnclamped(_from, _to, e);
    private protected override void ClearPayload() => _camera = null!;
}
