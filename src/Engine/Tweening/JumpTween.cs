namespace Engine;

/// <summary>Moves a transform to an end point in <c>count</c> parabolic hops of the given height.</summary>
internal sealed class JumpTween : Tween
{
    private Transform _transform = null!;
    private bool _local;
    private Vec3 _from;
    private Vec3 _to;
    private float _height;
    private int _count;

    internal void Init(Transform transform, bool local, Vec3 to, float height, int count)
    {
        _transform = transform;
        _local = local;
        _to = to;
        _height = height;
        _count = count;
        _target = transform;
        _liveTarget = transform;
    }

    private protected override void CaptureStart() => _from = _local ? _transform.localPosition : _transform.position;

    private protected override void Apply(float e)
    {
        var p = Vec3.Lerp(_from, _to, e);
        // Each hop is a parabola 4h·f·(1−f) over its share f of the progress; it is 0 at every landing.
        float hops = Mathf.Clamp01(e) * _count;
        float f = hops - MathF.Floor(hops);
        if (e >= 1f) f = 0f;
        p.Y += _height * 4f * f * (1f - f);
        if (_local) _transform.localPosition = p;
        else _transform.position = p;
    }

    private protected override void ClearPayload() => _transform = null!;
}
